namespace Lumorra.Game.Scenes.Effects;

/// <summary>
/// The game's effect templates, as a scene editor would hold them: particle bursts that remove themselves
/// once their last particle is gone, on-screen fly texts that live 2 seconds, the flying coin graphic,
/// the confetti sets (one template per colour variant and kind) and the bullet.
/// </summary>
public sealed class EffectTemplates
{
    /// <summary>Colour variants of each confetti kind; the game uses entry 5, the mixed one.</summary>
    public static readonly string[][] ConfettiPalettes =
    {
        new[] { "#FF3B5C", "#FF7A90", "#FFC2CE", "#D7263D", GamePalette.WhiteHex },
        new[] { "#FF8C1A", "#FFB627", "#FFE066", "#FF5E1A", "#FFF4C2" },
        new[] { "#2ECC71", "#7BE495", "#1ABC9C", "#B8F2C8", "#0E9F6E" },
        new[] { "#3A86FF", "#4CC9F0", "#90E0EF", "#1D4ED8", GamePalette.WhiteHex },
        new[] { "#8338EC", "#C77DFF", "#FF4FD8", "#E0AAFF", "#5A189A" },
        new[] { "#FF3B5C", "#FFB627", "#FFE066", "#2ECC71", "#3A86FF", "#8338EC", "#FF4FD8", GamePalette.WhiteHex },
    };

    static readonly string[] StarColours = { GamePalette.WhiteHex, "#FFF3B0", "#FFE45C", GamePalette.YellowHex };
    static readonly string[] CoinColours = { GamePalette.YellowHex, "#FFC107", "#FFE27A", "#F5B301" };

    static EffectTemplates? s_shared;

    /// <summary>The one set the game scene uses; templates are content, never live, so every level run shares them.</summary>
    public static EffectTemplates Shared => s_shared ??= Create();

    public required GameObject ringCollectStartsEfx, ballPopEfx, coinsBlastEfx;
    public required GameObject plus_1_FlyTxtTemplate2D, cheerupFlyTxtTemplate2D, coinGraphicTemplate2D;
    public required GameObject bulletTemplate;
    public required GameObject[] LevelCompletedconfettiDirectoinalEfx, LevelCompletedconfettiExplotionEfx, LevelCompletedconfettiFountainEfx;

    public static EffectTemplates Create() => new()
    {
        ringCollectStartsEfx = StarBurst(),
        ballPopEfx = BallPop(),
        coinsBlastEfx = CoinBurst(),
        plus_1_FlyTxtTemplate2D = PlusFlyText(),
        cheerupFlyTxtTemplate2D = CheerUpFlyText(),
        coinGraphicTemplate2D = CoinGraphic(),
        bulletTemplate = Bullet(),
        LevelCompletedconfettiDirectoinalEfx = Variants("Directional", DirectionalConfetti),
        LevelCompletedconfettiExplotionEfx = Variants("Explosion", ExplosionConfetti),
        LevelCompletedconfettiFountainEfx = Variants("Fountain", FountainConfetti),
    };

    // ---------------------------------------------------------------- world bursts

    /// <summary>Gold and white stars spinning out, glowing sparks among them, and a ring of light that swells behind.</summary>
    static GameObject StarBurst()
    {
        var root = GameObject.CreateTemplate("ringCollectStartsEfx");
        var ps = Burst(root, 30);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.25f;
        ps.StartSpeed = new MinMax(3.5f, 7.5f);
        ps.StartLifetime = new MinMax(0.55f, 1.1f);
        ps.StartSize = new MinMax(0.3f, 0.55f);
        ps.Drag = 2.6f;
        ps.GravityModifier = 0.25f;
        ps.SizeEndFactor = 0.1f;
        ps.AlphaEnd = 0.2f;
        ps.AngularSpeed = new MinMax(90f, 300f);
        ps.StartRotation = new MinMax(0f, 72f);
        ps.Kind = ParticleKind.Star;
        ps.Unlit = true;
        AddColours(ps, StarColours);

        // Sparks of light among the stars.
        var glints = Make.Child(root, "glints");
        var g = Burst(glints, 14);
        g.DestroyWhenDone = false;
        g.ShapeRadius = 0.15f;
        g.StartSpeed = new MinMax(5f, 9f);
        g.StartLifetime = new MinMax(0.4f, 0.8f);
        g.StartSize = new MinMax(0.3f, 0.5f);
        g.Drag = 3f;
        g.SizeEndFactor = 0.2f;
        g.Kind = ParticleKind.Sparkle;
        g.Additive = true;
        g.Unlit = true;
        g.StartColor = GamePalette.Yellow;

        // A thin gold ring facing the camera that swells and is gone after a second.
        var halo = Make.Child(root, "halo").SetLocalEulerAngles(new Vector3(90, 0, 0)).SetLocalScale(new Vector3(0.6f, 0.6f, 0.6f))
            .AddMesh(MeshShape.Torus(0.06f), Unlit("haloMat", "#FFE45C"));
        halo.AddComponent<FaceCamera>(); // square to the view on every stretch of track, never edge-on
        var grow = halo.AddComponent<SizeIncreaser>();
        grow.sizeIncreaseSpeed = 6f;
        grow.xSizeMax = grow.ySizeMax = grow.zSizeMax = 1.6f;
        return root;
    }

    /// <summary>A ball bursting into chunky bits; the caller colours it.</summary>
    static GameObject BallPop()
    {
        var root = GameObject.CreateTemplate("ballPopEfx");
        var ps = Burst(root, 36);
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new MinMax(4f, 9f);
        ps.StartLifetime = new MinMax(0.5f, 1.0f);
        ps.StartSize = new MinMax(0.14f, 0.3f);
        ps.GravityModifier = 1.2f;
        ps.Drag = 1.2f;
        ps.AngularSpeed = new MinMax(180f, 720f);
        ps.StartRotation = new MinMax(0f, 90f);
        ps.SizeEndFactor = 0.25f;
        ps.Kind = ParticleKind.Cube;
        return root;
    }

    /// <summary>Coins tumbling out in every direction. Made small: the caller scales it up eightfold at the ring.</summary>
    static GameObject CoinBurst()
    {
        var root = GameObject.CreateTemplate("coinsBlastEfx");
        var ps = Burst(root, 40);
        ps.ShapeRadius = 0.1f;
        ps.StartSpeed = new MinMax(5f, 11f);
        ps.StartLifetime = new MinMax(1.1f, 1.7f);
        ps.StartSize = new MinMax(0.5f, 0.8f);
        ps.GravityModifier = 1.4f;
        ps.Drag = 0.9f;
        ps.SizeEndFactor = 0.6f;
        ps.AngularSpeed = new MinMax(360f, 900f);
        ps.StartRotation = new MinMax(0f, 180f);
        ps.Kind = ParticleKind.Coin;
        AddColours(ps, CoinColours);

        // Bright sparks among the coins.
        var glints = Make.Child(root, "glints");
        var g = Burst(glints, 24);
        g.DestroyWhenDone = false;
        g.ShapeRadius = 0.1f;
        g.StartSpeed = new MinMax(6f, 13f);
        g.StartLifetime = new MinMax(0.5f, 1.0f);
        g.StartSize = new MinMax(0.2f, 0.34f);
        g.Drag = 1.5f;
        g.SizeEndFactor = 0.2f;
        g.Kind = ParticleKind.Sparkle;
        g.Additive = true;
        g.Unlit = true;
        g.StartColor = Color.FromHex("#FFF6C9");
        return root;
    }

    // ---------------------------------------------------------------- confetti

    static GameObject[] Variants(string kind, Func<string, string[], GameObject> make)
    {
        var all = new GameObject[ConfettiPalettes.Length];
        for (int i = 0; i < all.Length; i++) all[i] = make($"Confetti{kind}_{i}", ConfettiPalettes[i]);
        return all;
    }

    /// <summary>Two quick volleys out along the reference's +y: pointed up and inward from a corner, they meet over the ring.</summary>
    static GameObject DirectionalConfetti(string name, string[] palette)
    {
        var root = GameObject.CreateTemplate(name);
        var ps = Confetti(root, palette);
        ps.Bursts.Add(new ParticleBurst(0f, 70));
        ps.Bursts.Add(new ParticleBurst(0.15f, 50));
        ps.Duration = 0.3f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 18f;
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = new MinMax(10f, 16f);
        // Long enough to outlast the 3-second removal of a single directional burst.
        ps.StartLifetime = new MinMax(3.2f, 3.8f);
        ps.Drag = 1.7f;
        ps.GravityModifier = 0.5f;
        ps.Flutter = 0.9f;
        return root;
    }

    /// <summary>A round burst that hangs in the air and drifts down.</summary>
    static GameObject ExplosionConfetti(string name, string[] palette)
    {
        var root = GameObject.CreateTemplate(name);
        var ps = Confetti(root, palette);
        ps.SetBurst(150);
        ps.Duration = 0.1f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new MinMax(6f, 11f);
        ps.StartLifetime = new MinMax(3.5f, 4.5f);
        ps.Drag = 2.0f;
        ps.GravityModifier = 0.35f;
        ps.Flutter = 1.0f;
        return root;
    }

    /// <summary>A steady spray upward for a second and a half, raining back down around its foot.</summary>
    static GameObject FountainConfetti(string name, string[] palette)
    {
        var root = GameObject.CreateTemplate(name);
        var ps = Confetti(root, palette);
        ps.Duration = 1.6f;
        ps.RateOverTime = 80f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 14f;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new MinMax(8f, 12f);
        ps.StartLifetime = new MinMax(2.6f, 3.4f);
        ps.Drag = 0.8f;
        ps.GravityModifier = 0.9f;
        ps.Flutter = 0.7f;
        return root;
    }

    static ParticleSystem Confetti(GameObject root, string[] palette)
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.DestroyWhenDone = true;
        ps.MaxParticles = 200;
        ps.StartSize = new MinMax(0.16f, 0.28f);
        ps.StartRotation = new MinMax(0f, 180f);
        ps.AngularSpeed = new MinMax(180f, 540f);
        ps.AlphaEnd = 0.6f;
        ps.Kind = ParticleKind.Flake;
        AddColours(ps, palette);
        return ps;
    }

    // ---------------------------------------------------------------- screen pieces

    /// <summary>The "+1" that rises from where something was scored; other scores write their own number over it.</summary>
    static GameObject PlusFlyText()
    {
        var root = FlyText("plus_1_FlyTxtTemplate2D", "+1", 110, "#FFE45C", "#6A1B9A", new Vector2(420, 160));
        var motion = root.AddComponent<FlyTextMotion>();
        motion.rise = 280f;
        return root;
    }

    /// <summary>A big cheer-up word in warm colours.</summary>
    static GameObject CheerUpFlyText()
    {
        var root = FlyText("cheerupFlyTxtTemplate2D", Texts.Get("cheer.nice"), 128, GamePalette.WhiteHex, "#C2185B", new Vector2(900, 200));
        var gradient = root.AddComponent<CornerGradient>();
        gradient.SetVertical(Color.FromHex("#FFF176"), Color.FromHex("#FF8A3D"));
        var motion = root.AddComponent<FlyTextMotion>();
        // Above a "+50" spawned at the same point, rising with it (same rise time and ease), so they never meet.
        motion.startOffset = 250f;
        motion.rise = 300f;
        motion.riseTime = 1.1f;
        motion.pop = 0.3f;
        motion.fadeDelay = 1.0f;
        return root;
    }

    static GameObject FlyText(string name, string value, int fontSize, string colour, string outline, Vector2 size)
    {
        var root = Make.Template(name);
        root.AddRect(size);
        var text = root.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Color.FromHex(colour);
        text.OutlineColor = Color.FromHex(outline);
        text.OutlineWidth = 6f;
        text.Alignment = TextAnchor.MiddleCenter;
        var animator = root.AddComponent<Animator>();
        animator.AddBool(FlyTextMotion.FlyState);
        root.AddComponent<FloatingText2D>().animator = animator;
        return root;
    }

    /// <summary>A round gold coin like the one on the coin counter, flying to it.</summary>
    static GameObject CoinGraphic()
    {
        const float size = 84;
        var root = Make.Template("coinGraphicTemplate2D");
        root.AddRect(new Vector2(size, size));
        Circle(root, "#F29E1F");
        Circle(Make.Child(root, "face").AddRect(new Vector2(size * 0.74f, size * 0.74f)).GameObject, GamePalette.YellowHex);
        var shine = Make.Child(root, "shine").SetLocalPosition(new Vector3(-size * 0.12f, size * 0.12f, 0));
        shine.AddRect(new Vector2(size * 0.22f, size * 0.22f));
        Circle(shine, "#FFF6C9");
        root.AddComponent<PopOnEnable>();
        root.AddComponent<CoinMoveToDestination>()._3d = false;
        return root;
    }

    static void Circle(GameObject go, string colour)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = "circle";
        img.Color = Color.FromHex(colour);
        img.RaycastTarget = false;
    }

    // ---------------------------------------------------------------- bullet

    /// <summary>A small bright ball with a body for the launcher's impulse; what it hits is the bullet's own business.</summary>
    static GameObject Bullet()
    {
        var root = Make.Template("bulletTemplate").SetLocalScale(new Vector3(0.45f, 0.45f, 0.45f))
            .AddMesh(MeshShape.Sphere, Unlit("bulletMat", "#FFF3B0"));
        root.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 1f;
        // hazards: a bullet breaks the breakable it hits; one that hits nothing goes after 4 s.
        root.AddComponent<Bullet>();
        root.AddComponent<Destroy>();
        return root;
    }

    // ---------------------------------------------------------------- helpers

    static ParticleSystem Burst(GameObject go, int count)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetBurst(count);
        ps.Duration = 0.1f;
        ps.MaxParticles = count;
        ps.DestroyWhenDone = true;
        return ps;
    }

    static void AddColours(ParticleSystem ps, string[] hex)
    {
        foreach (var h in hex) ps.ColorVariants.Add(Color.FromHex(h));
    }

    static Material Unlit(string name, string hex) => new(name, Color.FromHex(hex)) { Unlit = true };
}
