using System.Globalization;
using System.Text;

namespace Lumorra.Game.State;

/// <summary>The texts a player sees about records, from the catalogue (content/texts).</summary>
public static class RecordTexts
{
    public static string NewBest => Texts.Get("records.newBest");
    public static string Slowed => Texts.Get("records.slowed");
    public static string Share => Texts.Get("records.share");
    public static string GhostSwitch => Texts.Get("records.ghost");

    /// <summary>"★★☆" for 2 of 3 stars.</summary>
    public static string StarLine(int stars)
    {
        var b = new StringBuilder(LevelRecords.MaxStars);
        for (int i = 0; i < LevelRecords.MaxStars; i++) b.Append(i < stars ? '★' : '☆');
        return b.ToString();
    }

    /// <summary>"★ 37 / 300" over the level map.</summary>
    public static string Total(int stars, int levels) =>
        Texts.Format("records.total", Texts.Number(stars), Texts.Number(levels * LevelRecords.MaxStars));

    /// <summary>The share sheet's text for a completed level: the level, its score and stars, and where to get the game.</summary>
    public static string ShareResult(string gameName, int level, int score, int stars, string androidLink, string iosLink) =>
        string.Format(CultureInfo.InvariantCulture, Texts.FormFor("records.shareResult", score), Texts.Number(level), gameName, Texts.Number(score), StarLine(stars), androidLink, iosLink);
}
