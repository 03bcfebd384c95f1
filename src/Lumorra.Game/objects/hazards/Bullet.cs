using Lumorra.Engine.Core;
using Lumorra.Game.State;

namespace Lumorra.Game.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>A fired bullet: it destroys the breakable enemy ("enemy") it hits, and itself with it. Anything else stops nothing.</summary>
public sealed class Bullet : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Tags.enemy)) return;
        Objects.Destroy(other);
        Objects.Destroy(GameObject);
    }
}
