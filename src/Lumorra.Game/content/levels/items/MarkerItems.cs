/*
 * Supplies the templates for path markers that a ring passes through: turns, progress points and
 * the finish. Nothing is placed until a template's Build callback runs; it reads its checked-in
 * parameters from b.Args and hangs pieces under b.Root. Each build pairs one invisible tagged
 * trigger volume with visuals that have no collider, so only the volume can register the ring. The
 * root's origin lies at ring-centre height, which puts the road at y = -PathHeight.
 */
using static Lumorra.Game.Content.Levels.Items.Parts;

namespace Lumorra.Game.Content.Levels.Items;

/// <summary>Volumes across the path that steer the ring, mark progress and end the level.</summary>
static class MarkerItems
{
    /// <summary>Wide and tall enough that every ring size at any offset passes through it.</summary>
    static readonly Vector3 Across = new(8f, 8f, 0.4f);

    public static ItemTemplate Direction => new()
    {
        Name = "direction",
        Doc = "A direction marker across the path, placed where a turn begins: its tag (\"left\", \"right\", \"forward\", \"backward\") sets the ring's orientation mode. An arrow on the road shows the way.",
        Params = new[] { ItemParam.RequiredChoice("mode", "The marker's tag: \"left\" turns the ring to travel −x, \"forward\" back to +z; \"right\" and \"backward\" hold the current rotation.", Tags.left, Tags.right, Tags.forward, Tags.backward) },
        Build = b =>
        {
            var mode = b.Args.Choice("mode");
            // The mode string doubles as the volume's tag, so the choices offered in Params must
            // stay valid tags.
            Volume(b.Root, mode, mode, Across);
            // Yaw is relative to the item's root; forward falls to the default of 0 because the
            // unturned arrow points along +z.
            float yaw = mode switch { Tags.left => -90f, Tags.right => 90f, Tags.backward => 180f, _ => 0f };
            var arrow = Child(b.Root, "arrow", euler: new Vector3(0, yaw, 0));
            // Turned 45 degrees, half of a 1.5 long arm spans 0.75 × cos 45° ≈ 0.53 sideways, so
            // arms centred 0.5 off the middle meet at the tip.
            RoadMark(arrow, "arrowLeftArm", new Vector3(-0.5f, 0, 0), new Vector2(1.5f, 0.35f), b.Mats.markerMat, -45);
            RoadMark(arrow, "arrowRightArm", new Vector3(0.5f, 0, 0), new Vector2(1.5f, 0.35f), b.Mats.markerMat, 45);
        },
    };

    public static ItemTemplate Progress => new()
    {
        Name = "progress",
        Doc = "A progress marker across the path (tag \"levelprogress\") carrying the whole percentage of the level it stands for; the progress bar eases to it. A thin line on the road marks it.",
        CarriesTag = Tags.levelprogress,
        Params = new[] { ItemParam.RequiredInteger("percent", 0, 100, "The percentage of the level this marker stands for (0 to 100).") },
        Build = b =>
        {
            int pct = b.Args.Integer("percent");
            var v = Volume(b.Root, "levelprogress_" + pct, Tags.levelprogress, Across);
            v.AddComponent<LevelProgress>().currentProgress = pct;
            RoadMark(b.Root, "progressLine", Vector3.Zero, new Vector2(1.2f, 0.12f), b.Mats.trackEdgeMat);
        },
    };

    public static ItemTemplate Finish => new()
    {
        Name = "finish",
        Doc = "The finish line (tag \"Finish\") under a chequered arch. Every level needs one on its path.",
        CarriesTag = Tags.Finish,
        Build = b =>
        {
            Volume(b.Root, "Finish", Tags.Finish, new Vector3(8f, 8f, 0.6f));
            const float postX = 3.8f, top = 4.2f;
            float postHeight = top + PathHeight;
            // The post stands on the road: its height is 4.2 + 2.5 = 6.7 and its centre -2.5 +
            // 3.35 = 0.85, so it spans y from -2.5 to 4.2.
            Box(b.Root, "archPostLeft", Tags.Untagged, new Vector3(-postX, -PathHeight + postHeight / 2, 0), new Vector3(0.4f, postHeight, 0.4f), b.Mats.finishMatA);
            Box(b.Root, "archPostRight", Tags.Untagged, new Vector3(postX, -PathHeight + postHeight / 2, 0), new Vector3(0.4f, postHeight, 0.4f), b.Mats.finishMatA);
            const int tiles = 8;
            float tile = 2 * postX / tiles;
            for (int i = 0; i < tiles; i++)
            {
                // The half step centres each tile in its slot: with 0.95 wide tiles the centres
                // run from -3.325 to 3.325, filling the span between the post centres.
                float x = -postX + tile * (i + 0.5f);
                Box(b.Root, "archBanner", Tags.Untagged, new Vector3(x, top, 0), new Vector3(tile, 0.8f, 0.2f), i % 2 == 0 ? b.Mats.finishMatA : b.Mats.finishMatB);
                // Materials are swapped against the banner tile above, so the two rows alternate
                // in opposite order.
                RoadMark(b.Root, "finishStrip", new Vector3(x, 0, 0), new Vector2(tile, 0.8f), i % 2 == 0 ? b.Mats.finishMatB : b.Mats.finishMatA);
            }
        },
    };
}
