namespace Lumorra.Game.Objects.Hazards;

/// <summary>
/// A grenade: when the ring touches it, it blasts every rigid body within <see cref="explosionRadius"/> away,
/// on the next frame. It spares the ring, is never used up and keeps no record: each touch blasts again.
/// </summary>
public sealed class Grenade : Behaviour
{
    /// <summary>Not read: the blast follows the touch by one frame.</summary>
    public float delay = 3f;
    /// <summary>World units.</summary>
    public float explosionRadius = 20f;
    public float force = 10000f;
    public float countDown;
    public bool hasExploded;

    static readonly List<Collider> s_inRange = new();
    // Kept: a touch then starts the blast without allocating.
    Action? _explode;

    protected override void Awake() => _explode = Explode;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(Tags.Player)) BlastNextFrame();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) BlastNextFrame();
    }

    void BlastNextFrame() => Invoke(_explode ??= Explode, 0f, nameof(Explode));

    public void Explode()
    {
        var centre = Transform.Position;
        SoundsAndSfxHandler.BombExplosionSmallSFXPlay();
        PhysicsWorld.Of(Runtime).OverlapSphere(centre, explosionRadius, s_inRange);
        foreach (var c in s_inRange)
        {
            var go = c.GameObject;
            if (go.CompareTag(Tags.Player)) continue;
            go.GetComponent<Rigidbody>()?.AddExplosionForce(force, centre, explosionRadius);
        }
        s_inRange.Clear();
    }

    internal static void ResetStatics() => s_inRange.Clear();
}
