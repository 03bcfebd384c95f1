namespace Lumorra.Engine.Effects;

/// <summary>
/// The runtime's reduced-motion switch for effects: while <see cref="Gentle"/> is set, particles leave their emitter
/// slower and fall under less gravity, and broken pieces fly out slower and spin less, so confetti and debris drift
/// down instead of bursting. The random draws stay the same either way.
/// </summary>
public sealed class MotionComfort
{
    public const float GentleSpeed = 0.35f, GentleGravity = 0.3f, GentleSpin = 0.25f;

    MotionComfort() { }

    public static MotionComfort Of(Runtime rt) => rt.GetOrAddSystem(static _ => new MotionComfort());

    public bool Gentle { get; set; }

    public float Speed => Gentle ? GentleSpeed : 1f;
    public float Gravity => Gentle ? GentleGravity : 1f;
    public float Spin => Gentle ? GentleSpin : 1f;
}
