using System.Numerics;
using Lumorra.Engine;
using Lumorra.Game.Content;

namespace Lumorra.Game;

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

    /// <summary>A trail drifts off the ring's rim and stays behind on the track; sparkles glint around the ring and fall a little.</summary>
    static void Configure(ParticleSystem ps, SkinParticles p)
    {
        ps.RateOverTime = p.Rate;
        ps.StartLifetime = new MinMax(p.Lifetime * 0.7f, p.Lifetime);
        ps.StartSize = new MinMax(p.Size * 0.6f, p.Size);
        ps.StartColor = p.Colors[0];
        ps.ColorVariants.Clear();
        ps.ColorVariants.AddRange(p.Colors);
        ps.Unlit = true;
        ps.AlphaStart = 1f;
        ps.AlphaEnd = 0f;
        if (p.Style == SkinParticleStyle.Trail)
        {
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.45f;
            // Out of the rim's tube, so they show beside the ring before it leaves them behind.
            ps.StartSpeed = new MinMax(0.6f, 1.3f);
            ps.Kind = ParticleKind.Sphere;
            ps.SizeStartFactor = 1f;
            ps.SizeEndFactor = 0.35f;
            ps.GravityModifier = 0f;
            ps.Flutter = 0f;
            ps.Drag = 1.5f;
        }
        else
        {
            // Glitter: small flakes tumbling fast, so the light catches them on and off.
            ps.Unlit = false;
            ps.AlphaEnd = 0.3f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.7f;
            ps.StartSpeed = new MinMax(0.3f, 0.9f);
            ps.Kind = ParticleKind.Flake;
            ps.SizeStartFactor = 1f;
            ps.SizeEndFactor = 0.6f;
            ps.GravityModifier = 0.05f;
            ps.Flutter = 0.4f;
            ps.Drag = 0.5f;
            ps.StartRotation = new MinMax(0f, 180f);
            ps.AngularSpeed = new MinMax(360f, 900f);
        }
        ps.Transform.LocalPosition = Vector3.Zero;
    }
}
