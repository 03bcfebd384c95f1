using static Lumorra.Game.Content.Levels.Items.Parts;

namespace Lumorra.Game.Content.Levels.Items;

/// <summary>
/// Obstacle groups: solid pieces tagged "obstacle" that share a name, with "Point_Trigger" siblings (the
/// group's scoring volume and any decoration that should vanish with it). A gate's frame and a pair of
/// posts are each one piece with a compound collider, so one misjudged pass is one hit. What a hit removes follows the
/// pieces' child count, chosen by the "removal" parameter:
/// "group" — pieces without children: one hit removes every same-named piece and every "Point_Trigger";
/// "piece" — one decoration child per piece: only the struck piece goes;
/// "stay" — two decoration children per piece: nothing goes (the piece is only disarmed).
/// </summary>
static class ObstacleItems
{
    public const string PointTrigger = "Point_Trigger";

    static ItemParam Removal => ItemParam.Choice("removal", "group",
        "What a hit removes: \"group\" (pieces without children: the whole group and its Point_Trigger), \"piece\" (one child each: only the struck piece) or \"stay\" (two children each: nothing).",
        "group", "piece", "stay");

    /// <summary>The small ring (≤ 1.0) slips through the opening; a large ring cannot go around the wall.</summary>
    public static ItemTemplate Gate => new()
    {
        Name = "gate",
        Doc = "A wall with a square opening, wider than the largest ring: only a small ring passes, through a \"ringpass\" volume in the opening (+10). With \"perfect\" a bullseye behind the opening rewards the smallest ring (+50).",
        Params = new[]
        {
            ItemParam.Number("opening", 1.3f, 1.0, 2.6, "Side of the square opening; a ring passes while its size stays below it."),
            ItemParam.Flag("perfect", false, "Adds a \"perfect\" bullseye just behind the opening, reached only by the smallest ring."),
            Removal,
        },
        Build = b =>
        {
            float o = b.Args.Number("opening");
            const float outer = 3.8f, depth = 0.4f;
            // One piece for the whole frame: a ring too large for the opening touches it once, so one
            // misjudgement costs one quarter of the bar whatever the removal shape.
            float bar = (outer - o) / 2 / outer;
            var frame = Child(b.Root, "gate_frame", Tags.obstacle, scale: new Vector3(outer, outer, depth / bar));
            Mesh(frame, MeshShape.SquareFrame(bar), b.Theme.obj_Or_Obstacles_Mat_1);
            frame.AddComponent<CompoundCollider>().SetParts(CompoundCollider.SquareFrame(1f, bar));
            frame.AddComponent<Wall>();
            frame.AddComponent<PassedGateClear>();
            DecorateFrame(frame, b.Args.Choice("removal"), bar, b.Mats.trackEdgeMat);
            Volume(b.Root, PointTrigger, Tags.ringpass, new Vector3(o - 0.1f, o - 0.1f, 0.3f)).AddComponent<PassClearance>().limit = o;
            if (b.Args.Flag("perfect")) PickupItems.Bullseye(b, PointTrigger, new Vector3(0, 0, 0.9f));
        },
    };

    /// <summary>Two posts either side of the path: a ring passes between them while it stays below the gap.</summary>
    public static ItemTemplate Posts => new()
    {
        Name = "posts",
        Doc = "Two tall posts either side of the path: a ring passes between them (\"ringpass\", +10) while its size stays below the gap; the largest ring hits them.",
        Params = new[]
        {
            ItemParam.Number("gap", 2.2f, 1.2, 4.0, "Clear width between the posts; a ring passes while its size stays below it."),
            Removal,
        },
        Build = b =>
        {
            float gap = b.Args.Number("gap");
            const float w = 0.5f, h = 5.5f;
            float x = gap / 2 + w / 2;
            float y = -PathHeight + h / 2;
            // Both posts are one piece (a ring too large for the gap touches them once); what a hit removes
            // follows where their look hangs: beside them as a Point_Trigger (the group goes), as their one
            // child (the piece goes) or as two children (nothing goes).
            var posts = Child(b.Root, "post", Tags.obstacle);
            var col = posts.AddComponent<CompoundCollider>();
            col.AddBox(new Vector3(-x, y, 0), new Vector3(w, h, w));
            col.AddBox(new Vector3(x, y, 0), new Vector3(w, h, w));
            var removal = b.Args.Choice("removal");
            var size = new Vector3(w, h, w);
            var look = removal switch
            {
                "stay" => posts,
                "piece" => Child(posts, "postLook"),
                _ => Child(b.Root, PointTrigger),
            };
            for (int side = -1; side <= 1; side += 2)
                Decorate(Box(look, "postLook", Tags.Untagged, new Vector3(side * x, y, 0), size, b.Theme.obj_Or_Obstacles_Mat_1), removal, b.Mats.trackEdgeMat, cylinder: false);
            Volume(b.Root, PointTrigger, Tags.ringpass, new Vector3(gap - 0.1f, 4f, 0.3f)).AddComponent<PassClearance>().limit = gap;
        },
    };

    /// <summary>A floating bar along the path: only a large ring's hole clears it.</summary>
    public static ItemTemplate Core => new()
    {
        Name = "core",
        Doc = "A floating bar lying along the path at the ring's centre: only a large ring (≥ 2.4) passes around it, through a \"ringpass\" volume behind it (+10). A faint hoop shows the size to grow to.",
        Params = new[]
        {
            ItemParam.Number("diameter", 1.5f, 0.6, 1.9, "Thickness of the bar; the ring's hole must be wider (hole ≈ 0.7 × size)."),
            ItemParam.Number("length", 2.0f, 0.5, 8.0, "Length of the bar along the path."),
            Removal,
        },
        Build = b =>
        {
            float d = b.Args.Number("diameter"), len = b.Args.Number("length");
            var bar = Child(b.Root, "core_bar", Tags.obstacle, euler: new Vector3(90, 0, 0), scale: new Vector3(d, len / 2, d));
            Mesh(bar, MeshShape.Cylinder, b.Theme.obj_Or_Obstacles_Mat_1);
            var col = bar.AddComponent<CapsuleCollider>();
            col.Radius = 0.5f;
            // Caps scale with the thickness, the straight part with the length: pick the height so the ends meet the mesh's.
            col.Height = MathF.Max(1f, 1f + 2f * (len - d) / len);
            Decorate(bar, b.Args.Choice("removal"), b.Mats.trackEdgeMat, cylinder: true);
            var pass = Volume(b.Root, PointTrigger, Tags.ringpass, new Vector3(3.4f, 3.4f, 0.3f), new Vector3(0, 0, len / 2 + 0.6f));
            var clearance = pass.AddComponent<PassClearance>();
            (clearance.aroundIt, clearance.limit) = (true, d);
            // The hoop is a child of the scoring volume, so it goes when a hit removes the group.
            var hoop = Child(pass, "sizeHoop", euler: new Vector3(90, 0, 0), scale: new Vector3(3f, 3f, 3f));
            Mesh(hoop, MeshShape.Torus(0.03f), b.Mats.markerMat);
        },
    };

    /// <summary>The removal shape's children on a gate frame: none, one or two outline stripes around it.</summary>
    static void DecorateFrame(GameObject frame, string removal, float bar, Material stripe)
    {
        int count = removal switch { "piece" => 1, "stay" => 2, _ => 0 };
        for (int i = 0; i < count; i++)
        {
            // In the frame's own (scaled) space, where its depth is one bar.
            float along = count == 1 ? 0 : (i == 0 ? -0.3f : 0.3f) * bar;
            var band = Child(frame, "band", position: new Vector3(0, 0, along), scale: new Vector3(1.02f, 1.02f, 0.25f));
            Mesh(band, MeshShape.SquareFrame(bar + 0.02f), stripe);
        }
    }

    /// <summary>Adds the decoration children that decide the removal shape: none, one or two stripes.</summary>
    static void Decorate(GameObject piece, string removal, Material stripe, bool cylinder)
    {
        int count = removal switch { "piece" => 1, "stay" => 2, _ => 0 };
        for (int i = 0; i < count; i++)
        {
            // In the piece's own (scaled) space: a slightly wider band across it.
            float along = count == 1 ? 0 : (i == 0 ? -0.3f : 0.3f);
            var band = cylinder
                ? Child(piece, "band", position: new Vector3(0, along, 0), scale: new Vector3(1.04f, 0.08f, 1.04f))
                : Child(piece, "band", position: new Vector3(along, 0, 0), scale: new Vector3(0.08f, 1.04f, 1.04f));
            Mesh(band, cylinder ? MeshShape.Cylinder : MeshShape.Cube, stripe);
        }
    }
}
