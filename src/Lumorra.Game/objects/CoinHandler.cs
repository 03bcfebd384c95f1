namespace Lumorra.Game.Objects;

/// <summary>A collectible coin's wobble: one full turn about x and back, over and over, until it is taken.</summary>
public sealed class CoinHandler : Behaviour
{
    static readonly List<CoinHandler> s_live = new(256);

    /// <summary>Coins in play now (active ones), for the ring's hole to sweep.</summary>
    public static IReadOnlyList<CoinHandler> Live => s_live;

    /// <summary>The runtime the coin lives in (the list is the process's).</summary>
    internal Runtime Owner => Runtime;

    protected override void OnEnable() => s_live.Add(this);
    protected override void OnDisable() => s_live.Remove(this);

    protected override void Start()
    {
        Tween.RotateBy(GameObject, new Vector3(1, 0, 0), new TweenArgs { Time = 5f, Ease = EaseType.EaseInOutBack, Loop = LoopType.PingPong, Delay = 0 });
    }

    internal static void ResetStatics() => s_live.Clear();
}
