namespace Lumorra.Game.Objects.Hazards;

/// <summary>
/// A launch pad on the track: each time the ring rolls through it, the controller fires one bullet. A pad
/// aimed by its level fires from its own cannon at its breakable (<see cref="bulletSpawn"/> away from
/// <see cref="bulletAim"/>); an unaimed one fires from the controller's own spawn points.
/// </summary>
public sealed class BulletLauncher : Behaviour
{
    public GameObject? bulletSpawn;
    public GameObject? bulletAim;
    /// <summary>The breakable the pad is aimed at (for the level checks; the bullet does not steer).</summary>
    public GameObject? target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        var gm = GameplayManager._instance;
        if (gm == null) return;
        if (bulletSpawn == null || bulletAim == null) { gm.FireBulletFunc(); return; }
        var (spawn, aim) = (gm.bulletSpawnPosRef, gm.bulletDirectionPosRef);
        gm.bulletSpawnPosRef = bulletSpawn;
        gm.bulletDirectionPosRef = bulletAim;
        try { gm.FireBulletFunc(); }
        finally { (gm.bulletSpawnPosRef, gm.bulletDirectionPosRef) = (spawn, aim); }
    }
}
