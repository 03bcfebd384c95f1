/*
 * Builds the decorative items of a level as templates: each pairs its parameters and their ranges
 * with a Build callback that hangs untagged or plain mesh parts under the item's root. Both
 * callbacks take the ground as PathHeight below the root and lift each part from there, since
 * parts are placed by their centre. Every read of a property makes a new template.
 */
using static Lumorra.Game.Content.Levels.Items.Parts;

namespace Lumorra.Game.Content.Levels.Items;

/// <summary>Scenery beside the road and background panels. None of it is solid.</summary>
static class SceneryItems
{
    public static ItemTemplate Scenery => new()
    {
        Name = "scenery",
        Doc = "Scenery standing on the ground: \"building\" (its material glows through the level's colours), \"tree\", \"rock\" or \"pillar\". Keep it off the road.",
        Params = new[]
        {
            ItemParam.Choice("kind", "building", "\"building\", \"tree\", \"rock\" or \"pillar\".", "building", "tree", "rock", "pillar"),
            ItemParam.Number("height", 10f, 0.5, 60, "Height above the ground."),
            ItemParam.Number("width", 4f, 0.3, 30, "Width (and depth)."),
        },
        Build = b =>
        {
            float h = b.Args.Number("height"), w = b.Args.Number("width");
            float ground = -PathHeight;
            switch (b.Args.Choice("kind"))
            {
                case "tree":
                    // The cylinder mesh is two units tall, so a y scale of 0.2h gives a trunk of
                    // 0.4h; centred at 0.2h, it starts at the ground.
                    var trunk = Child(b.Root, "treeTrunk", position: new Vector3(0, ground + h * 0.2f, 0), scale: new Vector3(w * 0.15f, h * 0.2f, w * 0.15f));
                    Mesh(trunk, MeshShape.Cylinder, b.Mats.sceneryMat);
                    // Capping the size at 0.7h keeps a wide crown within the height: centre 0.65h
                    // plus half of 0.7h is h.
                    Ball(b.Root, "treeCrown", Tags.Untagged, new Vector3(0, ground + h * 0.65f, 0), MathF.Min(w, h * 0.7f), b.Mats.foliageMat);
                    break;
                case "rock":
                    // Centred at 0.35h rather than h/2, the box is sunk by 0.15h before tilting:
                    // height 10 reaches from 1.5 below ground to 8.5 above.
                    Box(b.Root, "rock", Tags.Untagged, new Vector3(0, ground + h * 0.35f, 0), new Vector3(w, h, w * 0.8f), b.Mats.sceneryMat, euler: new Vector3(12, 30, 8));
                    break;
                case "pillar":
                    // Half the height as y scale, again because the cylinder is two units tall.
                    var pillar = Child(b.Root, "pillar", position: new Vector3(0, ground + h / 2, 0), scale: new Vector3(w, h / 2, w));
                    Mesh(pillar, MeshShape.Cylinder, b.Theme.obj_Or_Obstacles_Mat_1);
                    break;
                default:
                    Box(b.Root, "building", Tags.Untagged, new Vector3(0, ground + h / 2, 0), new Vector3(w, h, w), b.Mats.buildingsMat);
                    break;
            }
        },
    };

    public static ItemTemplate Background => new()
    {
        Name = "background",
        Doc = "A large flat background panel facing the ring (unlit), for skylines far beside or ahead of the track.",
        Params = new[]
        {
            ItemParam.Number("width", 60f, 1, 400, "Panel width."),
            ItemParam.Number("height", 24f, 1, 200, "Panel height."),
            ItemParam.Number("yaw", 0f, -360, 360, "Turn about the vertical axis, in degrees (0 faces the oncoming ring)."),
        },
        Build = b =>
        {
            float h = b.Args.Number("height");
            // The quad is one unit square, so the scale is its size; raising it by h/2 rests the
            // lower edge on the ground at any yaw.
            var panel = Child(b.Root, "bgPanel", position: new Vector3(0, -PathHeight + h / 2, 0), euler: new Vector3(0, b.Args.Number("yaw"), 0), scale: new Vector3(b.Args.Number("width"), h, 1));
            Mesh(panel, MeshShape.Quad, b.Mats.backgroundMat);
        },
    };
}
