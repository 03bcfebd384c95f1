using static Lumorra.Game.Content.Levels.Items.Parts;

namespace Lumorra.Game.Content.Levels.Items;

/// <summary>Enemies, breakables, grenades and the ball conveyor.</summary>
static class HazardItems
{
    /// <summary>The conveyor's balls restart at this world x, so the conveyor must straddle x = 0.</summary>
    public const float ConveyorStartX = -6.5f;

    public static ItemTemplate Enemy => new()
    {
        Name = "enemy",
        Doc = "An enemy (tag \"Enemy\"): touching it costs life and slows the ring. \"ball\" is a spiked ball floating at its offset; \"ring\" and \"square\" are a hoop or a frame around the path that take a random size from 0.7 to 2.5 when the level starts: a ring passes through a large one while it is small, around a small one while it is large. With \"withTarget\" a lantern beside the path, \"destroyTarget\", goes with it when it is hit.",
        Params = new[]
        {
            ItemParam.Choice("shape", "ball", "\"ball\" (spiked ball), \"ring\" (a hoop around the path) or \"square\" (a frame around the path); hoops and frames belong on the path, without an offset.", "ball", "ring", "square"),
            ItemParam.Number("size", 1.0f, 0.5, 2.0, "Diameter of the spiked ball."),
            ItemParam.Flag("withTarget", false, "Adds the \"destroyTarget\" lantern that the enemy's destroy-reference removes."),
        },
        CheckSpot = (spot, args) => args.Choice("shape") != "ball" && spot.Offset != Vector2.Zero
            ? "an enemy hoop or frame must sit on the path (offset [0, 0]): the ring passes through or around it" : null,
        Build = b =>
        {
            b.Root.AddComponent<EnemyHandler>();
            var enemy = b.Args.Choice("shape") switch
            {
                "ring" => EnemyHoop(b),
                "square" => EnemyFrame(b),
                _ => SpikedBall(b),
            };
            if (b.Args.Flag("withTarget"))
            {
                var target = Child(b.Root, "destroyTarget", position: new Vector3(4.2f, 0, 0));
                Box(target, "lanternPost", Tags.Untagged, new Vector3(0, -PathHeight / 2 - 0.5f, 0), new Vector3(0.2f, PathHeight + 1f, 0.2f), b.Mats.sceneryMat);
                Ball(target, "lanternLight", Tags.Untagged, new Vector3(0, 0.6f, 0), 0.6f, b.Mats.perfectMat);
                enemy.AddComponent<DestroyRefObj>().targetToDestroy = target;
            }
        },
    };

    static GameObject SpikedBall(ItemBuild b)
    {
        float s = b.Args.Number("size");
        var enemy = Child(b.Root, "Enemy", Tags.Enemy, scale: new Vector3(s));
        Mesh(enemy, MeshShape.Sphere, b.Theme.spikesEnemyMat);
        enemy.AddComponent<SphereCollider>().Radius = 0.55f;
        Box(enemy, "spike", Tags.Untagged, Vector3.Zero, new Vector3(1.5f, 0.16f, 0.16f), b.Theme.spikesEnemyMat, euler: new Vector3(0, 0, 45));
        Box(enemy, "spike", Tags.Untagged, Vector3.Zero, new Vector3(1.5f, 0.16f, 0.16f), b.Theme.spikesEnemyMat, euler: new Vector3(0, 0, -45));
        Box(enemy, "spike", Tags.Untagged, Vector3.Zero, new Vector3(0.16f, 0.16f, 1.5f), b.Theme.spikesEnemyMat);
        return enemy;
    }

    /// <summary>
    /// A hoop around the path, hole axis along the path, the player's own torus (<see cref="PlayerRig.CircleMesh"/>)
    /// sized on its first frame. Its rim spans the ring's share of its size from the path, so every drawn size
    /// leaves a way: through it for sizes from about 1.2 (the smallest ring fits), around it up to about 1.9.
    /// </summary>
    static GameObject EnemyHoop(ItemBuild b)
    {
        // The thickness along the path stays 0.7 while the size changes.
        var hoop = Child(b.Root, "Enemy", Tags.Enemy, euler: new Vector3(90, 0, 0), scale: new Vector3(1f, 0.7f, 1f));
        Mesh(hoop, PlayerRig.CircleMesh, b.Theme.spikesEnemyMat);
        hoop.AddComponent<CompoundCollider>().SetParts(PlayerRig.CircleCollider);
        hoop.AddComponent<enemyRing>();
        EnemyStripe(hoop, b.Mats.hazardMarkMat, square: false);
        SizeMarks.Build(hoop, b.Mats.markerMat, holeAlongY: true, outerShare: PlayerController.RimOuter, innerShare: PlayerController.RimInner);
        return hoop;
    }

    /// <summary>
    /// The enemies' mark that is not a colour: a dark groove round the middle of the rim of a hoop or frame, standing
    /// a little proud of it along the path (never beyond the rim, so the size it asks for reads the same). Drawn only,
    /// one piece, so a track full of enemies stays within its draw budget.
    /// </summary>
    static void EnemyStripe(GameObject enemy, Material mark, bool square)
    {
        var stripe = Child(enemy, "enemyStripe", Tags.Untagged);
        if (square)
        {
            // Bars 0.06 thick drawn 0.47 out: scaled onto the frame's centreline (0.425), and deeper than its 0.15 (hole axis z).
            stripe.Transform.LocalScale = new Vector3(0.904f, 0.904f, 3.2f);
            Mesh(stripe, MeshShape.SquareFrame(0.06f), mark);
        }
        else
        {
            // A tube 0.06 thick round 0.47: scaled onto the hoop's centreline (0.425), and longer along the path
            // (hole axis y) than the hoop's own 0.15.
            stripe.Transform.LocalScale = new Vector3(0.904f, 3.2f, 0.904f);
            Mesh(stripe, MeshShape.Torus(0.06f), mark);
        }
    }

    /// <summary>A square frame around the path, like the square ring (outer side 1, bars 0.15), sized on its first frame; depth 0.5 stays.</summary>
    static GameObject EnemyFrame(ItemBuild b)
    {
        var frame = Child(b.Root, "Enemy", Tags.Enemy, scale: new Vector3(1f, 1f, 0.5f));
        Mesh(frame, PlayerRig.SquareMesh, b.Theme.spikesEnemyMat);
        frame.AddComponent<CompoundCollider>().SetParts(PlayerRig.SquareCollider);
        frame.AddComponent<enemySquare>();
        EnemyStripe(frame, b.Mats.hazardMarkMat, square: true);
        // The marks stand on the diagonals, where the frame's corners are √2 farther out than its sides.
        SizeMarks.Build(frame, b.Mats.markerMat, holeAlongY: false, outerShare: PlayerController.RimOuter * MathF.Sqrt(2f), innerShare: PlayerController.RimInner * MathF.Sqrt(2f));
        return frame;
    }

    public static ItemTemplate Breakable => new()
    {
        Name = "breakable",
        Doc = "A breakable crystal (tag \"enemy\") under its own parent: a hit bursts it into fragments and costs life (the ring keeps its speed); a bullet destroys it. It breaks with the sound of glass, a louder one from size 1.2.",
        Params = new[] { ItemParam.Number("size", 0.8f, 0.4, 1.6, "Edge of the crystal.") },
        Build = b =>
        {
            float s = b.Args.Number("size");
            b.Root.AddComponent<EnemyHandler>();
            var crystal = Box(b.Root, "crystal", Tags.enemy, Vector3.Zero, new Vector3(s), b.Theme.spikesEnemyMat, solid: true, euler: new Vector3(45, 45, 0));
            crystal.AddComponent<MeshExplosion>().FragmentCount = 14;
            crystal.AddComponent<BreakSound>().material = BreakSound.CrystalOf(s);
        },
    };

    /// <summary>Crates are heavy enough that a blast sends them off at a few metres a second, not out of sight.</summary>
    const float CrateMass = 25f;

    public static ItemTemplate Grenade => new()
    {
        Name = "grenade",
        ExtraPieces = a => a.Integer("crates"),
        Doc = "A grenade that blasts the loose crates around it away when the ring (tag \"Player\") touches it; it is harmless to the ring and blasts again at every touch. The crates float beside the path, clear of every ring size; clean-up volumes further out remove the crates that fly into them.",
        Params = new[] { ItemParam.Integer("crates", 4, 0, 8, "Loose crates (tag \"pushablecolorful\") around the grenade.") },
        Build = b =>
        {
            var g = Ball(b.Root, "grenade", Tags.Untagged, Vector3.Zero, 0.8f, b.Mats.grenadeMat, trigger: true);
            g.AddComponent<Grenade>();
            Box(g, "grenadePin", Tags.Untagged, new Vector3(0, 0.55f, 0), new Vector3(0.2f, 0.25f, 0.2f), b.Mats.coinMat);
            int n = b.Args.Integer("crates");
            for (int i = 0; i < n; i++)
            {
                float side = i % 2 == 0 ? -1 : 1;
                int row = i / 2;
                var crate = Box(b.Root, "crate", Tags.pushablecolorful, new Vector3(side * 2.8f, -0.8f + 0.9f * (row % 2), -1.2f + 0.9f * row), new Vector3(0.8f), b.Mats.crateMat, solid: true);
                var rb = crate.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                rb.Drag = 1.5f;
                rb.Mass = CrateMass;
            }
            for (int side = -1; side <= 1; side += 2)
            {
                var cleanUp = Volume(b.Root, "cleanUpVolume", Tags.Untagged, new Vector3(0.6f, 10f, 10f), new Vector3(side * 7f, 0, 0));
                cleanUp.AddComponent<DestroyDragable>();
            }
        },
    };

    /// <summary>Bullets fly this fast (the impulse of a shot on the bullet's unit mass) and live 4 s.</summary>
    public const float BulletSpeed = 20f, BulletRange = BulletSpeed * 4f, BulletRadius = 0.225f;
    /// <summary>The cannon's muzzle beside the road, in the pad's frame.</summary>
    static readonly Vector3 Muzzle = new(-3.4f, -PathHeight + 1.2f, 0.3f);

    public static ItemTemplate Launcher => new()
    {
        Name = "launcher",
        Doc = "A launch pad across the path with a cannon beside the road: when the ring rolls through it, the cannon fires a bullet straight at the next breakable (tag \"enemy\") ahead, which it destroys before the ring gets there. The checker wants a breakable within the bullet's reach and a clear line to it.",
        Build = b =>
        {
            var pad = Volume(b.Root, "bulletLauncher", Tags.Untagged, new Vector3(8f, 8f, 0.4f));
            var launcher = pad.AddComponent<BulletLauncher>();
            RoadMark(b.Root, "launchStrip", Vector3.Zero, new Vector2(3f, 0.3f), b.Mats.coinMat);
            var barrel = Child(b.Root, "cannon", position: new Vector3(-3.4f, -PathHeight + 0.6f, 0), euler: new Vector3(70, 0, 0), scale: new Vector3(0.5f, 0.6f, 0.5f));
            Mesh(barrel, MeshShape.Cylinder, b.Mats.grenadeMat);
            launcher.bulletSpawn = Child(b.Root, "bulletSpawn", position: Muzzle);
        },
    };

    /// <summary>
    /// Aims every launcher of a built level at the first breakable placed after it within the bullet's reach:
    /// the aim point lies behind the muzzle, as far as the bullet flies in a second, so the shot goes straight at
    /// the crystal at <see cref="BulletSpeed"/>. Positions are in the level root's frame (the items' parent is unmoved).
    /// </summary>
    public static void AimLaunchers(IReadOnlyList<(Placement Placement, GameObject Root)> built)
    {
        for (int i = 0; i < built.Count; i++)
        {
            var launcher = built[i].Root.GetComponentInChildren<BulletLauncher>();
            if (launcher?.bulletSpawn == null) continue;
            var muzzle = launcher.bulletSpawn.Transform.Position;
            GameObject? target = null;
            float best = float.MaxValue;
            foreach (var (p, root) in built)
            {
                if (p.Template.Name != "breakable") continue;
                var crystal = root.Transform.Find("crystal")?.GameObject;
                if (crystal == null) continue;
                var at = crystal.Transform.Position;
                float ahead = Vector3.Dot(at - built[i].Root.Transform.Position, built[i].Root.Transform.Forward);
                float dist = Vector3.Distance(at, muzzle);
                if (ahead > 1f && dist <= BulletRange && ahead < best) { best = ahead; target = crystal; }
            }
            if (target == null) continue;
            var dir = Vector3.Normalize(target.Transform.Position - muzzle);
            var aim = Child(built[i].Root, "bulletAim");
            aim.Transform.Position = muzzle - dir * BulletSpeed;
            launcher.bulletAim = aim;
            launcher.target = target;
        }
    }

    public static ItemTemplate Conveyor => new()
    {
        Name = "conveyor",
        ExtraPieces = a => a.Integer("balls"),
        Doc = "A belt across the road with balls (tag \"pushablewhite\") rolling to the right; at the end marker \"right_Cube\" they restart at x = −6.5. With \"enemies\" some of the balls are spiked enemies (tag \"Enemy\") that pop at the end marker instead. Rolls below every ring size. Must sit on a forward run at x = 0.",
        Params = new[]
        {
            ItemParam.Integer("balls", 6, 1, 12, "Number of balls on the belt."),
            ItemParam.Integer("enemies", 0, 0, 12, "How many of the balls are spiked enemies, popped (+1) by the end marker."),
        },
        CheckSpot = (spot, args) =>
            !spot.OnForwardRun ? "a conveyor must sit on a forward (+z) run: its balls roll along world +x"
            : MathF.Abs(spot.Point.X + spot.Offset.X) > 0.5f ? $"a conveyor must straddle x = 0 (its balls restart at x = {ConveyorStartX}); this spot is at x = {spot.Point.X + spot.Offset.X:0.##}"
            : args.Integer("enemies") > args.Integer("balls") ? "a conveyor cannot carry more enemies than balls"
            : null,
        Build = b =>
        {
            float road = -PathHeight;
            Box(b.Root, "belt", Tags.Untagged, new Vector3(0, road + 0.06f, 0), new Vector3(14.6f, 0.12f, 1.2f), b.Mats.conveyorMat);
            var end = Box(b.Root, "right_Cube", Tags.Untagged, new Vector3(7.1f, road + 0.6f, 0), new Vector3(0.4f, 1.2f, 1.4f), b.Mats.conveyorMat, trigger: true);
            end.GetComponent<BoxCollider>()!.IsTrigger = true;
            end.AddComponent<StopEnemy>();
            int n = b.Args.Integer("balls"), enemies = b.Args.Integer("enemies");
            float span = 7.1f - 0.4f - ConveyorStartX;
            for (int i = 0; i < n; i++)
            {
                bool enemy = i < enemies;
                var ball = Ball(b.Root, "ball", enemy ? Tags.Enemy : Tags.pushablewhite, new Vector3(ConveyorStartX + span * i / n, road + 0.12f + 0.3f, 0), 0.6f,
                    enemy ? b.Theme.spikesEnemyMat : b.Mats.conveyorBallMat, solid: true);
                ball.AddComponent<Rigidbody>().IsKinematic = true;
                ball.AddComponent<BallsMoveForward>();
            }
        },
    };
}
