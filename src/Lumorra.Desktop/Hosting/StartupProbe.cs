using System.Diagnostics;

namespace Lumorra.Desktop.Hosting;

/// <summary>
/// For <c>bench startup</c>, when <see cref="Variable"/> is set: the game notes when its first picture and the main
/// menu's first picture are on the screen (after the swap, not when their frames start), then, a second of menu
/// later, its resident memory; prints all three on one line and closes.
/// </summary>
internal sealed class StartupProbe
{
    public const string Variable = "LUMORRA_STARTUP_PROBE";

    readonly WindowHost _host;
    long _firstPicture, _menu;
    int _menuFrames;

    public StartupProbe(WindowHost host)
    {
        _host = host;
        host.Shown += OnShown;
    }

    void OnShown()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (_firstPicture == 0) _firstPicture = now;
        if (_host.Runtime.Scenes.Active.BuildIndex < 1) return;
        if (_menu == 0) _menu = now;
        if (++_menuFrames < 60) return;
        if (_menuFrames > 60) return;
        using var self = Process.GetCurrentProcess();
        Console.Out.WriteLine($"startup-probe first-frame={_firstPicture} main-menu={_menu} rss={self.WorkingSet64}");
        Console.Out.Flush();
        _host.RequestClose();
    }
}
