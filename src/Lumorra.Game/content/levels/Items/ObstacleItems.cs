using System.Numerics;
using Lumorra.Engine;
using static Lumorra.Game.Content.Levels.Parts;

namespace Lumorra.Game.Content.Levels;

/// <summary>
/// Obstacle groups: solid pieces tagged "obstacle" that share a name, with "Point_Trigger" siblings (the
/// group's scoring volume and any decoration that should vanish with it). What a hit removes follows the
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
            float side = (outer - o) / 2;
            float c = o / 2 + side / 2;
            var removal = b.Args.Choice("removal");
            Piece(b, "gate_frame", new Vector3(0, c, 0), new Vector3(outer, side, depth), removal).AddComponent<Wall>();
            Piece(b, "gate_frame", new Vector3(0, -c, 0), new Vector3(outer, side, depth), removal).AddComponent<Wall>();
            Piece(b, "gate_frame", new Vector3(-c, 0, 0), new Vector3(side, o, depth), removal).AddComponent<Wall>();
            Piece(b, "gate_frame", new Vector3(c, 0, 0), new Vector3(side, o, depth), removal).AddComponent<Wall>();
            Volume(b.Root, PointTrigger, Tags.ringpass, new Vector3(o - 0.1f, o - 0.1f, 0.3f));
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
            var removal = b.Args.Choice("removal");
            float x = gap / 2 + w / 2;
            float y = -PathHeight + h / 2;
            Piece(b, "post", new Vector3(-x, y, 0), new Vector3(w, h, w), removal);
            Piece(b, "post", new Vector3(x, y, 0), new Vector3(w, h, w), removal);
            Volume(b.Root, PointTrigger, Tags.ringpass, new Vector3(gap - 0.1f, 4f, 0.3f));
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
            // The hoop is a child of the scoring volume, so it goes when a hit removes the group.
            var hoop = Child(pass, "sizeHoop", euler: new Vector3(90, 0, 0), scale: new Vector3(3f, 3f, 3f));
            Mesh(hoop, MeshShape.Torus(0.03f), b.Mats.markerMat);
        },
    };

    static GameObject Piece(ItemBuild b, string name, Vector3 position, Vector3 size, string removal)
    {
        var piece = Box(b.Root, name, Tags.obstacle, position, size, b.Theme.obj_Or_Obstacles_Mat_1, solid: true);
        Decorate(piece, removal, b.Mats.trackEdgeMat, cylinder: false);
        return piece;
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
