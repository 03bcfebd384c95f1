namespace Lumorra.Game.Menus;

/// <summary>
/// Dresses a player ring in the selected skin: the skin's material on the ring's mesh (the free skin keeps the
/// level's ring colour) and, for skins that have them, a trail or sparkles from a particle emitter under the
/// ring. It dresses the ring whenever the ring is switched on, so every level run starts in the selected skin,
/// and again when the skins panel selects one.
/// </summary>
public sealed class PlayerSkinLook : Behaviour
{
    /// <summary>The ring's own material (the level's ring colour), worn by the free skin.</summary>
    public Material? levelRingMat;
    public GameObject? skinParticlesObj;
    /// <summary>The skin this ring wears now (-1 before the first dressing).</summary>
    public int wornSkin = -1;

    protected override void Awake()
    {
        var mesh = GetComponent<MeshRenderer>();
        levelRingMat ??= mesh?.SharedMaterial;
    }

    bool _started;

    // The first dressing waits for the first frame, after the skins panel has checked the stored selection.
    protected override void Start()
    {
        _started = true;
        Wear(StaticChecks.currentSelectedSkin);
    }

    protected override void OnEnable()
    {
        if (_started) Wear(StaticChecks.currentSelectedSkin);
    }

    /// <summary>Every ring that is switched on puts on the selected skin now.</summary>
    public static void WearSelectedSkin()
    {
        foreach (var look in Runtime.Current.FindObjectsOfType<PlayerSkinLook>())
            look.Wear(StaticChecks.currentSelectedSkin);
    }

    public void Wear(int skin)
    {
        var look = SkinLibrary.Look(skin);
        wornSkin = skin;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.SharedMaterial = look.Material ?? levelRingMat;
        var ps = Particles();
        if (look.Particles == null)
        {
            ps.Stop(clear: true);
            return;
        }
        Configure(ps, look.Particles);
        if (!ps.IsEmitting) ps.Play();
    }

    /// <summary>The skin's particles stop coming; those already out fade as they would.</summary>
    public void StopParticles()
    {
        if (skinParticlesObj != null) skinParticlesObj.GetComponent<ParticleSystem>()?.Stop();
    }

    ParticleSystem Particles()
    {
        if (skinParticlesObj == null)
        {
            skinParticlesObj = new GameObject("skinParticles");
            skinParticlesObj.Transform.SetParent(Transform, worldPositionStays: false);
            var created = skinParticlesObj.AddComponent<ParticleSystem>();
            created.PlayOnAwake = false;
            created.Looping = true;
            created.MaxParticles = 160;
        }
        return skinParticlesObj.GetComponent<ParticleSystem>()!;
    }

    /// <summary>How one style of particles moves and shows; the skin gives the colours, rate, size and lifetime.</summary>
    readonly record struct Motion(ParticleKind Kind, bool Additive, bool Unlit, float AlphaEnd, float Radius, MinMax Speed, float SizeEnd, float Gravity, float Flutter, float Drag, MinMax Rotation, MinMax Spin);

    /// <summary>
    /// A trail leaves the rim's tube (so it shows beside the ring) and stays behind on the track: soft round glows
    /// that add their light, as the finish's sparks do (flat shaded discs read as hexagons at this size).
    /// </summary>
    static readonly Motion Trail = new(ParticleKind.Sparkle, true, true, 0f, 0.45f, new MinMax(0.6f, 1.3f), 0.35f, 0f, 0f, 1.5f, 0f, 0f);
    /// <summary>Glitter: small flakes around the ring tumbling fast, so the light catches them on and off, falling a little.</summary>
    static readonly Motion Glitter = new(ParticleKind.Flake, false, false, 0.3f, 0.7f, new MinMax(0.3f, 0.9f), 0.6f, 0.05f, 0.4f, 0.5f, new MinMax(0f, 180f), new MinMax(360f, 900f));

    static void Configure(ParticleSystem ps, SkinParticles p)
    {
        var m = p.Style == SkinParticleStyle.Trail ? Trail : Glitter;
        ps.RateOverTime = p.Rate;
        ps.StartLifetime = new MinMax(p.Lifetime * 0.7f, p.Lifetime);
        ps.StartSize = new MinMax(p.Size * 0.6f, p.Size);
        ps.StartColor = p.Colors[0];
        ps.ColorVariants.Clear();
        ps.ColorVariants.AddRange(p.Colors);
        ps.Shape = ParticleShape.Sphere;
        ps.Kind = m.Kind;
        ps.Additive = m.Additive;
        ps.Unlit = m.Unlit;
        ps.AlphaStart = 1f;
        ps.AlphaEnd = m.AlphaEnd;
        ps.ShapeRadius = m.Radius;
        ps.StartSpeed = m.Speed;
        ps.SizeStartFactor = 1f;
        ps.SizeEndFactor = m.SizeEnd;
        ps.GravityModifier = m.Gravity;
        ps.Flutter = m.Flutter;
        ps.Drag = m.Drag;
        ps.StartRotation = m.Rotation;
        ps.AngularSpeed = m.Spin;
        ps.Transform.LocalPosition = Vector3.Zero;
    }
}
