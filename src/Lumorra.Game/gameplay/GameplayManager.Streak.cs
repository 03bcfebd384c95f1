using System.Globalization;

namespace Lumorra.Game.Gameplay;

/// <summary>
/// The streak: clean passes in a row (gates, bars and targets passed without a hit between them). From the third
/// it shows beside the score ("×3 STREAK"), each pass's chime a little higher than the last; every fifth pass of a
/// streak adds a bonus with its own fly text; a hit ends it with a short falling sound. A pass within a hair of
/// the frame says "CLOSE!". The run's longest streak is shown on the completed card.
/// </summary>
public sealed partial class GameplayManager
{
    public const int StreakShownFrom = 3, StreakBonusEvery = 5, StreakBonus = 25;

    public int streak, streakBest;
    public Text? streakTxt;
    public GameObject? streakParent;
    public Text? streakBestTxt;

    // "×N STREAK" and "+25" are made once per number and language and kept: a run shows the same few again and again.
    static readonly Dictionary<int, string> s_streakTexts = new();
    static string? s_streakLanguage;
    static string? s_bonusText;

    /// <summary>A clean pass: the streak grows, a gate's chime rises with it, and every fifth pays the bonus.</summary>
    public void StreakPassFunc(Vector3 at, bool chime = true)
    {
        streak++;
        if (streak > streakBest) streakBest = streak;
        if (chime) SoundsAndSfxHandler.PassChimePlay(streak);
        if (streak % StreakBonusEvery == 0)
        {
            collectedItemAsCoin += StreakBonus;
            SetFlyText(CreateOnScreen(plus_1_FlyTxtTemplate2D, at), s_bonusText ??= "+" + StreakBonus.ToString(CultureInfo.InvariantCulture));
            GamePlayVibrate(LightVibration);
        }
        ShowStreak();
    }

    /// <summary>A hit: the streak ends; a streak that was showing goes with a falling sound.</summary>
    public void StreakBreakFunc()
    {
        if (streak >= StreakShownFrom) SoundsAndSfxHandler.StreakLostSFXPlay();
        streak = 0;
        ShowStreak();
    }

    /// <summary>"CLOSE!" over a pass that cleared the frame by a hair.</summary>
    public void ClosePassFunc(Vector3 at) => SetFlyText(CreateOnScreen(cheerupFlyTxtTemplate2D, at), FeelTexts.Close);

    /// <summary>The streaks whose texts are made at a level's start: as many passes as a track can hold.</summary>
    const int StreakTextsKept = 400;

    void ResetStreak()
    {
        streak = streakBest = 0;
        streakParent?.SetActive(false);
        // Made now, not at a pass in the first run of a process.
        for (int n = StreakShownFrom; n <= StreakTextsKept; n++) StreakText(n);
        s_bonusText ??= "+" + StreakBonus.ToString(CultureInfo.InvariantCulture);
    }

    void ShowStreak()
    {
        bool shown = streak >= StreakShownFrom;
        if (streakParent != null && streakParent.ActiveSelf != shown) streakParent.SetActive(shown);
        if (shown && streakTxt != null) streakTxt.Value = StreakText(streak);
    }

    /// <summary>"×N STREAK" in the language in use, made once per number.</summary>
    public static string StreakText(int n)
    {
        var language = Texts.Language;
        if (!ReferenceEquals(language, s_streakLanguage))
        {
            s_streakTexts.Clear();
            s_streakLanguage = language;
        }
        if (s_streakTexts.TryGetValue(n, out var text)) return text;
        text = FeelTexts.Streak(n);
        if (s_streakTexts.Count < 1024) s_streakTexts[n] = text;
        return text;
    }

    /// <summary>The completed card's line: the longest streak of the run.</summary>
    void ShowStreakBest()
    {
        if (streakBestTxt != null) streakBestTxt.Value = FeelTexts.StreakBest(streakBest);
    }
}
