namespace Lumorra.Game.Tests.Camera;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>
/// The main camera never cuts into geometry: every shipped track (whatever the library holds) is played by the
/// headless pilot from the start through the finish shot, and in no frame does a mesh of the level reach into
/// the camera's near-clip box (the space between the lens and the near plane's corners).
/// </summary>
public class CameraClearanceTests : GameTestBase
{
    public static TheoryData<string, int> Tracks()
    {
        var data = new TheoryData<string, int>();
        foreach (var set in Enum.GetValues<LevelSet>())
            for (int i = 0; i < LevelLibrary.Shipped[set].Length; i++) data.Add(set.ToString(), i);
        return data;
    }

    /// <summary>Half-extents of a unit primitive in its own space.</summary>
    static Vector3 Extent(MeshShape shape) => shape.Kind switch
    {
        MeshKind.Cylinder or MeshKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshKind.Torus => new Vector3(0.5f, shape.Thickness / 2, 0.5f),
        MeshKind.SquareFrame => new Vector3(0.5f, 0.5f, shape.Thickness / 2),
        MeshKind.Plane => new Vector3(5f, 0f, 5f),
        MeshKind.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };

    /// <summary>
    /// A mesh within the near-clip box, if any: the camera's position, taken as a point with a margin as far as the
    /// near plane's corners, lies inside the mesh's own box grown by that margin on every side.
    /// </summary>
    internal static string? WithinNearPlane(Camera cam, IReadOnlyList<MeshRenderer> meshes, float aspect)
    {
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float reach = cam.NearClip * MathF.Sqrt(1 + tan * tan * (1 + aspect * aspect));
        var p = cam.Transform.Position;
        foreach (var r in meshes)
        {
            if (r.IsDestroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            var t = r.Transform;
            var s = t.LossyScale;
            var l = t.InverseTransformPoint(p) * s; // local point in world-sized units along the piece's axes
            var e = Extent(r.Shape) * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
            if (MathF.Abs(l.X) < e.X + reach && MathF.Abs(l.Y) < e.Y + reach && MathF.Abs(l.Z) < e.Z + reach)
                return $"{r.GameObject.HierarchyPath} ({r.Shape.Kind})";
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void No_mesh_comes_within_the_near_plane_in_any_frame_of_a_run_and_its_finish_shot(string set, int index)
    {
        var template = LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)][index];
        bool square = template.GetComponent<CurrentPlayerType>()!._thisPlayerType == playerType.squareRing;
        using var f = PlayFixture.Create(template, square);
        var pilot = RingPilot.ForLevel(f.Rt, f.Level, square);
        var meshes = f.Level.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var cam = f.Rig.Camera;
        float aspect = f.Rt.ScreenSize.X / f.Rt.ScreenSize.Y;
        f.StartPlay();
        float length = f.Level.GetComponent<SplinePath>()!.Length;
        int frames = (int)(length / 14f * 60) + 120;
        int afterFinish = 0;
        var clipped = new List<string>();
        for (int i = 0; i < frames + 180 && afterFinish < 180; i++)
        {
            if (StaticChecks.canManualControl) pilot.BeforeFrame(f.Ring);
            f.Step();
            if (StaticChecks.isLevelFinish) afterFinish++;
            if (WithinNearPlane(cam, meshes, aspect) is { } what && clipped.Count < 5)
                clipped.Add($"{what} at {f.Ring.distanceTravelled:0.#}{(afterFinish > 0 ? $", {afterFinish} frames after the finish" : "")}");
        }
        Assert.True(afterFinish > 0, "the finish was reached");
        Assert.Empty(clipped);
        Assert.True(f.Rig.Rig.GetComponent<FinishCamera>()!.IsFraming);

        // The finish shot frames the whole arch from well outside it.
        var size = f.Rt.ScreenSize;
        foreach (var piece in f.Level.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.StartsWith("arch", StringComparison.Ordinal)))
        {
            var sp = cam.WorldToScreenPoint(piece.Transform.Position);
            Assert.True(sp.Z > 8f, $"{piece.Name} is {sp.Z:0.0} in front of the camera");
            Assert.InRange(sp.X, 0f, size.X);
            Assert.InRange(sp.Y, 0f, size.Y);
        }
    }

    [Fact]
    public void The_check_sees_a_wall_just_in_front_of_the_lens()
    {
        using var f = PlayFixture.Straight();
        var cam = f.Rig.Camera;
        var wall = new GameObject("wall");
        var mesh = wall.AddComponent<MeshRenderer>();
        wall.Transform.LocalScale = new Vector3(4, 4, 0.2f);
        wall.Transform.Rotation = cam.Transform.Rotation;
        float aspect = 540f / 960f;
        wall.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 0.35f;
        Assert.NotNull(WithinNearPlane(cam, new[] { mesh }, aspect));
        wall.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 1.5f;
        Assert.Null(WithinNearPlane(cam, new[] { mesh }, aspect));
    }
}
