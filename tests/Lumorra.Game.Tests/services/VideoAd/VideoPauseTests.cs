namespace Lumorra.Game.Tests.Services.VideoAd;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// A rewarded video covers the game as a phone's full-screen video does: game time stands still and no input
/// reaches the game from the moment it shows until its close control is used. The gateway's events keep their
/// order (reward before close); the game's reaction runs in the stopped time and goes on after the close.
/// </summary>
public class VideoPauseTests : GameTestBase
{
    static (HeadlessHost host, DesktopVideoAdClient ads) Open()
    {
        // The video plays through by itself in one second and then waits for "Continue", as in the window.
        var ads = new DesktopVideoAdClient(VideoAdOptions.Drive with { VideoEndsByItself = true, VideoSeconds = 1f }, view: VideoAdOverlay.Show);
        var services = new DeviceServices
        {
            Settings = new MemorySettingsStore(),
            SystemInfo = new FixedSystemInfo(),
            Ads = ads,
            WebProbe = new FixedWebProbe(online: true),
        };
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services }).Open(0);
        host.Step(5);
        return (host, ads);
    }

    static void Click(HeadlessHost host, string name)
    {
        Objects.Find(name)!.GetComponent<Button>()!.Click();
        host.Step(1);
    }

    [Fact]
    public void Behind_the_reward_earned_card_the_revive_countdown_waits_and_goes_on_after_continue()
    {
        var (host, ads) = Open();
        using var _ = host;
        var gm = GameplayManager._instance!;
        Click(host, "PlayBtn");
        host.Step(2);
        StaticChecks.canManualControl = false;
        for (int i = 0; i < 4; i++) gm.PlayerLifeStatusBarRefreshFunc(false);
        host.Run(0.6f);
        var reviveFill = gm.reviveBtn!.GetComponent<Image>()!;

        Click(host, "reviveBtn");
        host.Step(2);
        Assert.True(ads.IsVideoShowing);
        host.Run(1.2f); // played through: "Reward earned!", the revive granted, its countdown started
        Assert.True(ads.RewardEarned);
        Assert.True(ads.IsVideoShowing);
        string countdown = gm.reviveCountDownTxt!.Value;
        float fill = reviveFill.FillAmount;
        double gameTime = host.Runtime.Time.TimeSinceStart;
        Assert.Equal("3", countdown);

        host.Run(1f);
        Assert.Equal(countdown, gm.reviveCountDownTxt.Value);
        Assert.Equal(fill, reviveFill.FillAmount);
        Assert.Equal(gameTime, host.Runtime.Time.TimeSinceStart);

        Click(host, VideoAdOverlay.CloseButtonName);
        Assert.False(ads.IsVideoShowing);
        var calls = ads.Calls;
        Assert.InRange(Array.IndexOf(calls, "event:" + RewardedVideoEvents.RewardEarned), 0, Array.IndexOf(calls, "event:" + RewardedVideoEvents.Closed) - 1);
        host.Run(1.1f);
        Assert.Equal("2", gm.reviveCountDownTxt.Value);
        host.Run(3f);
        Assert.True(StaticChecks.canManualControl);
    }

    [Fact]
    public void A_video_shown_during_play_stops_the_ring_and_keeps_drags_and_keys_from_the_game()
    {
        var (host, ads) = Open();
        using var _ = host;
        Click(host, "PlayBtn");
        host.Run(1f);
        var ring = PlayerController._instance!;
        var pause = Objects.FindObjectOfType<GamePause>()!;
        StaticChecks.rewardedVideAdsWatchPurpose = "coins2x";
        AdManager._instance!.ShowRewardedVideoAdsFunc();
        host.Step(1);
        Assert.True(ads.IsVideoShowing);
        float distance = ring.distanceTravelled;
        float scale = ring.Transform.LocalScale.X;
        var camera = ring.mainCameraRef!.Transform.Position;

        var input = host.Runtime.Input;
        input.PointerPosition = new Vector2(270, 300);
        input.SetPrimary(true);
        for (int i = 0; i < 60; i++)
        {
            input.MovePointer(input.PointerPosition + new Vector2(0, 8)); // a long drag upward
            if (i == 30) input.PressKey(Key.Escape);
            host.Step(1);
            input.HoldKey(Key.Escape, false);
        }
        input.SetPrimary(false);
        host.Step(1);

        Assert.Equal(distance, ring.distanceTravelled);
        Assert.Equal(scale, ring.Transform.LocalScale.X);
        Assert.Equal(camera, ring.mainCameraRef.Transform.Position);
        Assert.False(pause.isPaused);
        Assert.True(ads.RewardEarned, "the video itself kept playing on real time");

        Click(host, VideoAdOverlay.CloseButtonName);
        host.Run(0.5f);
        Assert.True(ring.distanceTravelled > distance + 1f, "the ring travels again once the video is closed");
    }
}
