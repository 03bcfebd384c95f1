/*
 * Defines the templates for scenery that moves. Each template pairs its parameters with a Build
 * step that hangs pieces under the placement's root, shapes them with one of the look helpers
 * further down and adds the components that move them, set from the arguments. Glide paths and
 * gliders are separate placements joined only by a path name, so the level checks have to prove
 * that the name exists and is unique. The look helpers add meshes and no behaviour, and take their
 * materials from SceneryLook, whose instances are shared by all the pieces that use them.
 */
using static Lumorra.Game.Content.Levels.Items.Parts;

namespace Lumorra.Game.Content.Levels.Items;

/// <summary>
/// Scenery that moves: named glide paths and the pieces that glide along them, spinners, sliding flower gears,
/// pulsing balloons, a background row that drifts and leap-frogs, and the colour flow that makes the buildings
/// glow. None of it is solid. Levels are copied into the game scene at the world origin, so level space is world
/// space; pieces that tween to a world coordinate (the flower gear) take it from their place in the level.
/// </summary>
static class LivingSceneryItems
{
    /// <summary>Names a glide path can have: the shapes a glider chooses from, spelled as they are.</summary>
    static readonly string[] s_pathNames = Enum.GetNames<pathCustomTween.CustomPathTypes>();
    /// <summary>
    /// These spellings are compared letter for letter in SetAxis, so an axis added here needs a
    /// case there too.
    /// </summary>
    static readonly string[] s_axes = { "x", "y", "z" };

    /// <summary>
    /// Each read of this property makes a new template, as with the others in this class; the
    /// catalog reads it once and keeps that instance.
    /// </summary>
    public static ItemTemplate GlidePath => new()
    {
        Name = "glidePath",
        Doc = "A named glide path: an ordered list of points that the level's gliders (and characters on glide paths) aim at one a second, wrapping from the last to the first. Points are relative to the placement, in its frame (+x right of the path, +y up, +z ahead). One path per name in a level.",
        Params = new[]
        {
            ItemParam.RequiredChoice("name", "The path's name: the shape gliders ask for.", s_pathNames),
            ItemParam.RequiredPoints("points", 1, 32, "The points, in order (1 to 32). A single point makes a glider settle there."),
        },
        Build = b =>
        {
            // The path is only data on the placement's root: it draws nothing, and the points go
            // in as given, relative to the placement, with no conversion to level space here.
            var path = b.Root.AddComponent<TweenPath>();
            path.pathName = b.Args.Choice("name");
            path.nodes = b.Args.Points("points");
        },
        CheckInLevel = (p, def, sink) =>
        {
            // Looks up the first path in level order with this name. The placement being checked
            // is itself in the list, so First finds at least that one. Of three paths with one
            // name, the second and third are each reported against the first, and the first is not
            // reported.
            string name = p.Args.Choice("name");
            var first = def.Items.First(o => o.Template.Name == "glidePath" && o.Args.Choice("name") == name);
            if (!ReferenceEquals(first, p)) sink.Add(p.JsonPath + ".params.name", $"another glide path is already named \"{name}\" ({first.JsonPath})");
        },
    };

    public static ItemTemplate Glider => new()
    {
        Name = "glider",
        GlidePathParam = "path",
        Doc = "A floating piece of scenery that glides around the level's glide path of the chosen name, spinning about its own axis or turning to face the ring; with \"glide\" off it only spins.",
        Params = new[]
        {
            ItemParam.Choice("look", "lantern", "\"lantern\", \"gem\" or \"saucer\".", "lantern", "gem", "saucer"),
            ItemParam.Number("size", 1.2f, 0.2, 8, "Size of the piece."),
            ItemParam.Choice("path", "circlePath", "Name of the glide path to follow (a \"glidePath\" item of this level).", s_pathNames),
            ItemParam.Integer("startPoint", 0, 0, 31, "Index of the first point aimed at; below the path's number of points."),
            ItemParam.Flag("glide", true, "Glide along the path; off: stay and spin."),
            ItemParam.Flag("selfRotate", true, "Spin about its own axis while gliding; off: keep facing the ring."),
            ItemParam.Choice("axis", "z", "Axis of the spin.", s_axes),
            ItemParam.Number("rate", 1f, 0.1, 10, "Glide rate: the share of the gap to the aimed point closed per second (1 closes about 64 %)."),
        },
        Build = b =>
        {
            // The piece and its motion sit on a child, so the root stays the plain anchor that
            // marks the placement.
            var piece = Make.Child(b.Root, "glider");
            GliderLook(piece, b.Args.Choice("look"), b.Args.Number("size"));
            var glide = piece.AddComponent<pathCustomTween>();
            glide.usePathTween = b.Args.Flag("glide");
            glide.canSelfRotate = b.Args.Flag("selfRotate");
            // Parse accepts whatever the parameter check let through, because the allowed choices
            // are the names of this same enum.
            glide.currentPathType = Enum.Parse<pathCustomTween.CustomPathTypes>(b.Args.Choice("path"));
            // The parameter's own range ends at 31, the last index of the longest path allowed (32
            // points). Whether the index fits the path actually chosen is checked in CheckInLevel.
            glide.startPoint = b.Args.Integer("startPoint");
            glide.rotationDirection = b.Args.Choice("axis");
            glide.moveTime = b.Args.Number("rate");
            // The glider hands its spin to this one when it does not glide.
            var spin = piece.AddComponent<RotateContinueTween>();
            // The axis is set even though the component starts switched off, so it is ready when
            // the glider hands the spin over.
            SetAxis(spin, b.Args.Choice("axis"));
            // If this were left on, it would turn the piece alongside the glider's own rotation.
            spin.Enabled = false;
            piece.AddComponent<MoveTween>();
        },
        CheckInLevel = (p, def, sink) =>
        {
            // A glider that only spins needs no path, so its path name, even the default one, may
            // be missing from the level.
            if (p.Args.Flag("glide")) CheckPathReference(p, def, sink, "path", "startPoint");
        },
    };

    public static ItemTemplate Spinner => new()
    {
        Name = "spinner",
        Doc = "Spinning scenery: a \"windmill\" whose blades turn quickly about the path's direction, a \"wheel\" turning slowly about the chosen axis, or a \"snakeHead\" rolling about it (x unless another axis is given).",
        Params = new[]
        {
            ItemParam.Choice("kind", "windmill", "\"windmill\", \"wheel\" or \"snakeHead\".", "windmill", "wheel", "snakeHead"),
            ItemParam.Choice("axis", "default", "Axis of a wheel or a snake head: \"default\" (z for a wheel, x for a snake head), \"x\", \"y\" or \"z\".", "default", "x", "y", "z"),
            ItemParam.Number("size", 3f, 0.5, 20, "Overall size."),
            ItemParam.Number("delay", 0f, 0, 30, "Seconds before a wheel starts turning."),
        },
        Build = b =>
        {
            float size = b.Args.Number("size");
            string axis = b.Args.Choice("axis");
            // The root's origin is the ring's centre, so the ground lies PathHeight below it. The
            // spinners stand on this point, not at the height of the path.
            var ground = new Vector3(0, -PathHeight, 0);
            switch (b.Args.Choice("kind"))
            {
                case "wheel":
                    // The centre is 0.6 of the size above the ground and the rim reaches about
                    // 0.5, which leaves a gap under the wheel: at size 3 the centre is 1.8 up and
                    // the rim ends about 0.3 above the ground.
                    var wheel = Make.Child(b.Root, "wheel").SetLocalPosition(ground + new Vector3(0, size * 0.6f, 0));
                    WheelLook(wheel, size);
                    var turn = wheel.AddComponent<RotateContinueTween>();
                    // With "default" the component keeps the axis it starts with. A chosen axis
                    // goes through SetAxis, which also clears the other two, so the wheel does not
                    // turn about two axes at once.
                    if (axis != "default") SetAxis(turn, axis);
                    // The delay is read only here; a windmill or a snake head ignores it.
                    turn.delayy = b.Args.Number("delay");
                    wheel.AddComponent<ObjectRotateInXYZDirection>();
                    break;
                case "snakeHead":
                    // The skull is 0.7 of the size tall, so with its middle at 0.5 it floats 0.15
                    // of the size above the ground: 0.45 at size 3.
                    var head = Make.Child(b.Root, "snakeHead").SetLocalPosition(ground + new Vector3(0, size * 0.5f, 0));
                    SnakeHeadLook(head, size);
                    var roll = head.AddComponent<Snake_Head_Rotate>();
                    // Does the same as SetAxis, written out because this component is of another
                    // type.
                    if (axis != "default") { roll.x = axis == "x"; roll.y = axis == "y"; roll.z = axis == "z"; }
                    break;
                // The parameter allows three kinds, so what arrives here is "windmill". It reads
                // neither the axis nor the delay.
                default:
                    var mill = Make.Child(b.Root, "windmill").SetLocalPosition(ground);
                    var blades = WindmillLook(mill, size);
                    // Only the blades get the tween, so the post stands still.
                    blades.AddComponent<RotateTween>();
                    break;
            }
        },
    };

    public static ItemTemplate FlowerGear => new()
    {
        Name = "flowerGear",
        Doc = "A flower gear that slides sideways (along world x) by \"slide\" units from its place and back, \"time\" seconds each way.",
        Params = new[]
        {
            ItemParam.Number("slide", 3f, -40, 40, "How far it slides along world x, from its place."),
            ItemParam.Number("time", 2f, 0.2, 30, "Seconds each way."),
            ItemParam.Number("delay", 0f, 0, 30, "Seconds before it starts."),
            ItemParam.Number("size", 1.6f, 0.3, 10, "Size of the flower."),
        },
        Build = b =>
        {
            float size = b.Args.Number("size");
            var flower = Make.Child(b.Root, "flowerGear");
            FlowerLook(flower, size);
            // The tween takes a world coordinate to move to, not a distance. The root is already
            // placed when Build runs, so the flower's position can be read here: from x = 2 a
            // slide of 3 gives the target 5, and a slide of -3 gives -1.
            var slide = flower.AddComponent<MoveTweenForFlowerGears>();
            // The level's own space is the world's once it is copied in at the origin.
            slide.xPos = flower.Transform.Position.X + b.Args.Number("slide");
            slide._time = b.Args.Number("time");
            slide.delay = b.Args.Number("delay");
            flower.AddComponent<EmitParticlesOnKartBounce>();
        },
    };

    public static ItemTemplate Balloon => new()
    {
        Name = "balloon",
        Doc = "A balloon on a string that pulses (its scale jolts and springs back once a second).",
        Params = new[]
        {
            ItemParam.Choice("colour", "red", "\"red\", \"blue\" or \"green\".", "red", "blue", "green"),
            ItemParam.Number("size", 1.4f, 0.3, 8, "Size of the balloon."),
        },
        Build = b =>
        {
            // Balloon and string are both measured from this, so that they meet. At 1.4 the
            // balloon is 1.68 tall and its bottom is 0.84 below its middle; the string is 4.2 long
            // with its middle at -2.94, so its top is also at -0.84.
            float size = b.Args.Number("size");
            // The string is made as a sibling under the root, not as a child of the balloon, so
            // the balloon's uneven scale and its pulsing do not stretch it.
            var balloon = Make.Child(b.Root, "balloon").SetLocalScale(new Vector3(size, size * 1.2f, size))
                .AddMesh(MeshShape.Sphere, SceneryLook.Balloon(b.Args.Choice("colour")));
            balloon.AddComponent<punchScaleTween>();
            balloon.AddComponent<EmitParticlesOnBallBounce>();
            balloon.AddComponent<EmitParticlesOnLand>();
            // A string three balloons long hangs below it (the cylinder is 2 high).
            Make.Child(b.Root, "balloonString").SetLocalPosition(new Vector3(0, -size * 2.1f, 0)).SetLocalScale(new Vector3(0.03f, size * 1.5f, 0.03f))
                .AddMesh(MeshShape.Cylinder, SceneryLook.String);
        },
    };

    public static ItemTemplate BackgroundLoop => new()
    {
        Name = "bgLoop",
        ExtraPieces = a => a.Integer("panels"),
        Doc = "A row of skyline panels across the view (along world x) drifting toward −x for ever: a panel that drifts half a panel past the row's left end jumps to its right end. Place it on a forward run, well ahead of or beside the road. One per level.",
        Params = new[]
        {
            ItemParam.Integer("panels", 6, 2, 20, "Number of panels in the row."),
            ItemParam.Number("width", 8f, 1, 60, "Width of one panel."),
            ItemParam.Number("height", 10f, 1, 60, "Height of the tallest panel."),
            ItemParam.Number("speed", 1.5f, 0.1, 20, "Drift in units a second."),
        },
        Build = b =>
        {
            int n = b.Args.Integer("panels");
            float w = b.Args.Number("width"), h = b.Args.Number("height"), speed = b.Args.Number("speed");
            // The parameter holds only how fast the row drifts, from 0.1 up. The minus sign gives
            // the direction, toward -x, and the trigger at the left end depends on it.
            var row = Make.Child(b.Root, "bgLoop").SetLocalPosition(new Vector3(0, -PathHeight, 0)).With<BGRowDrift>(d => d.speed = -speed);
            // Middle of the first panel, chosen so that the row is centred on the placement. Six
            // panels 8 wide have their middles from -20 to 20 and their outer edges at -24 and 24.
            float left = -(n - 1) * w / 2;
            for (int i = 0; i < n; i++)
            {
                // Unscaled panel, so its 2-D box is the panel's width; the picture is a scaled child.
                var panel = Make.Child(row, "bgPanel").SetLocalPosition(new Vector3(left + i * w, h / 2, 0));
                // The box has the full height whatever the height of the picture, so short and
                // tall panels meet the trigger in the same way.
                var box = panel.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(w, h);
                box.IsTrigger = false;
                panel.AddComponent<Rigidbody2D>();
                panel.AddComponent<ObjectMoverInXYZDirection>();
                // Heights repeat every five panels and tones every three, so the same pair comes
                // back only after fifteen. The picture is lowered until its foot meets the bottom
                // of the panel: at height 10 and share 0.75 it is 7.5 tall, its middle sits at
                // -1.25 and its foot at -5. It is also 2 % wider than the panel, so neighbours
                // overlap and no gap shows between them.
                float tall = h * SceneryLook.SkylineHeights[i % SceneryLook.SkylineHeights.Length];
                Make.Child(panel, "bgPanelPicture").SetLocalPosition(new Vector3(0, tall / 2 - h / 2, 0)).SetLocalScale(new Vector3(w * 1.02f, tall, 1))
                    .AddMesh(MeshShape.Quad, SceneryLook.Skyline[i % SceneryLook.Skyline.Length]);
            }
            // A panel that touches the trigger jumps by the row's length less the overlap (see BGLooper). Touching when
            // its middle is half a jump left of the row's middle keeps the row swaying about where it was laid, its
            // middle within about half a panel either way. (Right against the first panel, the row started with a
            // jump and sat most of a panel off-centre.)
            float jump = w * n - w / n;
            // With six panels 8 wide the jump is 48 - 1.33 = 46.67. The trigger is 1.6 wide with
            // its middle at -28.13, so its right edge is at -27.33. A panel touches it when its
            // own middle is at -23.33, and the jump takes that middle to 23.33. The first panel
            // starts at -20, so it drifts 3.33 units before the first jump.
            var end = Make.Child(row, "bgLooper").SetLocalPosition(new Vector3(-jump / 2 - w / 2 - w * 0.1f, h / 2, 0));
            end.AddComponent<BoxCollider2D>().Size = new Vector2(w * 0.2f, h);
            // Has to be the number of panels built above, since the trigger's place was worked out
            // from a jump that depends on it.
            end.AddComponent<BGLooper>().numBGPanels = n;
        },
        CheckSpot = (spot, _) => spot.OnForwardRun ? null : "a \"bgLoop\" drifts along world x, so it must stand on a forward (+z) run",
        CheckInLevel = (p, def, sink) =>
        {
            // The first row in level order is accepted and each later one is reported.
            var first = def.Items.First(o => o.Template.Name == "bgLoop");
            if (!ReferenceEquals(first, p)) sink.Add(p.JsonPath, $"a level holds one \"bgLoop\" (the first is {first.JsonPath}): rows would send each other's panels away");
        },
    };

    public static ItemTemplate ColorFlow => new()
    {
        Name = "colorFlow",
        RestsWhenFar = false,
        Doc = "Makes every \"building\" of the level glow through a sequence of colours: each key of each gradient is one stop. \"arcade\" moves to the next stop every \"delay\" seconds, starting in a random gradient and running on through the following ones; \"story\" makes one change after \"delay\" seconds. One per level.",
        Params = new[]
        {
            ItemParam.RequiredGradients("gradients", "The gradients: arrays of \"#RRGGBB\" colour keys, in key order. The first key of the first gradient is the glow at the start. Keep them dark: the glow adds to the lit building."),
            ItemParam.Choice("mode", "arcade", "\"arcade\" (a stop every delay seconds) or \"story\" (one change).", "arcade", "story"),
            ItemParam.Number("delay", 15f, 0.5, 600, "Seconds between stops (arcade) or before the change (story)."),
            ItemParam.Number("speed", 5f, 0.1, 100, "Easing rate: the share of the remaining difference closed per second."),
        },
        Build = b =>
        {
            // The flow works through the theme's buildings material instead of looking up the
            // buildings, so where along the path it is placed does not matter to the colours.
            var flow = Make.Child(b.Root, "colorFlow").AddComponent<MeshColorChanger>();
            flow.buildingsMat = b.Mats.buildingsMat;
            // The level gives colours without positions; Spread adds the positions that a Gradient
            // needs.
            flow.allColorGradients = Array.ConvertAll(b.Args.Gradients("gradients"), keys => new Gradient(Spread(keys)));
            bool arcade = b.Args.Choice("mode") == "arcade";
            // The two flags are set from one value, so exactly one of them is true.
            flow.isArcadeMode = arcade;
            flow.isStoryMode = !arcade;
            // Both modes get the same delay, so the one parameter works whichever mode is chosen.
            flow.buildingColorChangingDelayArcade = flow.buildingColorChangingDelayStory = b.Args.Number("delay");
            flow.buildingColorChangingSpeed = b.Args.Number("speed");
        },
        CheckInLevel = (p, def, sink) =>
        {
            var first = def.Items.First(o => o.Template.Name == "colorFlow");
            if (!ReferenceEquals(first, p)) sink.Add(p.JsonPath, $"a level holds one \"colorFlow\" (the first is {first.JsonPath}): both would drive the same buildings material");
        },
    };

    /// <summary>
    /// Checks that a placement gliding along a named path has that path in its level and starts on one of its
    /// points: reported at the placement's <paramref name="pathParam"/> or <paramref name="startParam"/>.
    /// </summary>
    public static void CheckPathReference(Placement p, LevelDefinition def, ProblemSink sink, string pathParam, string startParam)
    {
        // The parameter names are passed in so that other templates that can glide may use this
        // check. The placement must have both parameters: a choice for the path and an integer for
        // the start.
        string name = p.Args.Choice(pathParam);
        // Takes the first path with the name. Duplicates are reported by the glide path's own
        // check, not here.
        var path = def.Items.FirstOrDefault(o => o.Template.Name == "glidePath" && o.Args.Choice("name") == name);
        // Without a path there is no number of points to compare with, so the check stops after
        // this report.
        if (path == null)
        {
            sink.Add($"{p.JsonPath}.params.{pathParam}", $"no \"glidePath\" named \"{name}\" in this level: place one, or switch \"glide\" off");
            return;
        }
        // Indexes count from zero: a path of 4 points allows 0 to 3, and a start of 4 is reported.
        // Negative values are not tested here; the glider's parameter range begins at 0.
        int count = path.Args.Points("points").Length, start = p.Args.Integer(startParam);
        if (start >= count) sink.Add($"{p.JsonPath}.params.{startParam}", $"{start} is past the last point of glide path \"{name}\" ({count} point(s), {path.JsonPath})");
    }

    /// <summary>
    /// Writes all three flags, so an axis set earlier is cleared. A name other than "x", "y" or "z"
    /// would leave no axis at all, which is why the spinner tests for "default" before it calls
    /// this.
    /// </summary>
    static void SetAxis(RotateContinueTween spin, string axis)
    {
        spin.x = axis == "x";
        spin.y = axis == "y";
        spin.z = axis == "z";
    }

    /// <summary>
    /// Spaces the keys evenly from 0 to 1: three keys land at 0, 0.5 and 1. A single key is put at
    /// 0, because the division would otherwise be 0 by 0 and give NaN. The cast to float matters,
    /// since whole-number division would put every key but the last at 0.
    /// </summary>
    static (Color, float)[] Spread(Color[] keys)
    {
        var spread = new (Color, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++) spread[i] = (keys[i], keys.Length == 1 ? 0f : i / (float)(keys.Length - 1));
        return spread;
    }

    // ------------------------------------------------------------------ looks

    static void GliderLook(GameObject piece, string look, float size)
    {
        switch (look)
        {
            case "gem":
                // A cube tipped about two axes, so that it shows corners and not a flat face.
                Make.Child(piece, "gemBody").SetLocalEulerAngles(new Vector3(45, 0, 45)).SetLocalScale(new Vector3(size * 0.7f))
                    .AddMesh(MeshShape.Cube, SceneryLook.Gem);
                break;
            case "saucer":
                // The body's top is 0.15 of the size above its middle, and the dome is centred at
                // that height, so its lower half is hidden in the body. At size 1.2 the body ends
                // at 0.18 and the dome rises to 0.45.
                Make.Child(piece, "saucerBody").SetLocalScale(new Vector3(size, size * 0.3f, size)).AddMesh(MeshShape.Sphere, SceneryLook.Saucer);
                Make.Child(piece, "saucerDome").SetLocalPosition(new Vector3(0, size * 0.15f, 0)).SetLocalScale(new Vector3(size * 0.45f))
                    .AddMesh(MeshShape.Sphere, SceneryLook.Gem);
                break;
            // Also the look for "lantern", the parameter's default.
            default:
                // The glow is 0.6 of the size, smaller than the halo, so the halo shows as a
                // separate ring: at size 1.2 the glow is 0.72 across and the halo 1.2.
                Make.Child(piece, "lanternGlow").SetLocalScale(new Vector3(size * 0.6f)).AddMesh(MeshShape.Sphere, SceneryLook.Lantern);
                // The halo stands across the lantern's forward axis: it shows which way the lantern faces.
                Make.Child(piece, "lanternHalo").SetLocalEulerAngles(new Vector3(90, 0, 0)).SetLocalScale(new Vector3(size))
                    .AddMesh(MeshShape.Torus(0.08f), SceneryLook.Halo);
                break;
        }
    }

    static void WheelLook(GameObject wheel, float size)
    {
        // The torus is made with its hole along y. The quarter turn about x points the hole along
        // the path, so a spin about z rolls the wheel in its own plane.
        Make.Child(wheel, "wheelRim").SetLocalEulerAngles(new Vector3(90, 0, 0)).SetLocalScale(new Vector3(size))
            .AddMesh(MeshShape.Torus(0.07f), SceneryLook.Blade);
        // Each bar runs through the centre from side to side, so two of them, a quarter turn
        // apart, look like four spokes. At 0.95 of the size they end just inside the wheel's outer
        // edge.
        for (int i = 0; i < 2; i++)
            Make.Child(wheel, "wheelSpoke").SetLocalEulerAngles(new Vector3(0, 0, i * 90)).SetLocalScale(new Vector3(size * 0.95f, 0.1f * size, 0.1f * size))
                .AddMesh(MeshShape.Cube, SceneryLook.Petal);
    }

    static void SnakeHeadLook(GameObject head, float size)
    {
        // The ring travels toward +z, so the side it sees first is -z, and the eyes go there.
        // Their centres lie just outside the skull's surface, which leaves each eye partly sunk in
        // it. Change the skull's proportions and the eyes may float or vanish.
        Make.Child(head, "snakeSkull").SetLocalScale(new Vector3(size * 0.8f, size * 0.7f, size)).AddMesh(MeshShape.Sphere, SceneryLook.Snake);
        // Eyes on the side facing the oncoming ring.
        for (int side = -1; side <= 1; side += 2)
            Make.Child(head, "snakeEye").SetLocalPosition(new Vector3(side * size * 0.22f, size * 0.2f, -size * 0.38f)).SetLocalScale(new Vector3(size * 0.2f))
                .AddMesh(MeshShape.Sphere, SceneryLook.Eye);
    }

    /// <summary>A post with a hub; the returned blades object is what turns.</summary>
    static GameObject WindmillLook(GameObject mill, float size)
    {
        // The cylinder is 2 high, so a scale of half the size makes a post as tall as the size;
        // raised by the same half, it stands on the ground.
        Make.Child(mill, "windmillPost").SetLocalPosition(new Vector3(0, size * 0.5f, 0)).SetLocalScale(new Vector3(size * 0.08f, size * 0.5f, size * 0.08f))
            .AddMesh(MeshShape.Cylinder, SceneryLook.Hub);
        // The blades turn about the top of the post and sit a little toward the oncoming ring, so
        // that they pass in front of the post and not through it. Each sail reaches 0.55 of the
        // size from the hub, so the lowest tip stays 0.45 above the ground: 1.35 at size 3.
        var blades = Make.Child(mill, "windmillBlades").SetLocalPosition(new Vector3(0, size, -size * 0.1f));
        // The hub hangs under the blades object, so it turns with the sails.
        Make.Child(blades, "windmillHub").SetLocalScale(new Vector3(size * 0.14f)).AddMesh(MeshShape.Sphere, SceneryLook.Petal);
        // Two long blades across each other make the four sails.
        for (int i = 0; i < 2; i++)
            Make.Child(blades, "windmillBlade").SetLocalEulerAngles(new Vector3(0, 0, i * 90)).SetLocalScale(new Vector3(size * 0.16f, size * 1.1f, 0.04f))
                .AddMesh(MeshShape.Cube, SceneryLook.Blade);
        // The caller adds the tween to this object alone.
        return blades;
    }

    static void FlowerLook(GameObject flower, float size)
    {
        // Core and petals hang under one object without a mesh of its own, so whatever moves that
        // object moves the whole flower.
        Make.Child(flower, "flowerCore").SetLocalScale(new Vector3(size * 0.42f)).AddMesh(MeshShape.Sphere, SceneryLook.Core);
        // The petals: a fat ring standing across the path, turning with the core.
        Make.Child(flower, "flowerPetals").SetLocalEulerAngles(new Vector3(90, 0, 0)).SetLocalScale(new Vector3(size))
            .AddMesh(MeshShape.Torus(0.3f), SceneryLook.Petal);
    }
}

/// <summary>The living scenery's own materials: fixed colours, shared by every level (none is recoloured per level).</summary>
static class SceneryLook
{
    /// <summary>
    /// A colour changed on one of these materials at run time would show on each piece that uses
    /// it, in whichever level is loaded.
    /// </summary>
    public static readonly Material Lantern = Unlit("lanternMat", "#FFE8A3");
    public static readonly Material Halo = Unlit("lanternHaloMat", "#FFB35C");
    public static readonly Material Gem = Glowing("gemMat", "#7AE7FF", "#1B5E73");
    public static readonly Material Saucer = new("saucerMat", Color.FromHex("#C7CCF5"));
    public static readonly Material Blade = new("bladeMat", Color.FromHex("#F8F7FF"));
    public static readonly Material Hub = new("hubMat", Color.FromHex("#6D6A8F"));
    public static readonly Material Petal = new("petalMat", Color.FromHex("#FF7AA8"));
    public static readonly Material Core = new("flowerCoreMat", GamePalette.Yellow);
    public static readonly Material Snake = new("snakeMat", Color.FromHex("#6BCB77"));
    public static readonly Material Eye = new("snakeEyeMat", Color.FromHex("#1B1B1B"));
    public static readonly Material String = new("balloonStringMat", Color.FromHex("#EDEDED"));
    /// <summary>
    /// Kept private so that callers go through Balloon, which turns the parameter's colour name
    /// into a material.
    /// </summary>
    static readonly Material s_red = Glowing("balloonRedMat", "#FF5F6D", "#4A1018");
    static readonly Material s_blue = Glowing("balloonBlueMat", "#4CC9F0", "#0F3A4A");
    static readonly Material s_green = Glowing("balloonGreenMat", "#8AC926", "#27400B");
    /// <summary>Skyline tones, far to near, and the panels' heights as shares of the tallest.</summary>
    public static readonly Material[] Skyline = { Unlit("skylineMatA", "#7C6CC0"), Unlit("skylineMatB", "#9384CF"), Unlit("skylineMatC", "#6B5BB0") };
    /// <summary>
    /// The second entry is the full height, so even the shortest row allowed, two panels, has one
    /// as tall as the level asked for.
    /// </summary>
    public static readonly float[] SkylineHeights = { 0.75f, 1f, 0.6f, 0.9f, 0.7f };

    /// <summary>
    /// A name other than "blue" or "green" gives red, which is also the parameter's default.
    /// </summary>
    public static Material Balloon(string colour) => colour switch { "blue" => s_blue, "green" => s_green, _ => s_red };

    static Material Unlit(string name, string hex) => new(name, Color.FromHex(hex)) { Unlit = true };

    /// <summary>
    /// Sets an emission colour on top of the base colour, so the piece stays lit but does not go
    /// fully dark in shade; Unlit, in contrast, makes materials that ignore the lighting.
    /// </summary>
    static Material Glowing(string name, string hex, string glow)
    {
        var m = new Material(name, Color.FromHex(hex));
        m.SetColor(Material.EmissionColor, Color.FromHex(glow));
        return m;
    }
}
