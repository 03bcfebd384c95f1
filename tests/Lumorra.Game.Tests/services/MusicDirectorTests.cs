/*
 * Runs the real scenes in a headless host and reads from MusicPlayer which loop is on and how far
 * it is turned down. Open prepares the loops, boots to the menu and hands back the host with its
 * video client; Click presses a button by name and lets two frames pass. Duck and TargetLevel are
 * read only after a step or a run, since the music follows the game's state frame by frame. The
 * last test needs no host and measures the loops themselves.
 */
namespace Lumorra.Game.Tests.Services;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Which loop plays when, and what the music steps back for.</summary>
public class MusicDirectorTests : GameTestBase
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, DesktopVideoAdClient ads) Open(int level = 1)
    {
        GameMusic.All(); // made on a worker: wait for it here
        // The video must not end by itself, or the duck could lift before the test has looked at
        // it.
        var ads = new DesktopVideoAdClient(VideoAdOptions.Drive with { VideoEndsByItself = false, VideoSeconds = 1f }, view: VideoAdOverlay.Show);
        var settings = new MemorySettingsStore();
        settings.SetInt("HighestUnlockedLevel", level); // the menu opens on the newest level
        var services = new DeviceServices { Settings = settings, SystemInfo = new FixedSystemInfo(), Ads = ads, WebProbe = new FixedWebProbe(online: true) };
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services }).Open(0);
        host.Step(5);
        return (host, ads);
    }

    static void Click(HeadlessHost host, string name)
    {
        Objects.Find(name)!.GetComponent<Button>()!.Click();
        host.Step(2);
    }

    [Theory]
    [InlineData(1, GameMusic.Low)]
    [InlineData(15, GameMusic.Medium)]
    [InlineData(30, GameMusic.High)]
    public void The_menu_has_its_loop_and_play_the_levels_set(int level, string loop)
    {
        var (host, _) = Open(level);
        // A deconstructed tuple cannot be declared with using, so a second variable takes over the
        // disposal.
        using var _h = host;
        var music = MusicPlayer.Of(host.Runtime);
        Assert.Equal(level, StaticChecks.currentLevel);
        Assert.Equal(GameMusic.Menu, music.Loop?.Name);
        Click(host, "PlayBtn");
        Assert.Equal(loop, music.Loop?.Name);
        Assert.Equal(1f, music.Duck);
    }

    [Fact]
    public void The_music_ducks_under_the_video_and_the_pause_and_the_sound_switch_mutes_it()
    {
        var (host, ads) = Open();
        using var _h = host;
        var music = MusicPlayer.Of(host.Runtime);
        Click(host, "PlayBtn");
        Assert.Equal(1f, music.TargetLevel);

        // No offer is clicked here, so the purpose that an offer would leave behind is set by hand
        // before the request.
        StaticChecks.rewardedVideAdsWatchPurpose = "coins2x";
        AdManager._instance!.ShowRewardedVideoAdsFunc();
        host.Step(2);
        Assert.True(ads.IsVideoShowing);
        Assert.Equal(MusicDirector.VideoDuck, music.Duck);
        Click(host, VideoAdOverlay.CloseButtonName);
        host.Run(0.5f);
        Assert.False(ads.IsVideoShowing);
        Assert.Equal(1f, music.Duck);

        var pause = Objects.FindObjectOfType<GamePause>()!;
        pause.Pause();
        host.Step(1);
        Assert.Equal(MusicDirector.PauseDuck, music.Duck);
        pause.Resume();
        host.Step(1);
        Assert.Equal(1f, music.Duck);

        // The music volume option sets the music's level; the sound switch silences it whatever the volume.
        Assert.True(GameOptions.TrySet(OptionId.volumeMusic, 40, out _));
        GameOptions.Apply(host.Runtime);
        host.Step(1);
        // An option value of 40 is a level of 0.4, compared to five decimals because it is a
        // computed float.
        Assert.Equal(0.4f, music.TargetLevel, 5);
        // The volume option still stands at 40, so the zero that follows can come only from the
        // switch.
        GameplayManager._instance!.SoundOnAndOffBtnFunc(0);
        host.Step(1);
        Assert.Equal(0f, music.TargetLevel);
        Assert.Equal(0f, music.Mixer.TargetLevel);
    }

    [Fact]
    public void The_finish_fanfare_sits_over_the_music()
    {
        var (host, _) = Open();
        using var _h = host;
        var music = MusicPlayer.Of(host.Runtime);
        Click(host, "PlayBtn");
        // The sound is played without finishing a level, which shows that the duck hangs on the
        // fanfare itself.
        SoundsAndSfxHandler.LevelCompleteSFXPlay();
        host.Step(1);
        Assert.Equal(MusicDirector.FanfareDuck, music.Duck);
        // The clip's own length plus a tenth of a second, so the test keeps working if the fanfare
        // is made longer or shorter.
        host.Run(GameClips.Get("LevelComplete").Duration + 0.1f);
        Assert.Equal(1f, music.Duck);
    }

    [Fact]
    public void Every_loop_is_made_seamless_and_the_tempo_rises_with_the_set()
    {
        var loops = GameMusic.All();
        // This also fixes the order that the indexed length comparison at the end depends on.
        Assert.Equal(GameMusic.Names, loops.Select(l => l!.Name));
        foreach (var loop in loops)
        {
            var seam = LoopSeam.Measure(loop!.Samples);
            Assert.True(seam.Clean, $"{loop.Name}: seam {seam.Seam} inside {seam.Largest}");
            Assert.InRange(loop.Peak, 0.3f, 0.6f);
        }
        // Eight bars each: a faster tempo is a shorter loop.
        Assert.True(loops[0]!.Duration > loops[1]!.Duration && loops[1]!.Duration > loops[2]!.Duration && loops[2]!.Duration > loops[3]!.Duration);
    }
}
