namespace Lumorra.Game.Player;

/// <summary>
/// The ring takes a coin its hole surrounds, not only one its rim touches: a coin line down the middle of the road
/// is taken by a small ring slipping through a gate as by a large one. Each frame the ring's disc is swept from
/// where it was to where it is; a coin whose centre the disc crossed within the ring's outline is taken, as
/// a rim touch takes it. Hazards keep their own rules (only the rim touches them).
/// </summary>
public sealed class CoinSweep : Behaviour
{
    /// <summary>Reach across the hole as a share of the ring's size: its outline (the rim's outer edge).</summary>
    public const float ReachShare = PlayerController.RimOuter;
    /// <summary>Half the depth of the slab the disc sweeps through, beyond the frame's travel.</summary>
    public const float Depth = 0.3f;

    Vector3 _last;
    bool _hasLast;
    PlayerController? _player;

    protected override void Awake() => _player = GetComponent<PlayerController>();
    protected override void OnEnable() => _hasLast = false;

    protected override void LateUpdate()
    {
        var t = Transform;
        var now = t.Position;
        if (!_hasLast) { _last = now; _hasLast = true; return; }
        var from = _last;
        _last = now;
        if (!StaticChecks.canManualControl) return;
        var player = _player;
        if (player == null) return;

        var travel = now - from;
        float length = travel.Length();
        if (length < 1e-5f) return;
        var axis = travel / length;
        float reach = ReachShare * MathF.Abs(t.LocalScale.X);
        var coins = CoinHandler.Live;
        for (int i = coins.Count - 1; i >= 0; i--)
        {
            var coin = coins[i];
            // The list is the process's: another runtime's coins (tests run several) are not this ring's.
            if (coin.IsDestroyed || coin.Owner != Runtime || !coin.GameObject.ActiveInHierarchy || !coin.GameObject.CompareTag(Tags.coin)) continue;
            var d = coin.Transform.Position - from;
            float along = Vector3.Dot(d, axis);
            if (along < -Depth || along > length + Depth) continue;
            var across = d - axis * along;
            if (across.LengthSquared() > reach * reach) continue;
            player.TakeCoinFunc(coin.GameObject);
        }
    }
}
