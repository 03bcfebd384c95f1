using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>A collectible coin's wobble: one full turn about x and back, over and over, until it is taken.</summary>
public sealed class CoinHandler : Behaviour
{
    protected override void Start()
    {
        Tween.RotateBy(GameObject, new Vector3(1, 0, 0), new TweenArgs { Time = 5f, Ease = EaseType.EaseInOutBack, Loop = LoopType.PingPong, Delay = 0 });
    }
}
