/*
 * Checks the numbers the renderer relies on, without opening a window: mesh geometry and its
 * detail tiers, camera projection and culling, and the choice of what a scene draws. The mesh
 * tests build shapes through MeshGeometry and measure vertices, winding and triangle counts, then
 * tie the segment counts to the pixel sizes at which WorldRenderer changes tier. The projection
 * tests set up a camera in a new runtime, then compare the GL matrices with the camera's own
 * screen points or pass its view matrix to a Frustum. The collector tests build a small scene in a
 * headless host, open it and only then collect from it.
 */
namespace Lumorra.Desktop.Tests.Rendering;

/// <summary>
/// Segment counts and tier cut-offs depend on each other here: raising a WorldRenderer pixel
/// cut-off, or lowering what SegmentsAround returns, can push the bulge up to the half-pixel limit.
/// </summary>
public class MeshGeometryTests
{
    // Half a pixel of bulge between a chord and the true outline is where a polygon edge starts to show.
    static float Bulge(float radiusPixels, int segments) => radiusPixels * (1 - MathF.Cos(MathF.PI / segments));

    // The ring (and the finish halos, rings too) is the largest round thing on screen; balls, heads and coins
    // stay under a third of its size.
    [Theory]
    [InlineData(MeshKind.Torus, 1f)]
    [InlineData(MeshKind.Sphere, 0.33f)]
    [InlineData(MeshKind.Cylinder, 0.33f)]
    public void Round_outlines_show_no_edge_at_their_largest_on_screen_size(MeshKind kind, float shareOfRing)
    {
        // The largest ring, at the camera's distance behind it, in a 1920-pixel-high view.
        float distance = MathF.Sqrt(Lumorra.Game.Scenes.PlayerRig.CameraBack * Lumorra.Game.Scenes.PlayerRig.CameraBack
            + Lumorra.Game.Scenes.PlayerRig.CameraUp * Lumorra.Game.Scenes.PlayerRig.CameraUp);
        // Multiplying degrees by π/360 gives half the field of view in radians, so the divisor is
        // the height of the visible slice at the ring's distance, and the result is pixels per
        // world unit there.
        float pixelsPerUnit = 1920f / (2 * distance * MathF.Tan(Lumorra.Game.Scenes.PlayerRig.CameraFieldOfView * MathF.PI / 360f));
        // The outline has radius 0.5 before scaling, so the largest player scale gives the world
        // radius; shareOfRing then shrinks it for the smaller round things.
        float ringRadius = 0.5f * Lumorra.Game.Player.PlayerController.MaxScale * pixelsPerUnit * shareOfRing;
        Assert.True(Bulge(ringRadius, MeshGeometry.SegmentsAround(kind, MeshDetail.Large)) < 0.5f,
            $"{kind}: {Bulge(ringRadius, MeshGeometry.SegmentsAround(kind, MeshDetail.Large)):0.00} px at a radius of {ringRadius:0} px");
        // The cut-offs are widths across the screen, so half of each is the radius. At a radius of
        // 12 pixels, 10 segments bulge by about 0.59 and fail, while 11 give about 0.49 and pass.
        if (kind != MeshKind.Torus) return;
        // Each smaller tier holds up to the size where the renderer switches to the next.
        Assert.True(Bulge(WorldRenderer.TinyDetailPixels / 2, MeshGeometry.SegmentsAround(kind, MeshDetail.Tiny)) < 0.5f);
        Assert.True(Bulge(WorldRenderer.LowDetailPixels / 2, MeshGeometry.SegmentsAround(kind, MeshDetail.Low)) < 0.5f);
        Assert.True(Bulge(WorldRenderer.LargeDetailPixels / 2, MeshGeometry.SegmentsAround(kind, MeshDetail.Full)) < 0.5f);
    }

    /// <summary>
    /// Ten shapes, each at full and at low detail, make twenty cases. Kind and thickness travel
    /// separately and the test puts the MeshShape together again.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        MeshShape.Cube, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Plane, MeshShape.Quad,
        MeshShape.Torus(0.15f), MeshShape.Torus(0.4f), MeshShape.SquareFrame(0.1f), MeshShape.SquareFrame(0.3f),
    }.SelectMany(s => new[] { new object[] { s.Kind, s.Thickness, false }, new object[] { s.Kind, s.Thickness, true } });

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outward_and_stay_inside_the_culling_sphere(MeshKind kind, float thickness, bool lowDetail) =>
        AssertOutwardInsideSphere(new MeshShape(kind, thickness), lowDetail ? MeshDetail.Low : MeshDetail.Full);

    [Theory]
    [InlineData(MeshKind.Sphere, 0f)]
    [InlineData(MeshKind.Capsule, 0f)]
    [InlineData(MeshKind.Cylinder, 0f)]
    [InlineData(MeshKind.Torus, 0.15f)]
    [InlineData(MeshKind.Torus, 0.4f)]
    public void Tiny_versions_face_outward_inside_the_culling_sphere_with_a_third_fewer_triangles(MeshKind kind, float thickness)
    {
        var shape = new MeshShape(kind, thickness);
        AssertOutwardInsideSphere(shape, MeshDetail.Tiny);
        int tiny = MeshGeometry.Build(shape, MeshDetail.Tiny).TriangleCount, low = MeshGeometry.Build(shape, MeshDetail.Low).TriangleCount;
        // Whole-number form of "tiny is at most two thirds of low", with no division to round: 90
        // low triangles allow up to 60 tiny ones.
        Assert.True(tiny * 3 <= low * 2, $"{kind}: {tiny} tiny vs {low} low");
    }

    [Theory]
    [InlineData(MeshKind.Sphere, 0f)]
    [InlineData(MeshKind.Capsule, 0.5f)]
    public void Tiny_round_ends_stay_round_so_figures_joints_keep_overlapping(MeshKind kind, float halfLength)
    {
        // Each face's middle against the true surface (radius 0.5 about the centre, or the capsule's axis segment):
        // caps cut to cones sink a fifth of the radius and more, and a figure's knees and elbows came apart.
        var m = MeshGeometry.Build(new MeshShape(kind), MeshDetail.Tiny);
        // Starting from zero means that only faces sinking below the surface count; a face middle
        // outside it gives a negative share and leaves the result alone.
        float worst = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var c = (m.Positions[m.Indices[i]] + m.Positions[m.Indices[i + 1]] + m.Positions[m.Indices[i + 2]]) / 3;
            // Clamping finds the nearest point of the axis segment. With a half length of 0.5, a
            // middle at y 0.8 is measured from the cap's centre at 0.5, and one at y 0.2 straight
            // out from the axis; a half length of 0 always gives the sphere's centre.
            var onAxis = new Vector3(0, Math.Clamp(c.Y, -halfLength, halfLength), 0);
            // Depth as a share of the radius: a distance of 0.42 gives 0.16 and passes, 0.39 gives
            // 0.22 and fails.
            worst = MathF.Max(worst, (0.5f - Vector3.Distance(c, onAxis)) / 0.5f);
        }
        Assert.True(worst < 0.2f, $"{kind}: a face sinks {worst:P0} of the radius");
    }

    /// <summary>
    /// Compares each triangle's winding with the stored vertex normals, not with the direction from
    /// the centre, because on the inner side of a torus or frame the outward direction points
    /// towards the middle. The radius check matters for culling: a vertex outside the bounding
    /// sphere could vanish while still in view.
    /// </summary>
    static void AssertOutwardInsideSphere(MeshShape shape, MeshDetail detail)
    {
        var kind = shape.Kind;
        var m = MeshGeometry.Build(shape, detail);
        Assert.True(m.TriangleCount > 0);
        float radius = MeshGeometry.BoundingRadius(shape);
        foreach (var p in m.Positions) Assert.True(p.Length() <= radius + 1e-4f, $"{kind}: {p} outside {radius}");
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at poles draw nothing
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind}: triangle {i / 3} faces inward");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>
    /// Takes the minimum and maximum of each component separately, so a returned corner need not be
    /// a vertex. Aggregate has no seed here and throws on a mesh without positions.
    /// </summary>
    static (Vector3 min, Vector3 max) Bounds(MeshData m) =>
        (m.Positions.Aggregate(Vector3.Min), m.Positions.Aggregate(Vector3.Max));

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    public void The_torus_lies_flat_with_outer_diameter_one(float t)
    {
        var (min, max) = Bounds(MeshGeometry.Build(MeshShape.Torus(t)));
        Assert.Equal(0.5f, max.X, 3);
        Assert.Equal(-0.5f, min.Z, 3);
        // The tube's radius is t / 2, but a ten-sided tube with a corner on the outer rim has its
        // highest corner at 72°, where the sine is about 0.951. For t = 0.3 that is about 0.143,
        // within the accepted 0.135 to 0.15.
        Assert.InRange(max.Y, 0.9f * t / 2, t / 2 + 1e-5f); // the hole axis is y: thin in y (a 10-sided tube)
        var m = MeshGeometry.Build(MeshShape.Torus(t));
        // Dropping y leaves the distance from the hole's axis. The hole's radius is the outer 0.5
        // less the whole tube width, so 0.2 for t = 0.3.
        float inner = m.Positions.Min(p => new Vector2(p.X, p.Z).Length());
        Assert.Equal(0.5f - t, inner, 2);
    }

    [Fact]
    public void The_square_frame_stands_in_xy_with_outer_size_one_and_a_hole()
    {
        var m = MeshGeometry.Build(MeshShape.SquareFrame(0.2f));
        var (min, max) = Bounds(m);
        // Depth runs half the thickness each way, hence 0.1 for 0.2, and these comparisons allow
        // no tolerance. The opening's edge is expected at 0.5 - 0.2 = 0.3, so the 0.29 below stays
        // just clear of vertices on that edge.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.1f), min);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.1f), max);
        // Nothing inside the opening.
        Assert.DoesNotContain(m.Positions, p => MathF.Abs(p.X) < 0.29f && MathF.Abs(p.Y) < 0.29f);
    }

    /// <summary>
    /// Cylinders and capsules are two units tall, spheres and cubes one, and each is one unit wide.
    /// Scales set on objects multiply these sizes, so changing one resizes whatever uses the shape.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Cylinder, 1f)]
    [InlineData(MeshKind.Capsule, 1f)]
    [InlineData(MeshKind.Sphere, 0.5f)]
    [InlineData(MeshKind.Cube, 0.5f)]
    public void Primitives_are_centred_with_unit_sizes(MeshKind kind, float halfHeight)
    {
        var (min, max) = Bounds(MeshGeometry.Build(new MeshShape(kind)));
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(-halfHeight, min.Y, 3);
        Assert.Equal(0.5f, max.X, 3);
    }

    [Fact]
    public void The_quad_faces_a_camera_looking_along_plus_z()
    {
        var m = MeshGeometry.Build(MeshShape.Quad);
        // A camera looking along +z sees a face whose normal points back at it, along -z.
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// The budget caps the default detail, and the low version may use at most half as many
    /// triangles as the full one: 500 full allow 250 low.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Sphere, 600)]
    [InlineData(MeshKind.Torus, 800)]
    [InlineData(MeshKind.Capsule, 600)]
    [InlineData(MeshKind.Cylinder, 100)]
    public void Round_shapes_stay_low_poly_and_their_far_versions_are_cheaper(MeshKind kind, int budget)
    {
        int full = MeshGeometry.Build(new MeshShape(kind)).TriangleCount;
        int low = MeshGeometry.Build(new MeshShape(kind), lowDetail: true).TriangleCount;
        Assert.InRange(full, 1, budget);
        Assert.True(low * 2 <= full, $"{kind}: {low} low vs {full} full");
    }

    /// <summary>
    /// The cases sit on both sides of each switch: 1, 24 and 56 already belong to the higher tier,
    /// while 220 is still Full. The under-a-pixel rule also covers shapes with a single version, so
    /// a cube gives null at 0.9 but Full at 3.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Sphere, 0.9f, null)] // under a pixel: not drawn at all
    [InlineData(MeshKind.Cube, 0.9f, null)]
    [InlineData(MeshKind.Sphere, 1f, MeshDetail.Tiny)]
    [InlineData(MeshKind.Capsule, 23f, MeshDetail.Tiny)]
    [InlineData(MeshKind.Torus, 24f, MeshDetail.Low)]
    [InlineData(MeshKind.Cylinder, 55f, MeshDetail.Low)]
    [InlineData(MeshKind.Sphere, 56f, MeshDetail.Full)]
    [InlineData(MeshKind.Sphere, 220f, MeshDetail.Full)]
    [InlineData(MeshKind.Torus, 221f, MeshDetail.Large)]
    [InlineData(MeshKind.Cube, 3f, MeshDetail.Full)] // boxes and quads have one version
    [InlineData(MeshKind.Plane, 900f, MeshDetail.Full)]
    public void The_detail_follows_the_size_on_screen(MeshKind kind, float pixelsAcross, MeshDetail? expected)
    {
        Assert.Equal(expected, WorldRenderer.DetailFor(kind, pixelsAcross));
    }

    /// <summary>
    /// The size is 2 · radius · pixelsPerUnit / depth, so 2 · 0.5 · 1000 / 10 = 100. Here
    /// pixelsPerUnit applies at depth one. Without the special case, a depth of -5 would give -400
    /// and the object would count as too small to draw.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 1000f, 100f)]
    [InlineData(0.5f, 20f, 1000f, 50f)]
    [InlineData(1f, 0.5f, 1000f, float.MaxValue)] // the camera is inside it: as big as it gets
    [InlineData(1f, -5f, 1000f, float.MaxValue)]
    public void Projected_size_shrinks_with_depth(float radius, float depth, float pixelsPerUnit, float expected)
    {
        Assert.Equal(expected, WorldRenderer.ProjectedDiameter(radius, depth, pixelsPerUnit), 3);
    }
}

public class ProjectionTests : DesktopTestBase
{
    /// <summary>
    /// Creates the runtime before the game object, which is given no runtime of its own. The 540 by
    /// 960 screen must match the size passed to ThroughGl, or the two sets of pixels cannot agree.
    /// LookAt is skipped when the target equals the position, as that gives no direction.
    /// </summary>
    static Runtime CameraRuntime(Vector3 position, Vector3 lookAt, out Camera camera)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenSize = new Vector2(540, 960) });
        var go = new GameObject("cam") { Tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
        go.Transform.Position = position;
        if (lookAt != position) go.Transform.LookAt(lookAt);
        return rt;
    }

    /// <summary>Where the GL pipeline (mirrored view then GL projection) puts a world point, in pixels from the bottom-left.</summary>
    static Vector3 ThroughGl(Camera cam, Vector3 world, Vector2 screen)
    {
        // Vector4.Transform treats the point as a row, so the left matrix acts first: view, then
        // projection. Swapping the factors would break the result.
        var clip = Vector4.Transform(new Vector4(world, 1), WorldRenderer.MirroredView(cam.ViewMatrix) *
            WorldRenderer.PerspectiveGl(cam.FieldOfView, screen.X / screen.Y, cam.NearClip, cam.FarClip));
        // The perspective divide needs a W other than zero, so points must not lie in the camera's
        // own plane.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // X and Y go from -1..1 to pixels, so 0 lands on 270 of 540; Z stays as depth, from -1 at
        // the near plane to 1 at the far one.
        return new Vector3((ndc.X + 1) / 2 * screen.X, (ndc.Y + 1) / 2 * screen.Y, ndc.Z);
    }

    public static IEnumerable<object[]> Points() => new[]
    {
        new object[] { new Vector3(3, 0, 10) },
        new object[] { new Vector3(-2, 1, 5) },
        new object[] { new Vector3(0, -1, 50) },
        new object[] { new Vector3(4, 4, 2) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_drawn_picture_matches_the_cameras_own_screen_points(Vector3 world)
    {
        CameraRuntime(new Vector3(0.5f, 2, -4), new Vector3(0, 0, 10), out var cam);
        var expected = cam.WorldToScreenPoint(world);
        var drawn = ThroughGl(cam, world, new Vector2(540, 960));
        Assert.Equal(expected.X, drawn.X, 2);
        Assert.Equal(expected.Y, drawn.Y, 2);
        // Only depth is held to a range. X and Y just have to match the camera's answer, so a
        // point beyond the screen's edge is still a valid case.
        Assert.InRange(drawn.Z, -1f, 1f); // in front, inside the clip range
    }

    [Fact]
    public void Plus_x_is_right_and_a_left_turn_goes_left()
    {
        // From the origin along +z the view's centre is pixel (270, 480), which the comparisons
        // below use as the dividing lines.
        CameraRuntime(Vector3.Zero, Vector3.UnitZ, out var cam);
        var screen = new Vector2(540, 960);
        Assert.True(ThroughGl(cam, new Vector3(1, 0, 5), screen).X > 270);
        Assert.True(ThroughGl(cam, new Vector3(-1, 0, 5), screen).X < 270);
        Assert.True(ThroughGl(cam, new Vector3(0, 1, 5), screen).Y > 480);
        // Nearer is in front in the depth buffer.
        Assert.True(ThroughGl(cam, new Vector3(0, 0, 2), screen).Z < ThroughGl(cam, new Vector3(0, 0, 20), screen).Z);
    }

    [Fact]
    public void The_frustum_keeps_what_the_camera_sees_and_drops_the_rest()
    {
        CameraRuntime(new Vector3(0, 0, -10), Vector3.Zero, out var cam);
        // The camera stands at z = -10, so world z = 0 is at depth 10. There the view reaches 10 ·
        // tan(30°) ≈ 5.77 up and about 3.25 sideways, and the far plane lies at z = 90.
        var f = new Frustum(cam.ViewMatrix, 60, 540f / 960f, 0.3f, 100f);
        Assert.True(f.SphereVisible(Vector3.Zero, 0.5f));
        Assert.False(f.SphereVisible(new Vector3(0, 0, -12), 1f));          // behind
        // The centre is half a unit behind the camera, but a radius of 1 reaches 0.5 in front,
        // past the near plane at 0.3.
        Assert.True(f.SphereVisible(new Vector3(0, 0, -10.5f), 1f));        // around the camera
        Assert.False(f.SphereVisible(new Vector3(0, 0, 95), 1f));           // past the far plane
        // Horizontal half-angle is narrower than vertical in portrait: tan(30°)·0.5625 ≈ 0.325.
        Assert.False(f.SphereVisible(new Vector3(4f, 0, 0), 0.5f));
        Assert.True(f.SphereVisible(new Vector3(3f, 0, 0), 0.5f));
        // The centre is about 0.72 from the slanted side plane, so a radius of 0.5 misses it and
        // 1.2 crosses it.
        Assert.True(f.SphereVisible(new Vector3(4f, 0, 0), 1.2f));          // big enough to reach in
        Assert.True(f.SphereVisible(new Vector3(0, 5.5f, 0), 0.5f));
        Assert.False(f.SphereVisible(new Vector3(0, 6.5f, 0), 0.5f));
    }

    [Fact]
    public void The_frustum_follows_a_turned_camera()
    {
        CameraRuntime(Vector3.Zero, new Vector3(-10, 0, 0), out var cam); // looking along -x
        var f = new Frustum(cam.ViewMatrix, 60, 540f / 960f, 0.3f, 100f);
        Assert.True(f.SphereVisible(new Vector3(-10, 0, 0), 0.5f));
        // This point was straight ahead before the turn and is now at a right angle to the view,
        // so a frustum ignoring the view's rotation would fail here.
        Assert.False(f.SphereVisible(new Vector3(0, 0, 10), 0.5f));
    }
}

public class SceneCollectorTests : DesktopTestBase
{
    [Fact]
    public void Finds_the_main_camera_light_active_renderers_and_canvases_in_hierarchy_order()
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            BuildList = new[] { new SceneDefinition("s", _ =>
            {
                // Created before the tagged camera, so taking the first camera found would give
                // the wrong one.
                new GameObject("Other Camera").AddComponent<Camera>();
                new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
                new GameObject("Sun").AddComponent<DirectionalLight>();
                var parent = new GameObject("Parent");
                parent.AddComponent<MeshRenderer>();
                var child = new GameObject("Child");
                child.Transform.SetParent(parent.Transform, false);
                child.AddComponent<MeshRenderer>();
                var hidden = new GameObject("Hidden");
                hidden.AddComponent<MeshRenderer>();
                // Renderers can drop out in two ways, and both are covered: an inactive object
                // here, a disabled component on the next one.
                hidden.SetActive(false);
                new GameObject("Off").AddComponent<MeshRenderer>().Enabled = false;
                new GameObject("Canvas A").AddComponent<Canvas>();
                new GameObject("Canvas B").AddComponent<Canvas>().Enabled = false;
                new GameObject("Canvas C").AddComponent<Canvas>();
            }) },
        }).Open();
        var c = new SceneCollector();
        c.Collect(host.Runtime);
        Assert.Equal("Main", c.Camera!.Name);
        Assert.Equal("Sun", c.Light!.Name);
        // Compares whole sequences, so a parent listed after its child fails as surely as a
        // missing or extra renderer.
        Assert.Equal(new[] { "Parent", "Child" }, c.Renderers.Select(r => r.Name));
        Assert.Equal(new[] { "Canvas A", "Canvas C" }, c.Canvases.Select(x => x.Name));
    }

    [Fact]
    public void Without_a_tagged_camera_any_active_camera_serves_and_objects_kept_across_loads_count()
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            BuildList = new[] { new SceneDefinition("s", _ =>
            {
                var off = new GameObject("Off Main") { Tag = "MainCamera" };
                // The tag alone is not enough: this camera is disabled, so the untagged one must
                // be chosen.
                off.AddComponent<Camera>().Enabled = false;
                new GameObject("Plain").AddComponent<Camera>();
            }) },
        }).Open();
        var kept = new GameObject("Kept");
        kept.AddComponent<MeshRenderer>();
        // Moves the object out of the opened scene into the set kept across loads, so a collector
        // that walked just the scene's own objects would miss it.
        host.Runtime.Scenes.DontDestroyOnLoad(kept);
        var c = new SceneCollector();
        c.Collect(host.Runtime);
        Assert.Equal("Plain", c.Camera!.Name);
        Assert.Equal("Kept", Assert.Single(c.Renderers).Name);
    }
}
