namespace Lumorra.Game.Menus;

/// <summary>
/// Shows the skins' previews on the ring the level is built for: each time the panel opens, the previews take
/// the mesh of the ring that is switched on (circle or square), each turned to show its face. The skin in use
/// turns; the others stand still (a still preview is drawn once, not every frame).
/// </summary>
public sealed class RingPreviewShape : Behaviour
{
    /// <summary>A circle ring's hole axis is its +y: tipped toward the viewer, its face shows.</summary>
    public static readonly Vector3 CircleTilt = new(72, 0, 0);
    /// <summary>A square ring's hole axis is its +z: it already faces the viewer; a small tip shows its depth.</summary>
    public static readonly Vector3 SquareTilt = new(-16, 0, 0);
    /// <summary>A square's bounding circle reaches its corners; its sides fit the tile at a larger fill.</summary>
    public const float CircleFill = 0.9f, SquareFill = 1.25f;

    /// <summary>The worn skin swings to and fro so its face and its depth both show.</summary>
    public const float SelectedSpin = 90f, Swing = 40f;

    public MeshView[] previews = Array.Empty<MeshView>();
    int _spinning = -1;

    protected override void Update()
    {
        if (_spinning != StaticChecks.currentSelectedSkin) Spin();
    }

    void Spin()
    {
        _spinning = StaticChecks.currentSelectedSkin;
        for (int i = 0; i < previews.Length; i++)
        {
            previews[i].SpinSpeed = i == _spinning ? SelectedSpin : 0f;
            previews[i].SwingDegrees = Swing;
        }
    }

    protected override void OnEnable()
    {
        foreach (var p in previews) Fit(p);
        Spin();
    }

    /// <summary>
    /// Puts the ring that is switched on (circle or square) in <paramref name="preview"/>, turned to show its face,
    /// filling the given share of its box. Nothing changes while no ring is on.
    /// </summary>
    public static void Fit(MeshView preview, float circleFill = CircleFill, float squareFill = SquareFill)
    {
        var gm = GameplayManager._instance;
        bool square = gm?.squareRingPlayer != null && gm.squareRingPlayer.ActiveSelf;
        var ring = square ? gm!.squareRingPlayer : gm?.circleRingPlayer;
        var mesh = ring?.GetComponent<MeshRenderer>();
        if (mesh == null) return;
        var s = ring!.Transform.LocalScale;
        float largest = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        preview.Shape = mesh.Shape;
        preview.Scale = largest > 0 ? s / largest : Vector3.One;
        preview.EulerAngles = square ? SquareTilt : CircleTilt;
        preview.Fill = square ? squareFill : circleFill;
    }
}
