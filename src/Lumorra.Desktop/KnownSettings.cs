namespace Lumorra.Desktop;

/// <summary>
/// Every name <c>--set NAME=VALUE</c> takes. A name no setting has (a typo such as <c>clokc</c>) would be ignored
/// without a word; the session warns about it instead, naming the nearest known one. A new setting read with
/// <c>ConfigValue</c> joins this list.
/// </summary>
public static class KnownSettings
{
    /// <summary>The setting that makes the desktop report another graphics driver (to try the low-end rule).</summary>
    public const string GraphicsDeviceVersion = "graphicsDeviceVersion";

    public static IReadOnlyList<string> Names { get; } =
    [
        .. Share.AddressSettings,
        AdManager.AppIdSetting, AdManager.LiveUnitSetting, AdManager.TestUnitSetting, AdManager.TestingSetting,
        Android_IOS_Local_Push_Notification.TestingSetting,
        GameplayManager.ProbeUrlSetting,
        Initialiser.DebugKeysSetting, Initialiser.WarmupSetting,
        DesktopClock.Setting,
        GraphicsDeviceVersion,
        GameLanguage.Setting,
        .. GameOptions.All.Select(o => o.Name),
    ];

    public static bool IsKnown(string name) => Names.Contains(name, StringComparer.Ordinal);

    /// <summary>The known name closest to <paramref name="name"/> (fewest letters to add, drop or change; case aside).</summary>
    public static string Nearest(string name) =>
        Names.MinBy(known => Distance(name.ToLowerInvariant(), known.ToLowerInvariant()))!;

    /// <summary>"--set clokc: no setting has that name (the nearest is "clock"); it is ignored."</summary>
    public static string Warning(string name)
    {
        string shown = name.Length <= 60 ? name : name[..57] + "...";
        return $"--set {shown}: no setting has that name (the nearest is \"{Nearest(name)}\"); it is ignored.";
    }

    static int Distance(string a, string b)
    {
        if (a.Length > 200) a = a[..200];
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
