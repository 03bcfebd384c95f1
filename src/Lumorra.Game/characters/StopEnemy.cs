namespace Lumorra.Game.Characters;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Stops enemies: an "Enemy" that touches it, solid or through its trigger, pops (one more point) and is removed.</summary>
public sealed class StopEnemy : Behaviour
{
    public const string PopPurpose = "enemypop";

    protected override void OnCollisionEnter(Collision collision) => StopFunc(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => StopFunc(other.GameObject);

    static void StopFunc(GameObject other)
    {
        if (!other.CompareTag(Tags.Enemy)) return;
        GameplayManager._instance?.CreateEfxFunc(other.Transform.Position, PopPurpose);
        Objects.Destroy(other);
    }
}
