/*
 * Builds small demo scenes for the sandbox window and the draw benchmark: callers choose a name,
 * get a builder from For, and the runtime or the benchmark calls it with a scene. Each builder in
 * this class lays out a camera, a sun and a caption through Stage and Caption, then adds its own
 * objects and returns. Motion after that comes from tweens, physics and the small nested
 * Behaviours, which keep their own timers and find their sibling components on the object they sit
 * on. Builders therefore have to put the needed component, such as an Image or a CornerGradient,
 * on the same object as the behaviour.
 */
namespace Lumorra.Tools.Sandbox;

/// <summary>
/// One small scene per engine component, to look at in a window (`lumorra sandbox NAME`). They use the
/// engine only, so what shows here is the engine's behaviour, not the game's; "characters" shows the
/// game's figures playing every animation clip.
/// </summary>
public static class SandboxScenes
{
    /// <summary>
    /// A name listed here needs an arm in For as well: the draw benchmark passes each entry to For,
    /// and one without an arm would end the run with an exception.
    /// </summary>
    public static readonly string[] Names = { "physics", "tweens", "particles", "ui", "characters", "sounds" };

    /// <summary>
    /// Returns the builder without running it, so an unknown name, or null, throws here before
    /// anything is built. The message lists Names as the choices.
    /// </summary>
    public static Action<Scene> For(string name) => name switch
    {
        "physics" => Physics,
        "tweens" => Tweens,
        "particles" => Particles,
        "ui" => Ui,
        "characters" => CharacterSandbox.Build,
        "sounds" => SoundSandbox.Build,
        _ => throw new ArgumentException($"No sandbox scene \"{name}\" (try {string.Join(", ", Names)})."),
    };

    /// <summary>
    /// Places the camera first and then turns it towards lookAt, since the direction depends on
    /// where it stands. The sun has a fixed angle, so scenes differ only in camera and sky colour.
    /// </summary>
    static Camera Stage(Vector3 cameraAt, Vector3 lookAt, string sky = "#8FD3FF")
    {
        var cam = Make.Entity("Main Camera", cameraAt).SetTag("MainCamera");
        var c = cam.AddComponent<Camera>();
        c.BackgroundColor = Color.FromHex(sky);
        cam.Transform.LookAt(lookAt);
        Make.Entity("Sun").SetEulerAngles(new Vector3(50, -30, 0)).AddComponent<DirectionalLight>();
        return c;
    }

    /// <summary>
    /// Gives an object a mesh and nothing that acts on it; Physics adds colliders and bodies
    /// itself, while the other scenes use the piece as plain scenery or as something to tween.
    /// </summary>
    static GameObject Piece(string name, MeshShape shape, Material mat, Vector3 pos, Vector3 scale) =>
        Make.Entity(name, pos).SetLocalScale(scale).AddMesh(shape, mat);

    /// <summary>
    /// Returns the canvas so that a scene can hang its own elements on it: Tweens adds its row
    /// labels there and Ui its whole panel.
    /// </summary>
    static Canvas Caption(string text)
    {
        var canvas = Make.Entity("Canvas").AddComponent<Canvas>();
        var go = Make.Child(canvas.GameObject, "Caption");
        // Anchor and pivot are both the middle of the top edge, so the box hangs from the top of
        // the canvas with a gap of 40 units, whatever the window's size.
        go.AddRect(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 120)).Pivot = new Vector2(0.5f, 1f);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 56;
        t.OutlineColor = new Color(0, 0, 0, 0.5f);
        return canvas;
    }

    // ------------------------------------------------------------------ physics

    static void Physics(Scene scene)
    {
        // The camera stands high and in front, so that the pile in the middle and the trigger and
        // ring at x 4.5 are in view together.
        Stage(new Vector3(0, 9, -16), new Vector3(0, 1, 0));
        Caption("Physics: a pile, a trigger, a ring");
        // The block is 1 high and centred at y -0.5, which puts its top face at exactly y 0.
        var ground = Piece("Ground", MeshShape.Cube, new Material("Ground", Color.FromHex("#EDE7F6")), new Vector3(0, -0.5f, 0), new Vector3(14, 1, 14));
        ground.AddComponent<BoxCollider>();

        var palette = new[] { "#FF5FA2", "#FFD23F", "#3BCEAC", "#5E60CE", "#FF8C42" };
        for (int i = 0; i < 24; i++)
        {
            var mat = new Material("Box" + i, Color.FromHex(palette[i % palette.Length]));
            // Fills a grid of 4 by 3 columns, each box 0.9 higher than the one before. Box 13 gets
            // x 1 - 1.5 = -0.5, z 0 - 1 = -1 and y 2 + 11.7 = 13.7. A column is used again only 12
            // boxes later, 10.8 higher, and neighbours are 1 apart at 0.8 wide, so no two boxes
            // overlap at the start.
            var box = Piece("Box" + i, MeshShape.Cube, mat, new Vector3((i % 4) - 1.5f, 2 + i * 0.9f, (i / 4 % 3) - 1f), new Vector3(0.8f, 0.8f, 0.8f));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Mass = 1;
        }

        // Has a material of its own because TriggerFlash recolours it at run time; a shared one
        // would change other objects too.
        var trigger = Piece("Trigger", MeshShape.Cube, new Material("Trigger", Color.FromHex("#3BCEAC").WithAlpha(0.35f)), new Vector3(4.5f, 1.5f, 0), new Vector3(2, 3, 2));
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        trigger.AddComponent<TriggerFlash>();

        var ring = Piece("Ring", MeshShape.Torus(0.18f), new Material("Ring", Color.FromHex("#FFD23F")), new Vector3(4.5f, 1.5f, -6), new Vector3(1.6f, 1.6f, 1.6f));
        ring.Transform.EulerAngles = new Vector3(90, 0, 0);
        var cc = ring.AddComponent<CompoundCollider>();
        cc.SetParts(CompoundCollider.Ring(0.42f, 0.08f));
        // Kinematic, because Shuttle writes the ring's position every frame and gravity or
        // contacts must not move it as well.
        ring.AddComponent<Rigidbody>().IsKinematic = true;
        ring.AddComponent<Shuttle>();
        // The ring is only a host for this behaviour: Repiler pushes from a fixed world point and
        // does not use the ring's position.
        ring.AddComponent<Repiler>();
    }

    /// <summary>Turns its object red for a moment whenever something enters it.</summary>
    sealed class TriggerFlash : Behaviour
    {
        /// <summary>
        /// Seconds of red left; 0 means the resting colour.
        /// </summary>
        float _flash;
        /// <summary>
        /// Sets the time instead of adding to it, so several boxes entering together still give
        /// half a second of red, counted from the last entry.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => _flash = 0.5f;
        protected override void Update()
        {
            _flash = MathF.Max(0, _flash - Time.deltaTime);
            var r = GetComponent<MeshRenderer>()!;
            // The resting colour repeats the one Physics gives the trigger's material; change both
            // together, or the colour jumps on the first frame.
            r.Material.Color = _flash > 0 ? Color.FromHex("#FF3B3B").WithAlpha(0.6f) : Color.FromHex("#3BCEAC").WithAlpha(0.35f);
        }
    }

    /// <summary>Moves back and forth along z through the trigger, growing and shrinking.</summary>
    sealed class Shuttle : Behaviour
    {
        /// <summary>
        /// The place the ring had at Start; the swing is added to this and not to the current
        /// position, so it cannot drift.
        /// </summary>
        Vector3 _start;
        protected override void Start() => _start = Transform.Position;
        protected override void Update()
        {
            float t = Time.time;
            // The offset runs from 0 to 12, so from the start at z -6 the ring travels to z 6 and
            // back, passing the trigger at z 0 halfway.
            Transform.Position = _start + new Vector3(0, 0, 6 + 6 * MathF.Sin(t * 0.8f));
            // Gives a scale between 0.6 and 1.8, which replaces the 1.6 set when the ring was
            // built. The different frequency makes the ring pass the trigger at changing sizes.
            float s = 1.2f + 0.6f * MathF.Sin(t * 1.7f);
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    /// <summary>Drops the boxes again every few seconds so the pile keeps moving.</summary>
    sealed class Repiler : Behaviour
    {
        /// <summary>
        /// Time of the next push; starting at 6 gives the boxes time to fall and settle first.
        /// </summary>
        float _next = 6;
        protected override void Update()
        {
            if (Time.time < _next) return;
            _next = Time.time + 6;
            // The push comes from the centre of the ground block, below the boxes, so that it
            // throws them up and apart.
            PhysicsWorld.Of(Runtime).AddExplosionForce(14, new Vector3(0, -0.5f, 0), 6, 1, ForceMode.Impulse);
        }
    }

    // ------------------------------------------------------------------ tweens

    static void Tweens(Scene scene)
    {
        // Looks almost level at the rows, so that the balls' paths appear as straight horizontal
        // lines.
        Stage(new Vector3(0, 4, -17), new Vector3(0, 3.5f, 0), "#FFF3D6");
        var canvas = Caption("Tweens: easings, loops, punch, shake");
        var eases = new[]
        {
            EaseType.Linear, EaseType.EaseInOutQuad, EaseType.EaseOutCubic, EaseType.EaseInOutBack, EaseType.EaseOutBack,
            EaseType.EaseOutExpo, EaseType.EaseOutElastic, EaseType.EaseOutBounce, EaseType.Spring,
        };
        // One material serves all the balls, since nothing recolours them.
        var mat = new Material("Ball", Color.FromHex("#FF5FA2"));
        for (int i = 0; i < eases.Length; i++)
        {
            // Rows go down from 7.5 in steps of 0.85; the ninth, i = 8, is at 7.5 - 6.8 = 0.7,
            // just above the three pieces at 0.2.
            float y = 7.5f - i * 0.85f;
            var ball = Piece("Ease" + i, MeshShape.Sphere, mat, new Vector3(-4, y, 0), new Vector3(0.6f, 0.6f, 0.6f));
            // Every ball gets the same path and the same 2 seconds, so at any moment the
            // differences between rows come from the easing alone.
            Tween.MoveTo(ball, new Vector3(4, y, 0), new TweenArgs { Time = 2, Ease = eases[i], Loop = LoopType.PingPong });
            var label = Make.Child(canvas.GameObject, "Label" + i);
            // Anchored to the bottom left corner with the pivot at the left middle, because
            // FollowWorldPoint writes a position measured from that corner.
            label.AddRect(new Vector2(0, 0), new Vector2(20, 0), new Vector2(420, 50)).Pivot = new Vector2(0, 0.5f);
            var t = label.AddComponent<Text>();
            t.Value = eases[i].ToString();
            t.FontSize = 40;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = Color.FromHex("#5E60CE");
            label.AddComponent<FollowWorldPoint>().target = ball.Transform;
        }
        var spinner = Piece("Spinner", MeshShape.Torus(0.2f), new Material("Spin", Color.FromHex("#FFD23F")), new Vector3(-3, 0.2f, 0), Vector3.One * 1.5f);
        Tween.RotateBy(spinner, new Vector3(1, 0, 0), new TweenArgs { Time = 5, Ease = EaseType.EaseInOutBack, Loop = LoopType.PingPong });
        var puncher = Piece("Puncher", MeshShape.Cube, new Material("Punch", Color.FromHex("#3BCEAC")), new Vector3(0, 0.2f, 0), Vector3.One);
        Tween.PunchScale(puncher, new Vector3(0.5f, 0.5f, 0), new TweenArgs { Time = 1, Delay = 0.5f, Loop = LoopType.PingPong });
        var shaker = Piece("Shaker", MeshShape.Cube, new Material("Shake", Color.FromHex("#FF8C42")), new Vector3(3, 0.2f, 0), Vector3.One);
        shaker.AddComponent<PeriodicShake>();
    }

    /// <summary>
    /// Starts a 0.6 second shake every 1.5 seconds, which leaves about 0.9 seconds of rest between
    /// two. With _next at 0 the first one starts on the first update.
    /// </summary>
    sealed class PeriodicShake : Behaviour
    {
        float _next;
        protected override void Update()
        {
            if (Time.time < _next) return;
            _next = Time.time + 1.5f;
            Tween.ShakePosition(GameObject, new Vector3(0.3f, 0.3f, 0), new TweenArgs { Time = 0.6f });
        }
    }

    /// <summary>Keeps a UI element beside a world object (left of the screen, at its height).</summary>
    sealed class FollowWorldPoint : Behaviour
    {
        /// <summary>
        /// Assigned by Tweens right after the component is added; while it is null the label stays
        /// where it is.
        /// </summary>
        public Transform? target;
        protected override void LateUpdate()
        {
            var cam = Camera.Main;
            var rt = GetComponent<RectTransform>();
            var canvas = rt?.Canvas;
            if (cam == null || target == null || rt == null || canvas == null) return;
            var p = cam.WorldToScreenPoint(target.Position);
            // Only the height of the projected point is used; x stays 20 from the left edge. The
            // point is in screen pixels and must be turned into canvas units before the 40 is
            // added, or the label would be off whenever the two scales differ.
            rt.AnchoredPosition = new Vector2(20, canvas.ScreenToCanvas(new Vector2(p.X, p.Y)).Y + 40);
        }
    }

    // ------------------------------------------------------------------ particles

    static void Particles(Scene scene)
    {
        // The dark sky lets the bright and unlit particles stand out.
        Stage(new Vector3(0, 5, -14), new Vector3(0, 2, 0), "#1E1B3A");
        Caption("Particles: stars, pops, coins, confetti");
        Piece("Ground", MeshShape.Plane, new Material("Ground", Color.FromHex("#2E2A5A")), new Vector3(0, -1, 0), new Vector3(2, 1, 2));

        var stars = Emitter("Stars", new Vector3(-3.5f, 2, 0), s =>
        {
            s.Kind = ParticleKind.Quad; s.SetBurst(30); s.StartSpeed = new MinMax(2, 6); s.StartLifetime = new MinMax(0.4f, 0.9f);
            s.StartSize = new MinMax(0.15f, 0.35f); s.StartColor = Color.FromHex("#FFE66D"); s.ColorVariants.Add(Color.White); s.ColorVariants.Add(Color.FromHex("#FFE66D"));
            s.SizeEndFactor = 0; s.Unlit = true;
        });
        var pops = Emitter("Pop", new Vector3(0, 2, 0), s =>
        {
            s.Kind = ParticleKind.Sphere; s.SetBurst(18); s.StartSpeed = new MinMax(3, 5); s.StartLifetime = new MinMax(0.3f, 0.6f);
            s.StartSize = new MinMax(0.2f, 0.4f); s.StartColor = Color.FromHex("#FF5FA2"); s.GravityModifier = 1; s.SizeEndFactor = 0.2f;
        });
        var coins = Emitter("Coins", new Vector3(3.5f, 2, 0), s =>
        {
            s.Kind = ParticleKind.Cube; s.SetBurst(20); s.StartSpeed = new MinMax(3, 7); s.StartLifetime = new MinMax(0.6f, 1.1f);
            s.StartSize = new MinMax(0.18f, 0.28f); s.StartColor = Color.FromHex("#FFC93C"); s.GravityModifier = 1.5f; s.AngularSpeed = new MinMax(180, 540);
        });
        // Starts at y 6, above the other three, and falls slowly through low gravity and drag. Its
        // colours come only from the variants added below.
        var confetti = Emitter("Confetti", new Vector3(0, 6, 2), s =>
        {
            s.Kind = ParticleKind.Flake; s.SetBurst(160); s.Shape = ParticleShape.Cone; s.ConeAngle = 40; s.StartSpeed = new MinMax(4, 9);
            s.StartLifetime = new MinMax(2.5f, 3.5f); s.StartSize = new MinMax(0.12f, 0.22f); s.GravityModifier = 0.35f; s.Drag = 1.2f; s.Flutter = 0.8f;
            s.AngularSpeed = new MinMax(90, 360);
            foreach (var hex in new[] { "#FF5FA2", "#FFD23F", "#3BCEAC", "#5E60CE", "#FF8C42", "#4CC9F0" }) s.ColorVariants.Add(Color.FromHex(hex));
        });
        var pacer = Make.Entity("Pacer").AddComponent<Refire>();
        // The order of this array is the order of firing.
        pacer.systems = new[] { stars, pops, coins, confetti };
    }

    /// <summary>
    /// Makes a system that stays silent until Refire plays it; with PlayOnAwake left on, all four
    /// could burst at once when the scene opens.
    /// </summary>
    static ParticleSystem Emitter(string name, Vector3 at, Action<ParticleSystem> setup)
    {
        var s = Make.Entity(name, at).AddComponent<ParticleSystem>();
        s.PlayOnAwake = false;
        setup(s);
        return s;
    }

    /// <summary>Fires each system in turn, with a fresh colour for the pop.</summary>
    sealed class Refire : Behaviour
    {
        /// <summary>
        /// Empty until Particles assigns it, and Update returns early on an empty array, which also
        /// keeps the modulo below from dividing by zero.
        /// </summary>
        public ParticleSystem[] systems = Array.Empty<ParticleSystem>();
        float _next;
        int _i;
        static readonly string[] PopColours = { "#FF5FA2", "#3BCEAC", "#5E60CE", "#FF8C42" };
        protected override void Update()
        {
            if (Time.time < _next || systems.Length == 0) return;
            // One system fires every 0.8 seconds, so with four of them each comes round again
            // after 3.2 seconds.
            _next = Time.time + 0.8f;
            var s = systems[_i++ % systems.Length];
            if (s.GameObject.Name == "Pop") s.StartColor = Color.FromHex(PopColours[_i % PopColours.Length]);
            s.Play();
        }
    }

    // ------------------------------------------------------------------ ui

    static void Ui(Scene scene)
    {
        // The 3D view is only a backdrop here; everything on show is on the canvas, apart from the
        // frame rate label.
        Stage(new Vector3(0, 3, -10), Vector3.Zero, "#7FD1FF");
        var canvas = Caption("UI: panels, buttons, fills, texts");
        var root = canvas.Transform;
        Rounded("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 1300), Color.White.WithAlpha(0.92f), 60);
        // The radius of 85 is half the height of 170, which makes the ends full half circles.
        var play = Rounded("PlayButton", root, new Vector2(0.5f, 0.5f), new Vector2(0, 560), new Vector2(620, 170), Color.White, 85);
        var playButton = play.GameObject.AddComponent<Button>();
        playButton.OnClick.AddListener(() => Debug.Log("Play pressed"));
        playButton.Hotkey = Key.Enter;
        var grad = play.GameObject.AddComponent<CornerGradient>();
        grad.SetHorizontal(Color.FromHex("#3BCEAC"), Color.FromHex("#4CC9F0"));
        // Switches only the gradient on the button itself; the label's gradient is on a child
        // object and stays on.
        play.GameObject.AddComponent<GradientBlinker>();
        var playLabel = Label(play.Transform, "PLAY", 90, Color.White);
        playLabel.GameObject.AddComponent<CornerGradient>().SetVertical(Color.White, Color.FromHex("#FFE66D"));
        var off = Rounded("DisabledButton", root, new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(620, 140), Color.FromHex("#FF5FA2"), 70);
        off.GameObject.AddComponent<Button>().Interactable = false;
        Label(off.Transform, "LOCKED", 64, Color.White);

        var fills = new (string name, FillMethod method, Vector2 pos, Vector2 size)[]
        {
            ("HorizontalFill", FillMethod.Horizontal, new Vector2(0, 170), new Vector2(700, 60)),
            ("VerticalFill", FillMethod.Vertical, new Vector2(-250, -150), new Vector2(90, 360)),
            ("RadialFill", FillMethod.Radial360, new Vector2(120, -150), new Vector2(300, 300)),
        };
        foreach (var (name, method, pos, size) in fills)
        {
            // The back takes the same rectangle as the fill and is made first, so it shows where
            // the fill has not reached. Half the shorter side as radius gives round ends: 30 for
            // the 700 by 60 bar, and 150 for the 300 by 300 one, which becomes a circle.
            Rounded(name + "Back", root, new Vector2(0.5f, 0.5f), pos, size, Color.FromHex("#DDE3F0"), MathF.Min(size.X, size.Y) / 2);
            var img = Rounded(name, root, new Vector2(0.5f, 0.5f), pos, size, Color.FromHex("#FFD23F"), MathF.Min(size.X, size.Y) / 2);
            img.Type = ImageType.Filled;
            img.FillMethod = method;
            img.GameObject.AddComponent<FillCycler>();
        }
        var outlined = Label(root, "Outlined text", 80, Color.FromHex("#FFD23F"));
        outlined.OutlineColor = Color.FromHex("#5E60CE");
        outlined.OutlineWidth = 5;
        var ort = outlined.GetComponent<RectTransform>()!;
        // Label stretches its rectangle over the parent. Bringing both anchors to one point ends
        // that, and only then does SizeDelta below mean the real size, 860 by 120, and not a
        // difference from the parent's.
        ort.AnchorMin = ort.AnchorMax = new Vector2(0.5f, 0.5f);
        ort.AnchoredPosition = new Vector2(0, -460);
        ort.SizeDelta = new Vector2(860, 120);
        Make.Entity("ImmediateLabel").AddComponent<ImmediateLabelDemo>();
    }

    /// <summary>
    /// Takes pos as an offset from the anchor point on the parent, and returns the Image so that
    /// callers can set a fill or add a Button to its object.
    /// </summary>
    static Image Rounded(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius)
    {
        var go = Make.Child(parent, name);
        go.AddRect(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>
    /// Stretches the text over its whole parent, so on a button it needs no position or size of its
    /// own.
    /// </summary>
    static Text Label(Transform parent, string text, int size, Color color)
    {
        var go = Make.Child(parent, text + "Label");
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>Switches the gradient off and on every two seconds, to show both looks.</summary>
    sealed class GradientBlinker : Behaviour
    {
        /// <summary>
        /// Halving and cutting the time gives a counter that steps every 2 seconds: at 1 s it is 0
        /// and the gradient is on, at 3 s it is 1 and off, at 4 s it is 2 and on again.
        /// </summary>
        protected override void Update() => GetComponent<CornerGradient>()!.Enabled = ((int)(Time.time / 2)) % 2 == 0;
    }

    /// <summary>
    /// Swings the fill between 0 and 1 as a sine, one full cycle in about 4.8 seconds (2 pi / 1.3).
    /// </summary>
    sealed class FillCycler : Behaviour
    {
        protected override void Update() => GetComponent<Image>()!.FillAmount = 0.5f + 0.5f * MathF.Sin(Time.time * 1.3f);
    }

    /// <summary>
    /// Shows the frame rate without any canvas element, by adding a new immediate label on every
    /// update.
    /// </summary>
    sealed class ImmediateLabelDemo : Behaviour
    {
        protected override void Update()
        {
            var s = Runtime.ScreenSize;
            // Box and font are shares of the window's height, so at 1000 pixels they are 50 and
            // 30. The frame time is held to at least 0.0001 s, so a zero gives 10000 and not
            // infinity; 0.02 s shows as 50 FPS. Unscaled time keeps the figure independent of the
            // game's time scale.
            UiSystem.Of(Runtime).Labels.Add(new ImmediateLabel(new Rect(0, 0, s.X, s.Y * 0.05f), $"{1f / MathF.Max(Time.unscaledDeltaTime, 1e-4f):0.} FPS", (int)(s.Y * 0.03f), Color.FromHex("#1E1B3A"), TextAnchor.LowerCenter));
        }
    }
}
