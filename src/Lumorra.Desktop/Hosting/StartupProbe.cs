using System.Diagnostics;
using Lumorra.Engine;

namespace Lumorra.Desktop;

/// <summary>
/// For <c>bench startup</c>, when <see cref="Variable"/> is set: the game notes its first frame and the main menu's
/// first frame, then, a second of menu later, its resident memory; prints all three on one line and closes.
/// </summary>
internal sealed class StartupProbe(WindowHost host) : IFrameSystem
{
    public const string Variable = "LUMORRA_STARTUP_PROBE";

    long _firstFrame, _menu;
    int _menuFrames;

    public void Tick(float scaledDt, float unscaledDt)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (_firstFrame == 0) _firstFrame = now;
        if (host.Runtime.Scenes.Active.BuildIndex < 1) return;
        if (_menu == 0) _menu = now;
        if (++_menuFrames < 60) return;
        using var self = Process.GetCurrentProcess();
        Console.Out.WriteLine($"startup-probe first-frame={_firstFrame} main-menu={_menu} rss={self.WorkingSet64}");
        Console.Out.Flush();
        host.RequestClose();
    }
}
