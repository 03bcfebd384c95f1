/*
 * Plays each level of every set in LevelLibrary.Shipped: Tracks yields a set name and index per
 * level, and the theory builds a fixture from it, lets a RingPilot act before each frame, and
 * steps until the static StaticChecks.isLevelFinish is set or the frame budget runs out. Two lists
 * fill on the way: the Hits component on the ring notes hazard collisions, and Inside tests the
 * camera against the level's solids on every third frame. Both are asserted after the loop, so a
 * failure shows all the places at once.
 */
namespace Lumorra.Game.Tests.Player;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>Shipped tracks played headlessly from play to the finish line, the ring sized by drags only.</summary>
public class ShippedLevelPlayTests : GameTestBase
{
    public static TheoryData<string, int> Tracks()
    {
        var data = new TheoryData<string, int>();
        foreach (var set in Enum.GetValues<LevelSet>())
            for (int i = 0; i < LevelLibrary.Shipped[set].Length; i++) data.Add(set.ToString(), i);
        return data;
    }

    /// <summary>A solid the camera (with its near-clip distance around it) is inside of, if any.</summary>
    static string? Inside(Camera cam, MeshRenderer[] solids)
    {
        var p = cam.Transform.Position;
        foreach (var r in solids)
        {
            // The array is gathered once before play, so pieces destroyed or switched off since
            // then have to be skipped here.
            if (r.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
            var t = r.Transform;
            var l = t.InverseTransformPoint(p);
            var s = t.LossyScale;
            // NearClip is a world distance but l is in the mesh's local space, so the margin is
            // divided by the scale of each axis. With NearClip 0.3 and scale 2 it is 0.15, and
            // 0.65 local is 1.3 in the world, the half size 1 plus 0.3. The 1e-3 floor keeps a
            // flat axis from dividing by zero.
            float mx = cam.NearClip / MathF.Max(MathF.Abs(s.X), 1e-3f), my = cam.NearClip / MathF.Max(MathF.Abs(s.Y), 1e-3f), mz = cam.NearClip / MathF.Max(MathF.Abs(s.Z), 1e-3f);
            // The last arm serves cylinders and capsules, the other kinds the caller lets through;
            // a capsule is tested as a full cylinder, without its rounded ends.
            bool inside = r.Shape.Kind switch
            {
                MeshKind.Cube => MathF.Abs(l.X) < 0.5f + mx && MathF.Abs(l.Y) < 0.5f + my && MathF.Abs(l.Z) < 0.5f + mz,
                MeshKind.Sphere => new System.Numerics.Vector3(l.X / (0.5f + mx), l.Y / (0.5f + my), l.Z / (0.5f + mz)).LengthSquared() < 1f,
                _ => MathF.Abs(l.Y) < 1f + my && new System.Numerics.Vector2(l.X / (0.5f + mx), l.Z / (0.5f + mz)).LengthSquared() < 1f,
            };
            if (inside) return r.GameObject.HierarchyPath;
        }
        return null;
    }

    sealed class Hits : Behaviour
    {
        public readonly List<string> Hazards = new();
        protected override void OnCollisionEnter(Collision c)
        {
            var tag = c.GameObject.Tag;
            if (tag == Tags.obstacle || tag == Tags.Enemy || tag == Tags.enemy) Hazards.Add($"{tag} {c.GameObject.Name} at {c.Transform.Position}");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_shipped_track_is_played_to_the_finish_without_touching_a_hazard_or_the_camera_entering_scenery(string set, int index)
    {
        var template = LevelLibrary.Shipped[Enum.Parse<LevelSet>(set)][index];
        bool square = template.GetComponent<CurrentPlayerType>()!._thisPlayerType == playerType.squareRing;
        using var f = PlayFixture.Create(template, square);
        var hud = UiKit.Canvas("hud");
        ProgressBarUi.Build(hud.Transform, f.Rig.Progress);
        var hits = f.Ring.GameObject.AddComponent<Hits>();
        var pilot = RingPilot.ForLevel(f.Rt, f.Level, square);
        // A track without hazards would make the empty hit list at the end prove nothing.
        Assert.NotEmpty(pilot.Hazards);
        f.StartPlay();
        float length = f.Level.GetComponent<SplinePath>()!.Length;
        // Time to cover the track at 14 units a second plus two seconds: a length of 140 gives 600
        // + 120 = 720 frames. The limit ends the loop when the ring gets stuck.
        int frames = (int)(length / 14f * 60) + 120;
        var solids = f.Level.GetComponentsInChildren<MeshRenderer>().Where(r => r.Shape.Kind is MeshKind.Cube or MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Capsule).ToArray();
        var clipped = new List<string>();
        for (int i = 0; i < frames && !StaticChecks.isLevelFinish; i++)
        {
            pilot.BeforeFrame(f.Ring);
            f.Step();
            if (i % 3 == 0 && Inside(f.Rig.Camera, solids) is { } what) clipped.Add($"{what} at {f.Ring.distanceTravelled:0.#}");
        }
        Assert.Empty(clipped);
        Assert.True(StaticChecks.isLevelFinish, $"the finish was not reached (ring at {f.Ring.distanceTravelled:0.#} of {length:0.#})");
        Assert.Empty(hits.Hazards);
        Assert.True(pilot.DragFrames > 0);
        // Manual control ends 0.4 s after the finish line, so half a second has to pass before
        // canManualControl is checked.
        f.Host.Run(0.5f);
        // The bar's target is the last marker the ring went through before it stopped.
        var path = f.Level.GetComponent<SplinePath>()!;
        var passed = f.Level.GetComponentsInChildren<LevelProgress>()
            .Where(m => path.GetClosestDistanceAlongPath(m.Transform.Position) < f.Ring.distanceTravelled)
            .OrderBy(m => path.GetClosestDistanceAlongPath(m.Transform.Position)).Last();
        // Markers hold percent and the bar a fraction, so a marker of 90 is expected as 0.9.
        Assert.Equal(passed.currentProgress / 100f, LevelProgressHandler.currentFillAmount);
        Assert.True(LevelProgressHandler.currentFillAmount >= 0.9f);
        Assert.False(StaticChecks.canManualControl);
        Assert.Equal(f.Ring.distanceTravelled, f.Rig.Rig.distanceTravelled, 2);
        // Launchers, confetti and the reward count found everything they use.
        Assert.True(f.Rt.Log.ErrorCount == 0, string.Join("\n", f.Rt.Log.Lines));
    }
}
