/*
 * Runs the store, drive and soak trials with small counts and a fixed seed, writing to a
 * StringWriter whose text is then matched. A healthy trial must return 0 and end in a summary with
 * no failures; the same trial with a fault switched on must return 1 and name the finding. The
 * remaining tests cover how the command line reads a trial's count, and the one-line report of the
 * cold benchmark.
 */
namespace Lumorra.Desktop.Tests.Tools.Trials;

/// <summary>One small case of each reliability trial, so the machinery itself keeps working (the long runs are commands).</summary>
public sealed class TrialTests : DesktopTestBase
{
    [Fact]
    public void Store_trial_kills_writers_and_finds_the_store_whole()
    {
        var output = new StringWriter();
        Assert.True(StoreTrial.Run(20, seed: 1, output) == 0, output.ToString());
        // The summary is the last line, so lines printed during the run do not disturb the match.
        Assert.Matches(@"^trial store: 20 kills during writes, \d+ saves acknowledged, .*0 failures", output.ToString().Trim().Split('\n')[^1]);
    }

    [Fact]
    public void Drive_trial_sends_fuzzed_lines_and_gets_one_reply_line_each()
    {
        var output = new StringWriter();
        Assert.True(DriveTrial.Run(500, seed: 1, output) == 0, output.ToString());
        // The pattern is anchored to the start of the whole output and a dot does not cross a line
        // break, so the summary must come first, with nothing printed before it.
        Assert.Matches(@"^trial drive: 500 fuzzed lines, \d+ ok, \d+ refused .* 0 crashes, 0 hangs, 0 bad replies; .*0 failures", output.ToString().Trim());
    }

    [Fact]
    public void Soak_trial_plays_levels_in_one_process_and_reports_every_fifty()
    {
        var output = new StringWriter();
        Assert.True(SoakTrial.Run(20, seed: 1, output) == 0, output.ToString());
        var lines = output.ToString().Trim().Split('\n');
        // Twenty runs never reach fifty, so this line is the report for the final count. The
        // padding before the number is part of the match.
        Assert.Contains(lines, l => l.Contains("after    20 runs:") && l.Contains("MB resident") && l.Contains("live objects"));
        Assert.Matches(@"^trial soak: 20 level runs in one process \(\d+ finished, \d+ ended in a game over\), \d+ tracks seen; 0 failures", lines[^1]);
    }

    /// <summary>Each trial against a fault it must find: "0 failures" means something only if a fault makes it fail.</summary>
    public static TheoryData<string, string, string> SeededFaults => new()
    {
        { "store", "in-place-writer", @"^  kill \d+: a store file was damaged: " },
        { "drive", "silent-session", @"^  line 1: no reply within 15 s to " },
        { "soak", "object-leak", @"^  run \d+: \d+ live objects outside the track, \d+ after run 3" },
        { "soak", "managed-leak", @"^  run \d+: \d+ MB managed, \d+ MB after run 3" },
    };

    [Theory]
    [MemberData(nameof(SeededFaults))]
    public void Each_trial_fails_on_its_seeded_fault(string trial, string fault, string finding)
    {
        var output = new StringWriter();
        // The store and drive faults are switched on by their own arguments; only the soak trial
        // takes the fault by name, which lets one arm serve both leaks.
        int exit = trial switch
        {
            "store" => StoreTrial.Run(20, seed: 1, output, inPlaceWriter: true),
            "drive" => DriveTrial.Run(12, seed: 1, output, silentFirst: true, hangAfter: TimeSpan.FromSeconds(15)),
            _ => SoakTrial.Run(16, seed: 1, output, SoakTrial.Leak(fault)),
        };
        // Only the end is trimmed, because the findings start with two spaces that their patterns
        // require. The carriage return goes too, so lines match whatever the platform's line
        // ending.
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.True(exit == 1, output.ToString());
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, finding));
        // The leading space matters: without it, a summary with 10 failures would also match.
        Assert.DoesNotMatch(@" 0 failures", lines[^1]);
        // Only the first of the 12 lines goes unanswered, so exactly one hang is counted, and it
        // is the one failure.
        if (trial == "drive") Assert.Matches(@" 0 crashes, 1 hangs, 0 bad replies; .* 1 failures", lines[^1]);
        if (trial == "store") Assert.DoesNotMatch(@" -\d+ saves acknowledged", lines[^1]);
    }

    [Fact]
    public void A_trial_needs_a_count()
    {
        var err = new StringWriter();
        // A count of zero is refused with a null result, exit code 2 and a message on the error
        // writer.
        Assert.Null(CommandLineParser.Parse(["trial", "store", "--kills", "0"], new StringWriter(), err, out int code));
        Assert.Equal(2, code);
        Assert.Contains("at least 1", err.ToString());
        var o = CommandLineParser.Parse(["trial", "soak", "--runs", "7"], new StringWriter(), new StringWriter(), out _);
        Assert.Equal((LaunchMode.Trial, "soak", 7), (o!.Mode, o.Target, o.Count));
    }

    [Fact]
    public void The_cold_benchmark_plays_the_level_to_the_finish_and_reports_its_figures_on_one_line()
    {
        var output = new StringWriter();
        var r = Lumorra.Tools.Play.ColdBenchmark.Run(output, level: 1);
        Assert.True(r.Cold.Finished && r.Warm.Finished, output.ToString());
        Assert.True(r.Cold.CpuMicroseconds > 0 && r.Warm.CpuMicroseconds > 0, output.ToString());
        string line = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith(Lumorra.Tools.Play.ColdBenchmark.ReportPrefix, StringComparison.Ordinal));
        // Fractions are matched with a point, so figures printed with a decimal comma would fail
        // here.
        Assert.Matches(@"^cold-probe level=1 frames=\d+ cold-wall=[\d.]+ cold-cpu=[\d.]+ cold-alloc-frames=\d+ cold-alloc-most=\d+ warm-wall=[\d.]+ warm-cpu=[\d.]+ game-compiled=\d+ main-compiled=\d+ tool-compiled=\d+ finished=1$", line.Trim());
    }
}
