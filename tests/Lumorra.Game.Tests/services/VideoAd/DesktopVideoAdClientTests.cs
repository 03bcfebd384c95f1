/*
 * Checks the desktop rewarded-video client together with its overlay in a headless host that
 * advances frame by frame. Start builds the client and the host and subscribes a handler. The
 * handler notes the raising thread in _raised and then posts to the main thread, where the post
 * adds the event and its frame to _handled. Ready goes on from there to a loaded video with
 * _handled emptied. Tests then show or end the video and call Deliver, which waits for the event
 * thread before running the frame that carries out the posts.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Game.Tests.Services.VideoAd;

public class DesktopVideoAdClientTests : GameTestBase
{
    /// <summary>
    /// Upper bound for waiting on the event thread, so that a test fails instead of hanging when
    /// its events do not settle.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Filled from the event thread, which is why the handler takes a lock to add to it.
    /// </summary>
    readonly List<(string name, int thread)> _raised = new();
    /// <summary>
    /// Filled only by posted actions, which run on the main thread during a frame, so it is used
    /// without a lock.
    /// </summary>
    readonly List<(string name, int frame)> _handled = new();
    /// <summary>
    /// Taken while the test object is built, for comparison with the thread that raises the events.
    /// </summary>
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    DesktopVideoAdClient _client = null!;
    HeadlessHost _host = null!;

    public override void Dispose()
    {
        _client?.Dispose();
        base.Dispose();
    }

    /// <summary>A host with two empty scenes and the client as its ad service; events are handed to the main thread the usual way.</summary>
    DesktopVideoAdClient Start(VideoAdOptions? options = null, Action<Scene>? firstScene = null, TimeSpan handlerTakes = default)
    {
        // The client has to exist before the host, because the host receives it as part of its
        // services.
        _client = new DesktopVideoAdClient(options ?? VideoAdOptions.Drive, view: VideoAdOverlay.Show);
        var services = DeviceServices.CreateRecording();
        // Keeps the settings and system info of the recording set and puts this client in the Ads
        // place.
        services = new DeviceServices { Settings = services.Settings, SystemInfo = services.SystemInfo, Ads = _client };
        var list = new List<SceneDefinition> { new("first", firstScene ?? (_ => { })), new("second", _ => { }) };
        _host = new HeadlessHost(new RuntimeOptions { BuildList = list, Services = services }).Open(0);
        var rt = _host.Runtime;
        _client.RewardedVideoEvent += (name, _) =>
        {
            lock (_raised) _raised.Add((name, Environment.CurrentManagedThreadId));
            // The delay lies between noting the event and posting it, so a slow handler holds up
            // the post and not the entry in _raised.
            if (handlerTakes > TimeSpan.Zero) Thread.Sleep(handlerTakes);
            // The frame count is read inside the posted action, so it tells which frame ran the
            // work and not which one raised the event.
            rt.Post(() => _handled.Add((name, rt.Time.FrameCount)));
        };
        return _client;
    }

    /// <summary>Lets the event thread finish, then runs the frame whose start delivers what it posted.</summary>
    void Deliver()
    {
        // Waiting must come before the step: a post made after the frame has begun its deliveries
        // would miss that frame.
        Assert.True(_client.WaitForEvents(Limit));
        _host.Step();
    }

    string[] Handled() => _handled.Select(h => h.name).ToArray();

    /// <summary>
    /// Leaves a loaded video that has not been shown. Only _handled is cleared, so _raised still
    /// begins with the loaded event and tests that read it must allow for that.
    /// </summary>
    DesktopVideoAdClient Ready(VideoAdOptions? options = null)
    {
        var c = Start(options);
        c.Initialize("app", testMode: true);
        c.LoadRewardedVideo("unit");
        _host.Step();
        Assert.True(c.IsRewardedVideoReady);
        // Delivers the loaded event now, so that the clearing below removes it and it cannot turn
        // up later in a test's list.
        Deliver();
        _handled.Clear();
        return c;
    }

    [Fact]
    public void A_load_completes_on_the_next_frame_and_reports_loaded_from_another_thread()
    {
        var c = Start();
        c.LoadRewardedVideo("unit");
        // Nothing completes inside the call itself, even with the drive options; the load needs a
        // frame to finish.
        Assert.False(c.IsRewardedVideoReady);
        Assert.True(c.IsLoading);

        _host.Step();
        Assert.True(c.IsRewardedVideoReady);
        Deliver();

        Assert.Equal([RewardedVideoEvents.Loaded], Handled());
        Assert.NotEqual(_mainThread, Assert.Single(_raised).thread);
    }

    [Fact]
    public void A_timed_load_takes_its_real_time_even_while_the_game_is_paused()
    {
        var c = Start(VideoAdOptions.Drive with { LoadCompletesNextFrame = false, LoadSeconds = 0.5f });
        _host.Runtime.Time.TimeScale = 0;
        c.LoadRewardedVideo("unit");

        // The counts fit frames of a sixtieth of a second: 0.5 s is 30 frames, so 29 are too few
        // and 31 are enough. Leaving out the exact frame avoids depending on rounding.
        _host.Step(29);
        Assert.False(c.IsRewardedVideoReady);
        _host.Step(2);
        Assert.True(c.IsRewardedVideoReady);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_fill_every_later_load_fails(bool fromOptions)
    {
        // The two rows reach the same state in different ways: true turns fill off in the options,
        // false starts with fill on and switches it off through the property.
        var c = Start(VideoAdOptions.Drive with { Fill = !fromOptions });
        if (!fromOptions) c.Fill = false;

        c.LoadRewardedVideo("unit");
        _host.Step();
        Deliver();
        // A load is ignored while another is on its way, so the second failure also proves that
        // the first one ended the loading state.
        c.LoadRewardedVideo("unit");
        _host.Step();
        Deliver();

        Assert.False(c.IsRewardedVideoReady);
        Assert.False(c.IsLoading);
        Assert.Equal([RewardedVideoEvents.LoadFailed, RewardedVideoEvents.LoadFailed], Handled());

        // Switching fill back on works for the next load without a new client.
        c.Fill = true;
        c.LoadRewardedVideo("unit");
        _host.Step();
        Assert.True(c.IsRewardedVideoReady);
    }

    [Fact]
    public void A_load_while_one_is_in_stock_or_on_its_way_does_nothing()
    {
        var c = Start();
        c.LoadRewardedVideo("unit");
        // This call comes while the first load is still running; the one after the step comes when
        // a video is in stock.
        c.LoadRewardedVideo("unit");
        _host.Step();
        c.LoadRewardedVideo("unit");
        Deliver();
        // A second delivery gives a surplus loaded event the chance to show up before the list is
        // compared.
        Deliver();

        Assert.Equal([RewardedVideoEvents.Loaded], Handled());
        Assert.True(c.IsRewardedVideoReady);
    }

    [Fact]
    public void Showing_puts_the_overlay_above_the_game_and_opened_arrives_from_another_thread()
    {
        var c = Ready();
        c.ShowRewardedVideo();
        // Showing uses up the stock, so another video has to be loaded before the next show.
        Assert.False(c.IsRewardedVideoReady);

        var go = _host.Runtime.Find(VideoAdOverlay.ObjectName);
        Assert.NotNull(go);
        // The overlay lives in the persistent scene, which is what lets it outlast a change of
        // scene.
        Assert.Same(_host.Runtime.Scenes.Persistent, go.Scene);
        Assert.True(go.GetComponent<Canvas>()!.SortOrder >= 1000);
        Assert.Equal("Reward in 5", c.Picture().Countdown.Value);
        Assert.Equal(VideoAdOverlay.CloseGlyph, c.Picture().CloseText);

        Deliver();
        Assert.Equal([RewardedVideoEvents.Opened], Handled());
        // The last entry is taken because the loaded event from Ready is still in the list.
        var opened = _raised.Last();
        Assert.Equal(RewardedVideoEvents.Opened, opened.name);
        Assert.NotEqual(_mainThread, opened.thread);
        Assert.Equal(c.EventThreadId, opened.thread);
    }

    [Theory]
    [InlineData(true, new[] { RewardedVideoEvents.Opened, RewardedVideoEvents.RewardEarned, RewardedVideoEvents.Closed })]
    [InlineData(false, new[] { RewardedVideoEvents.Opened, RewardedVideoEvents.Closed })]
    public void Ending_the_video_raises_reward_then_closed_or_closed_alone(bool rewarded, string[] expected)
    {
        var c = Ready();
        c.ShowRewardedVideo();
        // Ends the video straight away from the test, with no frame in between and no need for the
        // video to run out.
        c.EndVideo(rewarded);

        Assert.False(c.IsVideoShowing);
        Assert.Null(_host.Runtime.Find(VideoAdOverlay.ObjectName)); // hidden at once
        Deliver();
        Assert.Equal(expected, Handled());
        Assert.All(_raised, r => Assert.NotEqual(_mainThread, r.thread));
        // All three were queued between frames: the posts run together, in order, at the next frame's start.
        Assert.Single(_handled.Select(h => h.frame).Distinct());
        // Find stops returning the overlay at once, but its object may stay among the root objects
        // until later frames have run.
        _host.Step();
        Assert.DoesNotContain(_host.Runtime.Scenes.Persistent.RootObjects, g => g.Name == VideoAdOverlay.ObjectName);
    }

    [Fact]
    public void A_video_that_plays_through_earns_its_reward_and_continue_closes_it()
    {
        var c = Ready(VideoAdOptions.Drive with { VideoEndsByItself = true, VideoSeconds = 1f });
        c.ShowRewardedVideo();
        _host.Runtime.Time.TimeScale = 0; // the game pauses under the video; the video goes on

        // Thirty frames are half of the one-second video. The half second left is shown as 1, so
        // the countdown rounds up.
        _host.Step(30);
        Assert.Equal("Reward in 1", c.Picture().Countdown.Value);
        Assert.False(c.RewardEarned);
        // That makes 61 frames, one past the full second.
        _host.Step(31);
        Assert.True(c.RewardEarned);
        // Gives the overlay one more frame to change its labels after the reward is earned.
        _host.Step();
        Assert.Equal(VideoAdOverlay.ContinueLabel, c.Picture().CloseText);
        Assert.Equal(VideoAdOverlay.EarnedText, c.Picture().Countdown.Value);

        Assert.True(c.Picture().CloseButton.Click());
        Deliver();
        Assert.Equal([RewardedVideoEvents.Opened, RewardedVideoEvents.RewardEarned, RewardedVideoEvents.Closed], Handled());
        Assert.False(c.IsVideoShowing);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Closing_before_the_end_gives_no_reward(string how)
    {
        var c = Ready(VideoAdOptions.Drive with { VideoEndsByItself = true, VideoSeconds = 1f });
        c.ShowRewardedVideo();
        // Half of the one-second video, so the close control is used well before the reward is
        // due.
        _host.Step(30);
        if (how == "click") c.Picture().CloseButton.Click();
        else
        {
            // Without a pointer: the first arrow puts the focus on the close control (the only one), then press it.
            void Tap(Key k) { _host.Runtime.Input.PressKey(k); _host.Step(); _host.Runtime.Input.HoldKey(k, false); }
            // Tap holds the key for exactly one frame and then releases it, so the second key is a
            // press of its own.
            Tap(how == "pad" ? Key.PadDown : Key.Down);
            Assert.Same(c.Picture().CloseButton, UiSystem.Of(_host.Runtime).Focused);
            Tap(how == "pad" ? Key.PadA : Key.Enter);
        }
        // Runs past the moment when the full video would have ended, so that a reward timer still
        // going after the close would be noticed.
        _host.Step(60);
        Deliver();

        Assert.Equal([RewardedVideoEvents.Opened, RewardedVideoEvents.Closed], Handled());
    }

    [Fact]
    public void In_drive_mode_the_video_waits_to_be_ended()
    {
        var c = Ready();
        c.ShowRewardedVideo();
        // The drive options do not let the video end by itself, so even after 20 seconds the
        // countdown has not moved from 5.
        _host.Run(20);

        Assert.True(c.IsVideoShowing);
        Assert.False(c.RewardEarned);
        Assert.Equal("Reward in 5", c.Picture().Countdown.Value);
    }

    [Fact]
    public void Showing_when_nothing_is_ready_does_nothing()
    {
        var c = Start();
        c.ShowRewardedVideo();
        // Gives a wrongly raised event time to arrive, as the list could otherwise be empty merely
        // because it was read too early.
        Deliver();

        Assert.False(c.IsVideoShowing);
        Assert.Null(_host.Runtime.Find(VideoAdOverlay.ObjectName));
        Assert.Empty(_raised);
        // The call is recorded although it had no effect, so Calls tells what was asked for and
        // not only what happened.
        Assert.Equal(["Show"], c.Calls);
        // Ending a video needs one on screen; unlike an idle show, it throws.
        Assert.Throws<InvalidOperationException>(() => c.EndVideo(true));
    }

    [Fact]
    public void The_overlay_survives_a_scene_load_and_animates_on_unscaled_time()
    {
        var c = Ready();
        c.ShowRewardedVideo();
        // With scaled time stopped, only unscaled time can move the ring and the clip further
        // down.
        _host.Runtime.Time.TimeScale = 0;
        _host.Runtime.Scenes.LoadSceneAsync(1);
        _host.Step();
        Assert.Equal("second", _host.Runtime.Scenes.Active.Name);

        var overlay = c.Picture();
        // Taken after the scene change, so the comparison shows that the overlay keeps running in
        // the new scene.
        var before = (overlay.RingPosition, overlay.ClipTime);
        _host.Step(10);
        Assert.True(overlay.GameObject.ActiveInHierarchy);
        Assert.NotEqual(before.RingPosition, overlay.RingPosition);
        Assert.True(overlay.ClipTime > before.ClipTime);
    }

    [Fact]
    public void Clicks_on_the_overlay_never_reach_the_game_underneath()
    {
        Button? game = null;
        Start(firstScene: _ =>
        {
            var canvas = UiKit.Canvas("GameCanvas", 5);
            // Large enough to lie under the screen centre, on a canvas of order 5, far below the
            // overlay's order of at least 1000.
            game = UiKit.Button("Play", canvas.Transform, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2000, 3000), Color.Green, Color.White);
        });
        _client.LoadRewardedVideo("unit");
        _host.Step();
        var centre = _host.Runtime.ScreenSize / 2;
        var ui = UiSystem.Of(_host.Runtime);
        // Checks first that the game's button can be hit at this point; without that, the result
        // after showing would prove nothing.
        Assert.Same(game, ui.HitButton(centre));

        _client.ShowRewardedVideo();
        Assert.Equal("VideoAdBackdrop", ui.HitButton(centre)!.Name);
        var closeRect = _client.Picture().CloseButton.GetComponent<RectTransform>()!;
        // The close control's centre is in canvas units and has to be converted to screen units
        // for the hit test.
        var closeCentre = _client.Picture().Canvas.CanvasToScreen(closeRect.WorldRect.Center);
        Assert.Equal(VideoAdOverlay.CloseButtonName, ui.HitButton(closeCentre)!.Name);
    }

    [Fact]
    public void Every_call_and_event_is_recorded_in_order()
    {
        var c = Start();
        c.Initialize("app-1", testMode: true);
        c.RemoveBanner("defaultBanner");
        c.LoadRewardedVideo("unit-7");
        _host.Step();
        c.ShowRewardedVideo();
        c.EndVideo(rewarded: true);

        // Requests and events share one list, with events marked by a prefix. It is read right
        // after EndVideo without a wait, so the events must be in it by the time that call
        // returns.
        Assert.Equal(
            ["Initialize(app-1,test=True)", "RemoveBanner(defaultBanner)", "Load(unit-7)", "event:onAdLoaded", "Show",
             "event:onAdOpened", "event:onAdRewarded", "event:onAdClosed"],
            c.Calls);
    }

    [Fact]
    public void Drive_op_ends_videos_and_switches_fill()
    {
        var c = Ready();
        // The three rejected requests have neither a result nor a fill, an unknown result, and a
        // fill that is text instead of a boolean.
        Assert.Throws<DriveException>(() => VideoAdDrive.Op(c, Request("""{"op":"ad"}""")));
        Assert.Throws<DriveException>(() => VideoAdDrive.Op(c, Request("""{"op":"ad","result":"skip"}""")));
        Assert.Throws<DriveException>(() => VideoAdDrive.Op(c, Request("""{"op":"ad","fill":"no"}""")));
        // This request is well formed but comes while the loaded video has not been shown, so the
        // message must name that reason.
        var noVideo = Assert.Throws<DriveException>(() => VideoAdDrive.Op(c, Request("""{"op":"ad","result":"reward"}""")));
        Assert.Contains("no video is showing", noVideo.Message);

        c.ShowRewardedVideo();
        var reply = VideoAdDrive.Op(c, Request("""{"op":"ad","result":"reward"}"""));
        Assert.False(reply["showing"]!.GetValue<bool>());
        // The reply waits for the handlers: what they posted runs in the very next frame.
        _host.Step();
        Assert.Equal([RewardedVideoEvents.Opened, RewardedVideoEvents.RewardEarned, RewardedVideoEvents.Closed], Handled());

        reply = VideoAdDrive.Op(c, Request("""{"op":"ad","fill":false}"""));
        Assert.False(reply["fill"]!.GetValue<bool>());
        c.LoadRewardedVideo("unit");
        // Turning fill off through the request acts on the client itself, so the following load
        // fails as it does with the property.
        _host.Step(2);
        Assert.False(c.IsRewardedVideoReady);
        Assert.Contains("event:onAdLoadFailed", VideoAdDrive.Report(c)["calls"]!.AsArray().Select(n => n!.GetValue<string>()));
    }

    /// <summary>
    /// However long the event thread takes to run (a busy machine can hold it off for seconds), the frame waits for
    /// the event, not for a time: the handler's work lands in the next frame.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2500)]
    public void Drive_mode_hands_events_raised_in_a_frame_to_the_next_frame(int handlerMilliseconds)
    {
        var c = Start(handlerTakes: TimeSpan.FromMilliseconds(handlerMilliseconds));
        c.LoadRewardedVideo("unit");
        _host.Step(); // the load finishes at this frame's start; its event is settled by the frame's end
        // Read after the step, this is the number of the frame that finished the load.
        int loadedFrame = _host.Runtime.Time.FrameCount;
        _host.Step();

        // Only one further frame has run. If the first step had not waited for the handler, its
        // 2500 ms sleep would still be going on and the list would be empty.
        Assert.Equal((RewardedVideoEvents.Loaded, loadedFrame + 1), Assert.Single(_handled));
    }

    /// <summary>
    /// The text must be a JSON object; anything else makes the parse or the conversion throw and
    /// the test fail.
    /// </summary>
    static JsonObject Request(string json) => JsonNode.Parse(json)!.AsObject();
}

/// <summary>
/// Gives tests typed access to the overlay. IsType fails the test when there is no overlay or it is
/// of another type, so Picture may be called only while a video is showing.
/// </summary>
static class ShowingVideo
{
    /// <summary>The game's overlay of the video the client shows now.</summary>
    public static VideoAdOverlay Picture(this DesktopVideoAdClient client) => Assert.IsType<VideoAdOverlay>(client.Overlay);
}
