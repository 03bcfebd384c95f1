namespace Lumorra.Game.Objects;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// A puck waiting beside the path: when the ring (tag "Player") strikes it, it flies off along
/// <see cref="kickDirection"/> (its own axes), spinning and dropping a little, and is gone after
/// <see cref="lifeTime"/>. A character it flies into falls over. The puck itself carries the tag "puck".
/// </summary>
public sealed class Puck : Behaviour
{
    public Vector3 kickDirection = Vector3.UnitX;
    public float kickSpeed = 30f;
    public float lifeTime = 2.5f;
    public bool kicked;
    /// <summary>Its fall while flying, in units per second squared (a light drop, so it still reaches a character ahead).</summary>
    public const float Drop = 9.81f * 0.5f;
    Vector3 _velocity;

    // Waiting costs nothing each frame: contacts reach a disabled behaviour too, and the kick wakes it.
    protected override void Start()
    {
        if (kicked) return;
        Enabled = false;
        // The body it flies with is made now and kept out of the world until the kick: a kick allocates nothing.
        if (GetComponent<Rigidbody>() == null) AddBody().Simulated = false;
    }

    protected override void OnCollisionEnter(Collision collision) => Kick(collision.GameObject);
    protected override void OnTriggerEnter(Collider other) => Kick(other.GameObject);

    void Kick(GameObject by)
    {
        if (kicked || !by.CompareTag(Tags.Player)) return;
        kicked = true;
        Enabled = true;
        _velocity = LaunchVelocity();
        // At rest it is a plain collider the ring sweeps against; flying, it sweeps into the characters itself.
        var body = GetComponent<Rigidbody>();
        if (body == null) AddBody();
        else body.Simulated = true;
        Objects.Destroy(GameObject, lifeTime);
    }

    /// <summary>The velocity it leaves with when struck: at its aim point, with a small lift.</summary>
    public Vector3 LaunchVelocity()
    {
        var dir = Transform.TransformDirection(kickDirection);
        return (dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitX) * kickSpeed + new Vector3(0, 0.5f, 0);
    }

    Rigidbody AddBody()
    {
        var body = GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    protected override void FixedUpdate()
    {
        if (!kicked) return;
        float dt = Time.fixedDeltaTime;
        _velocity.Y -= Drop * dt;
        Transform.Position += _velocity * dt;
        Transform.Rotate(new Vector3(0, 900f * dt, 0));
    }
}
