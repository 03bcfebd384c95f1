using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>
/// The game-speed assist as a run sees it: a run played slowed keeps its record with a mark, and a recorded
/// run carries the speed it was played at.
/// </summary>
public static class RunAssist
{
    /// <summary>The stored game speed in percent (100 = full speed).</summary>
    public const string GameSpeedKey = "gameSpeed";

    public static int GameSpeedPercent
    {
        get
        {
            int v = PlayerPrefs.GetInt(GameSpeedKey, 100);
            return v is >= 1 and <= 100 ? v : 100;
        }
    }

    public static bool IsSlowed => GameSpeedPercent < 100;
}
