namespace Lumorra.Game.State;

/// <summary>
/// The largest numbers the game keeps. Levels past the shipped tracks go on without end, so the limits are
/// the game's own rather than the 32-bit store's: past them an addition stops at the limit instead of
/// wrapping to a negative number, and says so in one log line.
/// </summary>
public static class GameLimits
{
    /// <summary>The last level the game numbers: far past any played one (a level takes half a minute and more), and short in the texts that show it.</summary>
    public const int LastLevel = 99_999;
    /// <summary>The most <see cref="StaticChecks.HighestUnlockedLevel"/> (and the level played) reaches: the last level + 1.</summary>
    public const int MaxUnlockedLevel = LastLevel + 1;
    /// <summary>The most coins the balance holds (nine digits), well inside what the store's 32-bit numbers can add to.</summary>
    public const int MaxCoins = 999_999_999;

    /// <summary><paramref name="value"/> + <paramref name="add"/>, stopped at <paramref name="max"/> with a log line naming <paramref name="key"/>.</summary>
    public static int AddUpTo(int value, long add, int max, string key)
    {
        long sum = value + add;
        if (sum <= max) return (int)sum;
        Runtime.Current.Log.Warn($"\"{key}\" stops at {max}, the most the game keeps ({value} + {add} asked for).");
        return max;
    }
}
