using System.Globalization;

namespace Lumorra.Game.Gameplay;

/// <summary>
/// The level-completed card's reward row: the coins this level earned, counting up from nothing when the card
/// opens (and up again to the new total after a "COINS ×5"), beside the multiplier the finish drew. It shows
/// only on a completed level; a game-over card leaves it hidden.
/// </summary>
public sealed class LevelCoinsCount : Behaviour
{
    public GameObject? content;
    public Text? coinsTxt, multiplierTxt;
    /// <summary>Seconds a count from zero takes; a later change counts at the same pace.</summary>
    public float countSeconds = 0.9f;

    float _shown;
    float _rate;
    int _target = -1;

    protected override void OnEnable()
    {
        _shown = 0;
        _target = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var gm = GameplayManager._instance;
        bool completed = StaticChecks.isLevelFinish && gm != null;
        if (content != null && content.ActiveSelf != completed) content.SetActive(completed);
        if (!completed) return;

        int target = gm!.collectedCoins;
        if (target != _target)
        {
            _rate = MathF.Max(MathF.Abs(target - _shown) / MathF.Max(countSeconds, 1e-3f), 1f);
            _target = target;
            if (multiplierTxt != null) multiplierTxt.Value = Texts.Format("end.multiplier", Texts.Number(gm.rewardReachedByNumberX));
        }
        // Game time: a count that a video's reward changes waits behind the video and plays once it closes.
        float step = _rate * Time.deltaTime;
        _shown = _shown < target ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step);
        int value = (int)MathF.Round(_shown);
        if (coinsTxt != null && !Texts.ShowsNumber(coinsTxt.Value, "+", value))
            coinsTxt.Value = CounterText.Plus(value);
    }

    /// <summary>The number the row shows now.</summary>
    public int Shown => (int)MathF.Round(_shown);
}
