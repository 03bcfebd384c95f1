/*
 * Defines the item templates for characters, crowds, facing volumes and pucks. A template pairs
 * its parameters with checks that report a designer's mistakes and a Build function that makes the
 * objects under b.Root from the checked arguments. Character and Crowd share the hat and tool
 * parameters, their check and the figure builder, while a facing volume and a puck act on a
 * character in play through their tags and colliders. The properties return a new template on each
 * read, so nothing is kept in them between reads.
 */
using static Lumorra.Game.Content.Levels.Items.Parts;

namespace Lumorra.Game.Content.Levels.Items;

/// <summary>The animated computer characters beside the road, the dancing crowd and the pucks that knock characters over.</summary>
static class CharacterItems
{
    static CharacterAnimations Anims => CharacterAnimations.Shipped;
    /// <summary>
    /// Taken from the enum so that a path name accepted as a choice can be turned back with
    /// Enum.Parse in Character's Build.
    /// </summary>
    static readonly string[] s_pathNames = Enum.GetNames<pathCustomTween.CustomPathTypes>();

    /// <summary>
    /// Shared by Character and Crowd, as is Tools, so a change here alters both items.
    /// </summary>
    static ItemParam Hats => ItemParam.ChoiceList("hats", CharacterFigures.HatKinds,
        "The hats the level number picks from (in order); the accessory rule needs at least one, and with two or more also tool 3 (with four or more tool 0, with five or more tool 2).",
        CharacterFigures.HatKinds);
    static ItemParam Tools => ItemParam.ChoiceList("tools", CharacterFigures.ToolKinds, "The tools held in the right hand, in order.", CharacterFigures.ToolKinds);

    /// <summary>
    /// Looks only at how many hats and tools there are, not which. It yields at most one problem,
    /// and none when Missing returns null.
    /// </summary>
    static IEnumerable<(string, string)> CheckAccessories(ItemArgs a)
    {
        var hats = a.List("hats");
        var wrong = AiAccessories.Missing(hats.Length, a.List("tools").Length, DancingEnemyAnimatorHandler.hammerOrRinge);
        // The problem is pinned to the list the designer has to change: "hats" when there are
        // none, otherwise "tools", as the number of hats decides which tools are needed.
        if (wrong != null) yield return (hats.Length == 0 ? "hats" : "tools", "the character " + wrong);
    }

    public static ItemTemplate Character => new()
    {
        Name = "character",
        GlidePathParam = "glidePath",
        Figures = _ => 1,
        Doc = "An animated computer character standing beside the road (the item's origin at its feet' height is the road, 2.5 below the path). It turns between its facing poses in \"left\"/\"right\" volumes, falls when a \"puck\" strikes it, and everyone dances after a hit or a game over.",
        Params = new[]
        {
            ItemParam.Number("yaw", 180f, -360, 360, "Which way the character faces, in degrees, relative to the direction of travel (180 faces the oncoming ring)."),
            ItemParam.Text("restClip", "left", "The clip of its rest pose, the \"left\" state (a clip of content/animation/clips, e.g. \"left\" or \"wave\")."),
            Hats, Tools,
            ItemParam.Flag("stand", true, "Whether it stands on a small round stage (beside the road there is no ground); false for a character on the road."),
            ItemParam.Choice("glidePath", "none", "A glide path of this level (a \"glidePath\" item, its points at the character's feet) to walk around, facing the ring; \"none\" stands still.", s_pathNames),
            ItemParam.Integer("startPoint", 0, 0, 31, "Index of the first point of the glide path aimed at."),
            ItemParam.Number("glideRate", 2f, 0.1, 10, "Share of the gap to the aimed point closed per second."),
        },
        CheckInLevel = (p, def, sink) =>
        {
            // This check needs the whole level, because the glide path is another item in it. It
            // is skipped for "none", which refers to no path.
            if (p.Args.Choice("glidePath") != "none") LivingSceneryItems.CheckPathReference(p, def, sink, "glidePath", "startPoint");
        },
        CheckArgs = a =>
        {
            // Made into a list so that a wrong clip name can be added, and both kinds of problem
            // are reported in one go.
            var list = CheckAccessories(a).ToList();
            var rest = a.Text("restClip");
            // Build passes over an unknown clip without a word and keeps the usual "left" pose, so
            // this is where a misspelt name comes to light.
            if (Anims.Clip(rest) == null) list.Add(("restClip", $"no clip named \"{rest}\" (clips: {string.Join(", ", Anims.Clips.Keys.Order())})"));
            return list;
        },
        Build = b =>
        {
            // Lowered by PathHeight so that the feet are at road level, as the item's origin is on
            // the path. The yaw sits on this parent and the figure is built beneath it.
            var place = Child(b.Root, "aiCharacter", position: new Vector3(0, -PathHeight, 0), euler: new Vector3(0, b.Args.Number("yaw"), 0));
            var f = CharacterFigures.Build(place, "smartAiCharacter", b.Mats.characterMat, Anims.Character, 1.8f, b.Args.List("hats"), b.Args.List("tools"));
            // Beside the road there is no ground: the character stands on a small round stage that goes where it goes.
            if (b.Args.Flag("stand")) CharacterFigures.Stand(f.Root, new Vector3(CharacterFigures.StandWidth, CharacterFigures.StandHalfHeight, CharacterFigures.StandWidth), MeshShape.Cylinder, b.Mats.trackMat);
            if (Anims.Clip(b.Args.Text("restClip")) is { } rest) f.Animator.OverrideClip("left", rest);
            var handler = f.Root.AddComponent<SmartAiEnemyAnimatorHandler>();
            handler.ai_Hats = f.Hats;
            handler.ai_Tools = f.Tools;
            // Read from the built transform and not from the yaw argument, so it has to come after
            // the figure is placed under its parent.
            handler.initialRotationDirection = f.Root.Transform.EulerAngles.Y;
            var body = f.Root.AddComponent<BoxCollider>();
            // The centre is half the height of 1.8, so the box reaches from the feet to the top of
            // the figure. Change these together with the height given to CharacterFigures.Build.
            body.Center = new Vector3(0, 0.9f, 0);
            body.Size = new Vector3(0.8f, 1.8f, 0.8f);
            body.IsTrigger = true;
            if (b.Args.Choice("glidePath") is var path && path != "none")
            {
                var glide = f.Root.AddComponent<pathCustomTween>();
                glide.usePathTween = true;
                glide.canSelfRotate = false;
                glide.currentPathType = Enum.Parse<pathCustomTween.CustomPathTypes>(path);
                glide.startPoint = b.Args.Integer("startPoint");
                // Despite its name, moveTime gets a rate here: a larger glideRate makes the
                // character close the gap to its aimed point faster.
                glide.moveTime = b.Args.Number("glideRate");
                // Moving, it sweeps its body through the facing volumes itself.
                f.Root.AddComponent<Rigidbody>().IsKinematic = true;
            }
        },
    };

    /// <summary>
    /// Figures reports the same "count" that Build loops over; keep the two in step if the row ever
    /// gets other members.
    /// </summary>
    public static ItemTemplate Crowd => new()
    {
        Name = "crowd",
        Figures = a => a.Integer("count"),
        Doc = "A row of dancing spectators along the road side, facing the road, each in a colour of the level's palette.",
        Params = new[]
        {
            ItemParam.Integer("count", 6, 1, 12, "Number of spectators."),
            ItemParam.Number("spacing", 1.3f, 0.8, 4.0, "Distance between spectators along the path."),
            ItemParam.Number("yaw", -90f, -360, 360, "Which way they face, in degrees: −90 for a crowd on the right of the road, 90 on the left."),
            Hats, Tools,
        },
        CheckArgs = CheckAccessories,
        Build = b =>
        {
            int n = b.Args.Integer("count");
            float spacing = b.Args.Number("spacing");
            // The row is lowered to the road once, so members need only a place along it. Its
            // stage is as long as the distance between the outer members plus RowStandWidth: six
            // at 1.3 give 6.5 plus that width.
            var row = Child(b.Root, "crowd", position: new Vector3(0, -PathHeight, 0));
            // The row stands on one long stage, with room for the dancers' steps.
            CharacterFigures.Stand(row, new Vector3(CharacterFigures.RowStandWidth, CharacterFigures.StandHalfHeight * 2, (n - 1) * spacing + CharacterFigures.RowStandWidth), MeshShape.Cube, b.Mats.trackMat);
            for (int i = 0; i < n; i++)
            {
                // Centres the row on the item's spot: six members at a spacing of 1.3 stand from
                // −3.25 to 3.25, and a single one stands at 0.
                var member = Child(row, "crowdMember", position: new Vector3(0, 0, (i - (n - 1) / 2f) * spacing), euler: new Vector3(0, b.Args.Number("yaw"), 0));
                // Heights vary a little along the row, so it reads as a crowd rather than a copy.
                float height = 1.62f + 0.22f * ((i * 7) % 5) / 4f;
                // The heights run 1.62, 1.73, 1.84, 1.675, 1.785 and then repeat. They depend only
                // on the index, so a level looks the same each time it is built.
                var f = CharacterFigures.Build(member, "crowdCharacter", b.Mats.crowdMat, Anims.Crowd, height, b.Args.List("hats"), b.Args.List("tools"));
                var dancer = f.Root.AddComponent<DancingEnemyAnimatorHandler>();
                dancer.ai_Hats = f.Hats;
                dancer.ai_Tools = f.Tools;
            }
        },
    };

    /// <summary>
    /// CheckSpot measures from the volume's near edge, not its centre. At the default width of 0.6
    /// an offset of 2.4 leaves 2.1 and is refused, while 2.6 leaves 2.3 and passes; a placement
    /// without an offset is refused too. The volume is 4 high and centred 1 above the road, so it
    /// reaches from 1 below the road to 3 above it.
    /// </summary>
    public static ItemTemplate FacingVolume => new()
    {
        Name = "facingVolume",
        Doc = "An invisible volume beside the road, tagged \"left\" or \"right\": a character walking a glide path through it turns to its other facing pose. Keep it clear of the ring's way (it steers the ring too).",
        Params = new[]
        {
            ItemParam.RequiredChoice("tag", "\"left\" (the character turns to its \"right\" pose) or \"right\" (to its \"left\" pose).", Tags.left, Tags.right),
            ItemParam.Number("width", 0.6f, 0.1, 10, "Size across the path."),
            ItemParam.Number("depth", 3f, 0.1, 20, "Size along the path."),
        },
        CheckSpot = (spot, args) => MathF.Abs(spot.Offset.X) - args.Number("width") / 2 < 2.2f
            ? "a facing volume must stand beside the road, at least 2.2 from the path (the ring steers by \"left\" and \"right\" volumes)" : null,
        Build = b => Volume(b.Root, "facing_" + b.Args.Choice("tag"), b.Args.Choice("tag"),
            new Vector3(b.Args.Number("width"), 4f, b.Args.Number("depth")), new Vector3(0, -PathHeight + 1f, 0)),
    };

    public static ItemTemplate PuckItem => new()
    {
        Name = "puck",
        Doc = "A puck (tag \"puck\") floating beside the path: a ring grown large enough to touch it sends it flying toward its aim point, and a character standing there falls over. Give it an offset so that only a grown ring reaches it.",
        Params = new[]
        {
            ItemParam.Number("aimRight", 3.1f, -20, 20, "Where it flies when struck: this far to the right of the puck (negative: left)…"),
            ItemParam.Number("aimAhead", 12f, 0, 40, "…and this far ahead along the direction of travel. Stand a character there."),
            ItemParam.Number("speed", 30f, 5, 60, "Its speed when struck, in units per second (faster than the ring, so the fall is seen ahead of it)."),
        },
        Build = b =>
        {
            var puck = Child(b.Root, "puck", Tags.puck);
            Mesh(Child(puck, "puckDisc", scale: new Vector3(0.55f, 0.1f, 0.55f)), MeshShape.Cylinder, CharacterFigures.PuckMaterial);
            // The band is slightly wider than the disc and much thinner, so it shows as a stripe
            // around the rim instead of being hidden inside the disc.
            Mesh(Child(puck, "puckBand", scale: new Vector3(0.57f, 0.035f, 0.57f)), MeshShape.Cylinder, b.Mats.coinMat);
            puck.AddComponent<SphereCollider>().Radius = 0.3f;
            var p = puck.AddComponent<Puck>();
            // The height part is 0, so the aim is level. With the defaults the aim point is about
            // 12.4 away, which at a speed of 30 takes some 0.4 seconds.
            p.kickDirection = new Vector3(b.Args.Number("aimRight"), 0, b.Args.Number("aimAhead"));
            p.kickSpeed = b.Args.Number("speed");
        },
    };
}
