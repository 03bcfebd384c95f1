namespace Lumorra.Game.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// A clean-up volume: loose objects that reach it are deleted. Solid contacts remove pushable and background
/// objects; entering its trigger also removes rings and enemies ("Enemy").
/// </summary>
public sealed class DestroyDragable : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(Tags.pushablewhite) || other.CompareTag(Tags.pushablecolorful) || other.CompareTag(Tags.bgdestroyself))
            Objects.Destroy(other);
    }

    protected override void OnTriggerEnter(Collider collider)
    {
        var other = collider.GameObject;
        if (other.CompareTag(Tags.pushablewhite) || other.CompareTag(Tags.pushablecolorful) || other.CompareTag(Tags.ring)
            || other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.bgdestroyself))
            Objects.Destroy(other);
    }
}
