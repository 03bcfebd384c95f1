/*
 * Checks the game's sound effects from their samples up to the calls that play them. The first
 * tests read clips from GameClips and measure length, peak, ending and difference from one
 * another. Later ones register the clips with a host's SfxPlayer, call the static
 * SoundsAndSfxHandler and read the requests the player recorded. The Operations table ties the two
 * halves together: one theory plays each row, and another test uses reflection to prove the table
 * complete. The last test exports the clips and reads one file back byte by byte.
 */
using System.Buffers.Binary;

namespace Lumorra.Game.Tests.Services.Clips;

public class GameClipsTests : GameTestBase
{
    /// <summary>
    /// Feeding the names in as theory data makes each clip a test case of its own, so a failure
    /// points at the clip.
    /// </summary>
    public static TheoryData<string> Names => new(SoundsAndSfxHandler.ClipNames);

    [Fact]
    public void The_catalogue_has_exactly_one_clip_per_name()
    {
        // Sequence equality compares order as well as content. The catalogue must follow the order
        // of ClipNames, and the index lookup in the repeatability test relies on that.
        Assert.Equal(SoundsAndSfxHandler.ClipNames, GameClips.All.Select(c => c.Name));
    }

    /// <summary>
    /// The check on the ending covers SampleRate / 500 samples, which is 2 ms at any rate: at 44100
    /// samples a second it would be the last 88.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_short_clean_and_loud_enough(string name)
    {
        var clip = GameClips.Get(name);

        Assert.InRange(clip.Duration, 0.05f, 1.2f);
        Assert.InRange(clip.Peak, 0.1f, 1f);
        Assert.Equal((1, GameClips.SampleRate), (clip.Channels, clip.SampleRate));
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // No click at the end: the last few milliseconds fade to nothing.
        Assert.True(clip.Samples.TakeLast(clip.SampleRate / 500).All(s => MathF.Abs(s) < 0.02f), $"{name} ends with a click");
    }

    [Fact]
    public void No_two_clips_sound_the_same()
    {
        var clips = GameClips.All;
        // Starting j at i + 1 compares each pair once and never a clip with itself. Only an exact
        // copy fails; one differing sample is enough to pass.
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} and {clips[j].Name} are identical");
    }

    [Fact]
    public void The_thin_coin_is_shorter_and_higher_than_the_normal_one()
    {
        var thin = GameClips.Get("coin_collect_thin");
        var normal = GameClips.Get("coin_collect_normal");

        Assert.True(thin.Duration < normal.Duration);
        // Crossings per second stand in for pitch. Dividing by the duration matters, since the
        // longer clip could otherwise have more crossings just by lasting longer.
        Assert.True(ZeroCrossingsPerSecond(thin) > ZeroCrossingsPerSecond(normal));
    }

    [Fact]
    public void Blasts_are_the_loudest_and_interface_sounds_the_quietest()
    {
        // Loudness here means the highest sample, not how loud the clip seems to a listener.
        float Peak(string n) => GameClips.Get(n).Peak;
        Assert.True(Peak("bomb_explosion_big") > Peak("ExplotionLite"));
        Assert.True(Peak("ExplotionLite") > Peak("ButtonClick"));
    }

    [Fact]
    public void Clips_are_the_same_at_every_start()
    {
        // Noise seeds are the clips' own: drawing from the game's random source changes nothing.
        var before = GameClips.All.Select(c => c.Samples.ToArray()).ToArray();
        // An unusual seed and a draw from the host's random source come before registration, so a
        // clip that took its noise from there would differ from the copy made above.
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 99 });
        host.Runtime.Random.Range(0, 100);
        var player = SfxPlayer.Of(host.Runtime);
        GameClips.RegisterAll(player);

        foreach (var name in SoundsAndSfxHandler.ClipNames)
        {
            Assert.True(player.HasClip(name), name);
            // Works because the copies were taken in catalogue order, which equals the order of
            // ClipNames.
            Assert.Equal(before[Array.IndexOf(SoundsAndSfxHandler.ClipNames, name)], player.GetClip(name)!.Samples);
        }
        // What the game plays is what was registered.
        SoundsAndSfxHandler.LevelCompleteSFXPlay();
        Assert.Equal("LevelComplete", Assert.Single(player.Requests).Clip);
    }

    // Each sound operation (the 27 of the clips, and the star's chime that borrows one), the clip it asks for and at what volume.
    public static TheoryData<string, string, float> Operations => new()
    {
        { nameof(SoundsAndSfxHandler.ButtonClickSFXPlay), "ButtonClick", 1f },
        { nameof(SoundsAndSfxHandler.CloseBtnSFXPlay), "CloseBtn", 1f },
        { nameof(SoundsAndSfxHandler.ConfettiExplosionSFXPlay), "ConfettiExplosion", 1f },
        { nameof(SoundsAndSfxHandler.SkinUnlockSFXPlay), "SkinUnlock", 1f },
        { nameof(SoundsAndSfxHandler.ExplotionLiteSFXPlay), "ExplotionLite", 1f },
        { nameof(SoundsAndSfxHandler.CoinCollectSFXPlay), "CoinCollect", 1f },
        { nameof(SoundsAndSfxHandler.PlayerInitSFXPlay), "PlayerInit", 1f },
        { nameof(SoundsAndSfxHandler.NotEnoughCoinsSFXPlay), "NotEnoughCoins", 1f },
        { nameof(SoundsAndSfxHandler.PlayerCollectSFXPlay), "PlayerCollect", 1f },
        { nameof(SoundsAndSfxHandler.BallPopSFXPlay), "BallPop", 1f },
        { nameof(SoundsAndSfxHandler.BallDieSFXPlay), "BallDie", 1f },
        { nameof(SoundsAndSfxHandler.LevelCompleteSFXPlay), "LevelComplete", 1f },
        { nameof(SoundsAndSfxHandler.BombExplosionBigSFXPlay), "bomb_explosion_big", 1f },
        { nameof(SoundsAndSfxHandler.BombExplosionSmallSFXPlay), "bomb_explotion_small", 1f },
        { nameof(SoundsAndSfxHandler.JabaihitSFXPlay), "jab_ai_hit", 1f },
        { nameof(SoundsAndSfxHandler.PuckReleaseSFXPlay), "puck_release", 1f },
        { nameof(SoundsAndSfxHandler.CoinCollectThinSFXPlay), "coin_collect_thin", 1f },
        { nameof(SoundsAndSfxHandler.CoinCollectNormalSFXPlay), "coin_collect_normal", 0.3f },
        { nameof(SoundsAndSfxHandler.LevelBlockCompleteSFXPlay), "level_block_completed", 1f },
        { nameof(SoundsAndSfxHandler.CoinsBunchCollectSFXPlay), "coinBunchCollect", 1f },
        { nameof(SoundsAndSfxHandler.ClayBrokenFatSFXPlay), "clayBrokeFat", 1f },
        { nameof(SoundsAndSfxHandler.ClayBrokenBigSFXPlay), "clayBrokeBig", 1f },
        { nameof(SoundsAndSfxHandler.ClayBrokenNormalSFXPlay), "ClayBrokeNormal", 1f },
        { nameof(SoundsAndSfxHandler.GlassBrokenNormalSFXPlay), "GlassBrokeNormal", 1f },
        { nameof(SoundsAndSfxHandler.GlassBrokenBigSFXPlay), "GlassBrokeBig", 1f },
        { nameof(SoundsAndSfxHandler.WoodBoxBrokenSFXPlay), "WoodBox", 1f },
        { nameof(SoundsAndSfxHandler.WoodBarrelSFXPlay), "WoodBarrel", 1f },
        { nameof(SoundsAndSfxHandler.StarEarnedSFXPlay), "coin_collect_thin", 1f },
        { nameof(SoundsAndSfxHandler.StreakLostSFXPlay), "StreakLost", 1f },
        { nameof(SoundsAndSfxHandler.PurchaseSFXPlay), "Purchase", 1f },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_sound_operation_plays_its_own_clip_once_at_its_volume(string operation, string clip, float volume)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        var player = SfxPlayer.Of(host.Runtime);
        GameClips.RegisterAll(player);
        // The operations are static and take no arguments, hence the two nulls. The rows use
        // nameof, so an operation that is renamed without its row stops the build instead of
        // failing here.
        typeof(SoundsAndSfxHandler).GetMethod(operation)!.Invoke(null, null);

        var request = Assert.Single(player.Requests);
        Assert.Equal((clip, volume), (request.Clip, request.Volume));
        // No loop, no delay and normal pitch: a row carries only the volume, so these three must
        // be the same for each operation.
        Assert.Equal((false, 0f, 1f), (request.Loop, request.Delay, request.Pitch));
        Assert.Contains(clip, SoundsAndSfxHandler.ClipNames);
    }

    /// <summary>
    /// The theory above can only test rows that exist. This closes the gap: a new public static
    /// method ending in "SFXPlay" fails until it has a row.
    /// </summary>
    [Fact]
    public void The_table_holds_every_sound_operation_and_every_clip()
    {
        var operations = typeof(SoundsAndSfxHandler).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(m => m.Name.EndsWith("SFXPlay", StringComparison.Ordinal)).Select(m => m.Name).Order().ToArray();
        var rows = Operations.Select(r => ((string)r[0], (string)r[1])).ToArray();
        Assert.Equal(operations, rows.Select(r => r.Item1).Order());
        // Distinct is needed because the star's chime shares coin_collect_thin with the thin coin;
        // without it that name would appear twice.
        Assert.Equal(SoundsAndSfxHandler.ClipNames.Order(), rows.Select(r => r.Item2).Distinct().Order());
    }

    [Fact]
    public void Wav_export_writes_every_clip_as_16_bit_pcm()
    {
        // A fresh GUID in the name keeps runs on the same machine out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "lumorra-clips-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = GameClips.ExportWav(folder);

            Assert.Equal(SoundsAndSfxHandler.ClipNames.Select(n => n + ".wav"), paths.Select(Path.GetFileName));
            var clip = GameClips.Get("BallPop");
            var bytes = File.ReadAllBytes(Path.Combine(folder, "BallPop.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // The offsets are those of the plain 44-byte WAV header: channels at 22, sample rate
            // at 24, bits per sample at 34 and data length at 40.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(GameClips.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
            // Two bytes per mono sample: 1000 samples would give a data length of 2000 and a file
            // of 2044 bytes.
            Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            Assert.Equal(44 + clip.Samples.Length * 2, bytes.Length);
            // The loudest sample shows a wrong scale or sign most clearly. A value of -0.5 becomes
            // -16383.5 and is stored as -16384, at byte 44 plus twice its index.
            int loudest = Array.IndexOf(clip.Samples, clip.Samples.MaxBy(MathF.Abs));
            Assert.Equal(MathF.Round(clip.Samples[loudest] * short.MaxValue), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + loudest * 2)));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Counts changes of sign between neighbouring samples, with zero on the positive side: -0.1,
    /// 0, 0.1 is one crossing and 0.1, 0, 0.2 is none. A pure 1000 Hz tone gives about 2000 a
    /// second.
    /// </summary>
    static float ZeroCrossingsPerSecond(AudioClip c)
    {
        int n = 0;
        for (int i = 1; i < c.Samples.Length; i++) if (c.Samples[i - 1] < 0 != c.Samples[i] < 0) n++;
        return n / c.Duration;
    }
}
