/*
 * Runs the game as a child process whose ALSA configuration points the default device at card 99,
 * then checks what it wrote to standard error. The script on standard input steps two frames and
 * quits, so exit code 0 shows that the game kept running without sound.
 */
namespace Lumorra.Desktop.Tests.Audio;

/// <summary>A machine without a sound card: the game runs silent and says so once.</summary>
public sealed class SilentAudioTests
{
    [Fact]
    public void Without_a_sound_card_the_game_says_in_one_line_that_it_runs_silent()
    {
        // The drive opens a real window, so without a display the test returns early, which xUnit
        // counts as a pass.
        if (WindowHost.DisplayMissing(out _)) return;
        var folder = Directory.CreateTempSubdirectory("lumorra-silent-").FullName;
        try
        {
            // The system's configuration with a default device on a card no machine has.
            var config = Path.Combine(folder, "no-card.conf");
            File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\npcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
            var r = LumorraProcess.Run(["drive", "--window", "--data-dir", Path.Combine(folder, "data")],
                new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config }, stdin: "{\"op\":\"step\",\"frames\":2}\n{\"op\":\"quit\"}\n");
            Assert.True(r.ExitCode == 0, r.Err);
            var lines = r.Err.Split('\n');
            Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("raylib warning: AUDIO", StringComparison.Ordinal));
            // Assert.Single hands back the one line that mentions audio in any letter case, so a
            // second such line fails the test too.
            Assert.Contains("No audio device (AUDIO: Failed to initialize playback device): the game runs silent.", Assert.Single(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
