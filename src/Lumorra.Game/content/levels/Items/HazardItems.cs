/*
 * Defines the level items that hinder or push things about, each as a template holding its name,
 * its parameters with default and limits, and a Build step that adds objects under b.Root. Each
 * read of a property creates a new template. Build takes its values from b.Args and its materials
 * from b.Theme or b.Mats, with positions relative to the item's root. The conveyor alone also has
 * a CheckSpot, because its balls restart at a fixed world x.
 */
using System.Numerics;
using Lumorra.Engine;
using static Lumorra.Game.Content.Levels.Parts;

namespace Lumorra.Game.Content.Levels;

/// <summary>Enemies, breakables, grenades and the ball conveyor.</summary>
static class HazardItems
{
    /// <summary>The conveyor's balls restart at this world x, so the conveyor must straddle x = 0.</summary>
    public const float ConveyorStartX = -6.5f;

    public static ItemTemplate Enemy => new()
    {
        Name = "enemy",
        Doc = "A spiked enemy (tag \"Enemy\") floating at its offset: touching it costs life. With \"withTarget\" a lantern beside the path, \"destroyTarget\", goes with it when it is hit.",
        Params = new[]
        {
            ItemParam.Number("size", 1.0f, 0.5, 2.0, "Diameter of the spiked ball."),
            ItemParam.Flag("withTarget", false, "Adds the \"destroyTarget\" lantern that the enemy's destroy-reference removes."),
        },
        Build = b =>
        {
            float s = b.Args.Number("size");
            // The size scales this child rather than the root, so collider and spikes grow with
            // the ball while the lantern, a child of the root, keeps its own size and distance.
            var enemy = Child(b.Root, "Enemy", Tags.Enemy, scale: new Vector3(s));
            Mesh(enemy, MeshShape.Sphere, b.Theme.spikesEnemyMat);
            enemy.AddComponent<SphereCollider>().Radius = 0.55f;
            Box(enemy, "spike", Tags.Untagged, Vector3.Zero, new Vector3(1.5f, 0.16f, 0.16f), b.Theme.spikesEnemyMat, euler: new Vector3(0, 0, 45));
            Box(enemy, "spike", Tags.Untagged, Vector3.Zero, new Vector3(1.5f, 0.16f, 0.16f), b.Theme.spikesEnemyMat, euler: new Vector3(0, 0, -45));
            Box(enemy, "spike", Tags.Untagged, Vector3.Zero, new Vector3(0.16f, 0.16f, 1.5f), b.Theme.spikesEnemyMat);
            if (b.Args.Flag("withTarget"))
            {
                var target = Child(b.Root, "destroyTarget", position: new Vector3(4.2f, 0, 0));
                // Centre and height together put the top of the post at the item's own height and
                // its foot 1 unit below the road, which lies at -PathHeight.
                Box(target, "lanternPost", Tags.Untagged, new Vector3(0, -PathHeight / 2 - 0.5f, 0), new Vector3(0.2f, PathHeight + 1f, 0.2f), b.Mats.sceneryMat);
                Ball(target, "lanternLight", Tags.Untagged, new Vector3(0, 0.6f, 0), 0.6f, b.Mats.perfectMat);
            }
        },
    };

    public static ItemTemplate Breakable => new()
    {
        Name = "breakable",
        Doc = "A breakable crystal (tag \"enemy\") under its own parent: a hit bursts it and costs life; a bullet destroys it.",
        Params = new[] { ItemParam.Number("size", 0.8f, 0.4, 1.6, "Edge of the crystal.") },
        Build = b =>
        {
            float s = b.Args.Number("size");
            // This is Tags.enemy, a different constant from the Tags.Enemy on the spiked ball,
            // which is the one StopEnemy tests for.
            Box(b.Root, "crystal", Tags.enemy, Vector3.Zero, new Vector3(s), b.Theme.spikesEnemyMat, solid: true, euler: new Vector3(45, 45, 0));
        },
    };

    public static ItemTemplate Grenade => new()
    {
        Name = "grenade",
        Doc = "A grenade that blasts the loose crates around it away when the ring (tag \"Player\") touches it. The crates float beside the path, clear of every ring size.",
        Params = new[] { ItemParam.Integer("crates", 4, 0, 8, "Loose crates (tag \"pushablecolorful\") around the grenade.") },
        Build = b =>
        {
            var g = Ball(b.Root, "grenade", Tags.Untagged, Vector3.Zero, 0.8f, b.Mats.grenadeMat, trigger: true);
            Box(g, "grenadePin", Tags.Untagged, new Vector3(0, 0.55f, 0), new Vector3(0.2f, 0.25f, 0.2f), b.Mats.coinMat);
            int n = b.Args.Integer("crates");
            for (int i = 0; i < n; i++)
            {
                // Crates fill left and right in turn, two to a row. With 8 crates, number 7 goes
                // right in row 3, at (2.8, 0.1, 1.5). Rows are 0.9 apart for crates 0.8 wide,
                // which leaves a gap of 0.1, and odd rows sit 0.9 higher.
                float side = i % 2 == 0 ? -1 : 1;
                int row = i / 2;
                var crate = Box(b.Root, "crate", Tags.pushablecolorful, new Vector3(side * 2.8f, -0.8f + 0.9f * (row % 2), -1.2f + 0.9f * row), new Vector3(0.8f), b.Mats.crateMat, solid: true);
                var rb = crate.AddComponent<Rigidbody>();
                // Without gravity the crates hang where they are placed until something pushes
                // them; the drag then slows them down.
                rb.UseGravity = false;
                rb.Drag = 1.5f;
            }
        },
    };

    public static ItemTemplate Conveyor => new()
    {
        Name = "conveyor",
        Doc = "A belt across the road with balls (tag \"pushablewhite\") rolling to the right; at the end marker \"right_Cube\" they restart at x = −6.5. Rolls below every ring size. Must sit on a forward run at x = 0.",
        Params = new[] { ItemParam.Integer("balls", 6, 1, 12, "Number of balls on the belt.") },
        CheckSpot = (spot, _) =>
            !spot.OnForwardRun ? "a conveyor must sit on a forward (+z) run: its balls roll along world +x"
            : MathF.Abs(spot.Point.X + spot.Offset.X) > 0.5f ? $"a conveyor must straddle x = 0 (its balls restart at x = {ConveyorStartX}); this spot is at x = {spot.Point.X + spot.Offset.X:0.##}"
            : null,
        Build = b =>
        {
            float road = -PathHeight;
            Box(b.Root, "belt", Tags.Untagged, new Vector3(0, road + 0.06f, 0), new Vector3(14.6f, 0.12f, 1.2f), b.Mats.conveyorMat);
            var end = Box(b.Root, "right_Cube", Tags.Untagged, new Vector3(7.1f, road + 0.6f, 0), new Vector3(0.4f, 1.2f, 1.4f), b.Mats.conveyorMat, trigger: true);
            end.GetComponent<BoxCollider>()!.IsTrigger = true;
            int n = b.Args.Integer("balls");
            // The stretch the balls are spread over: 7.1 - 0.4 + 6.5 = 13.2, ending short of the
            // end marker's near face at x = 6.9.
            float span = 7.1f - 0.4f - ConveyorStartX;
            for (int i = 0; i < n; i++)
            {
                // Multiplying by span first keeps the division in floating point; i / n alone
                // would be 0 for every ball. Six balls stand 2.2 apart, from -6.5 to 4.5, so none
                // starts at the end marker. The height is the belt's top, 0.12 above the road,
                // plus the ball's radius of 0.3.
                var ball = Ball(b.Root, "ball", Tags.pushablewhite, new Vector3(ConveyorStartX + span * i / n, road + 0.12f + 0.3f, 0), 0.6f, b.Mats.conveyorBallMat, solid: true);
                // A kinematic body is not moved by gravity or collisions, so the balls move only
                // when code moves them.
                ball.AddComponent<Rigidbody>().IsKinematic = true;
            }
        },
    };
}
