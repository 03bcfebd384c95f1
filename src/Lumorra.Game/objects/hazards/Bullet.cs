namespace Lumorra.Game.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>A fired bullet: it breaks the breakable enemy ("enemy") it hits, with its sound, and goes with it. Anything else stops nothing.</summary>
public sealed class Bullet : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Tags.enemy)) return;
        BreakSound.Of(other);
        Objects.Destroy(other);
        Objects.Destroy(GameObject);
    }
}
