namespace Lumorra.Engine.Core;

/// <summary>A 3-D collision volume on an object. The physics world (a fixed-step system) gives it a body.</summary>
public abstract class Collider : Component
{
    bool _isTrigger;

    /// <summary>Triggers report entries and never push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; KindChanged(); }
    }
    public bool Enabled { get; set; } = true;

    /// <summary>The collider became a trigger or a solid: the physics world rebuilds it.</summary>
    private protected virtual void KindChanged() { }
}

/// <summary>
/// What a collision-entry callback receives: a value, so a contact costs no allocation and a receiver that keeps
/// one keeps its own copy.
/// </summary>
public readonly struct Collision
{
    public required Collider Collider { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 ContactPoint { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}

/// <summary>A 2-D trigger volume (separate, simple 2-D layer).</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; } = true;
    public bool Enabled { get; set; } = true;
}
