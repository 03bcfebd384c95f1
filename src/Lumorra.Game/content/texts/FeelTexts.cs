using System.Globalization;

namespace Lumorra.Game.Content.Texts;

/// <summary>
/// The texts the streak, the revive countdown and the skin purchase show. They come from the catalogue
/// (content/texts/en.json) like every other text.
/// </summary>
public static class FeelTexts
{
    public static string Go => Texts.Get("revive.go");
    public static string Close => Texts.Get("fly.close");
    public static string NewLook => Texts.Get("skins.newLook");
    public static string Streak(int n) => Texts.Format("hud.streak", Texts.Number(n));
    public static string StreakBest(int n) => Texts.Format("end.streakBest", Texts.Number(n));
}
