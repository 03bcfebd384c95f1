namespace Lumorra.Game.Objects.Hazards;

/// <summary>
/// A gate's wall clears away once the ring has slipped through it. The camera follows the ring from behind,
/// so a wall just passed stands between them and covers the ring and the lower half of the view until the
/// camera goes through it. It is hidden rather than moved: a moving solid costs the physics a pose update
/// every step, and nothing touches a scored gate again anyway.
/// </summary>
public sealed class PassedGateClear : Behaviour
{
    /// <summary>Hides the wall (and what it carries) and takes it out of collisions; once.</summary>
    public void Clear()
    {
        if (IsDestroyed) return;
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        Hide(Transform);
    }

    static void Hide(Transform t)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        for (int i = 0; i < t.ChildCount; i++) Hide(t.GetChild(i));
    }
}
