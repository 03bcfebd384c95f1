using System.Globalization;
using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>The on-screen coin and score counters, refreshed every frame; the score jolts on each change.</summary>
public sealed partial class GameplayManager
{
    /// <summary>Coins as "+" and the count, score as the number; a text is only rewritten when it differs, so an unchanged frame allocates nothing.</summary>
    public void CollectedCoinsStatusUpdateFunc()
    {
        if (collectedCoinsTxt != null && !Shows(collectedCoinsTxt.Value, "+", collectedCoins))
            collectedCoinsTxt.Value = "+" + collectedCoins.ToString(CultureInfo.InvariantCulture);
        if (collectedItemAsCoinTxt != null && !Shows(collectedItemAsCoinTxt.Value, "", collectedItemAsCoin))
        {
            collectedItemAsCoinTxt.Value = collectedItemAsCoin.ToString(CultureInfo.InvariantCulture);
            ShakeScoreText(collectedItemAsCoinTxt.GameObject);
        }
    }

    Vector3? _scoreTextRest;

    /// <summary>One short jolt per change; a new one starts from rest, so jolts in quick succession cannot walk the text away.</summary>
    void ShakeScoreText(GameObject go)
    {
        _scoreTextRest ??= go.Transform.LocalPosition;
        Tween.Kill(go);
        go.Transform.LocalPosition = _scoreTextRest.Value;
        Tween.ShakePosition(go, new Vector3(statusShakeRange, statusShakeRange, 0), new TweenArgs { Time = 0.2f });
    }
}
