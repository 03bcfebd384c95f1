using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>A launch pad on the track: each time the ring rolls through it, the controller fires one bullet.</summary>
public sealed class BulletLauncher : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) GameplayManager._instance?.FireBulletFunc();
    }
}
