using System.Globalization;
using System.Text;

namespace Lumorra.Game;

/// <summary>The texts a player sees about records, in one place until they move into the message catalogue.</summary>
public static class RecordTexts
{
    public const string NewBest = "NEW BEST";
    public const string Slowed = "PLAYED SLOWED";
    public const string Share = "SHARE";
    public const string GhostSwitch = "GHOST";

    /// <summary>"★★☆" for 2 of 3 stars.</summary>
    public static string StarLine(int stars)
    {
        var b = new StringBuilder(LevelRecords.MaxStars);
        for (int i = 0; i < LevelRecords.MaxStars; i++) b.Append(i < stars ? '★' : '☆');
        return b.ToString();
    }

    /// <summary>"★ 37 / 300" over the level map.</summary>
    public static string Total(int stars, int levels) =>
        "★ " + stars.ToString(CultureInfo.InvariantCulture) + " / " + (levels * LevelRecords.MaxStars).ToString(CultureInfo.InvariantCulture);

    /// <summary>The share sheet's text for a completed level: the level, its score and stars, and where to get the game.</summary>
    public static string ShareResult(string gameName, int level, int score, int stars, string androidLink, string iosLink) =>
        "I finished level " + level.ToString(CultureInfo.InvariantCulture) + " of " + gameName + " with " + score.ToString(CultureInfo.InvariantCulture)
        + " points and " + StarLine(stars) + ". Can you beat it?\n \nAndroid : " + androidLink + "\n \nIOS : " + iosLink;
}
