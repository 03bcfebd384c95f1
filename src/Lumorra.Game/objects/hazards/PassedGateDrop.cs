using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>
/// A gate's wall sinks into the road once the ring has slipped through it. The camera follows the ring from
/// behind, so a wall just passed stands between them and would cover the ring and the lower half of the view
/// until the camera went through it. Asleep (no per-frame step) until <see cref="Drop"/>.
/// </summary>
public sealed class PassedGateDrop : Behaviour
{
    /// <summary>How far the wall sinks (from its centre at the ring's height to wholly under the road) and how fast.</summary>
    public float depth = 4.6f, seconds = 0.22f;

    Vector3 _from;
    float _t;
    bool _dropping;

    /// <summary>Starts the sink (once); the wall no longer takes part in collisions: the ring that passed it has scored it.</summary>
    public void Drop()
    {
        if (_dropping || IsDestroyed) return;
        _dropping = true;
        _from = Transform.LocalPosition;
        _t = 0;
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        Enabled = true;
    }

    protected override void Update()
    {
        if (!_dropping) { Enabled = false; return; }
        _t = MathF.Min(1f, _t + Time.deltaTime / seconds);
        // Quick to get out of the way, settling at the bottom.
        Transform.LocalPosition = _from - new Vector3(0, depth * Ease.Evaluate(EaseType.EaseOutQuad, _t), 0);
        if (_t >= 1f) { Enabled = false; GameObject.SetActive(false); }
    }
}
