namespace Lumorra.Game.Tests.Player;

/// <summary>
/// Shipped tracks played from the play control to the finish as the game runs them: the level is played, then
/// chosen again and played in the same runtime (as the game plays every level after its first), or played first
/// in a new runtime (as a session's first level is). Once the play's first second is over, no frame may allocate,
/// events included. A failure names the frames and the parts (phase and component, system or sequence) that allocated.
/// </summary>
public class PlayAllocationTests : GameTestBase
{
    public static TheoryData<int> Levels()
    {
        var sets = LevelLibrary.Shipped;
        var data = new TheoryData<int>();
        for (int level = 1; level <= sets.Low.Length + sets.Medium.Length + sets.High.Length; level++) data.Add(level);
        return data;
    }

    /// <summary>The frames of a warm play that allocated, each with what allocated in it.</summary>
    static Dictionary<int, string> AllocatingFrames(int level, int replays = 1)
    {
        var frames = new Dictionary<int, string>();
        var result = PlayBenchmark.Measure(level, (frame, bytes, probe) =>
        {
            var parts = new List<string>();
            long inParts = 0;
            foreach (var e in probe.Entries) { parts.Add(e.ToString()); inParts += e.Bytes; }
            if (bytes > inParts) parts.Add($"{bytes - inParts} B outside the frame's parts");
            frames[frame] = $"frame {frame} of play, {bytes} B: {string.Join("; ", parts)}";
        }, replays);
        Assert.True(result.Finished, $"level {level} was not finished by the pilot");
        return frames;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_frame_of_a_warm_play_allocates(int level)
    {
        // Two runs: the .NET runtime's own process-wide caches grow now and then, at a moment that differs from run
        // to run, in whatever part runs then; what the game allocates comes at its frame in every run.
        var first = AllocatingFrames(level);
        var second = AllocatingFrames(level);
        var both = first.Keys.Where(second.ContainsKey).Order().Select(f => first[f]).ToList();
        Assert.True(both.Count == 0, $"level {level}: {both.Count} frames allocated in both runs\n" + string.Join("\n", both.Take(12)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_frame_of_a_new_runtimes_first_play_allocates_after_its_first_second(int level)
    {
        // The runtime's lists, trees and pools are new: they must be made at their size, not grow in play.
        var first = AllocatingFrames(level, replays: 0);
        var second = AllocatingFrames(level, replays: 0);
        var both = first.Keys.Where(second.ContainsKey).Order().Select(f => first[f]).ToList();
        Assert.True(both.Count == 0, $"level {level}: {both.Count} frames allocated in both runs\n" + string.Join("\n", both.Take(12)));
    }
}
