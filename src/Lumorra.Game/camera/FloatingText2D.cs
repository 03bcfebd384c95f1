namespace Lumorra.Game.Camera;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// An on-screen fly text's life span: gone 2 seconds after it was switched on. Its motion is the
/// template's animation; this only makes sure no copy outlives it.
/// </summary>
public sealed class FloatingText2D : Behaviour
{
    public const float LifeSeconds = 2f;

    public Animator? animator;

    protected override void OnEnable() => Objects.Destroy(GameObject, LifeSeconds);
}
