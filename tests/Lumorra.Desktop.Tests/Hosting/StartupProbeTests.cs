using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Hosting;

/// <summary>The start-up probe as `bench startup` reads it: one line, the two pictures in order, then the game closes.</summary>
public sealed class StartupProbeTests(ITestOutputHelper output) : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lumorra-probe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_probe_reports_the_first_picture_then_the_menus_and_closes_the_game()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        long launched = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var r = LumorraProcess.Run(["--data-dir", _folder], new Dictionary<string, string?> { [StartupProbe.Variable] = "1" });
        long ended = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.True(r.ExitCode == 0, r.Err);
        string line = Assert.Single(r.Out.Split('\n'), l => l.StartsWith("startup-probe ", StringComparison.Ordinal));
        var marks = line.Split(' ').Skip(1).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1]));
        Assert.InRange(marks["first-frame"], launched, marks["main-menu"]);
        Assert.InRange(marks["main-menu"], marks["first-frame"], ended);
        Assert.True(marks["rss"] > 0);
        // The boot screen shows for a while before the menu (its minimum time counts from the launch).
        Assert.True(marks["main-menu"] - launched >= 1000, line);
    }
}
