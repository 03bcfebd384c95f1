/*
 * Checks how long fly texts live and how they move, and what the two frame rate displays show.
 * Tests run on a bare headless host, or on FeedbackScene where shipped texts or the game scene's
 * own label are needed. Time passes only through Run and Step, so lifetimes are tested by stopping
 * just before and just after a limit. The FPSDisplay tests read its text or the labels gathered by
 * the UI system, while the TextFPSCounter tests read the Text component that it writes to.
 */
namespace Lumorra.Game.Tests.Camera;

public class DisplayTests : GameTestBase
{
    /// <summary>
    /// Without a size the screen is 540 by 960 pixels.
    /// </summary>
    static HeadlessHost Host(Vector2? screen = null) => new(new RuntimeOptions { ScreenSize = screen ?? new Vector2(540, 960) });

    // ---------------------------------------------------------------- fly texts

    [Fact]
    public void An_on_screen_fly_text_lives_two_seconds()
    {
        using var host = Host();
        var go = new GameObject("fly");
        go.AddComponent<FloatingText2D>();
        // 1.98 s and then 0.04 s more put the two checks on either side of the two-second limit.
        host.Run(1.98f);
        Assert.False(go.IsDestroyed);
        host.Run(0.04f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_world_fly_text_drifts_to_about_x_11_3_and_vanishes_as_it_arrives()
    {
        // The sideways drift depends on the random seed, so several seeds are tried and X is held
        // only to a range, while Y and Z must come out the same for all of them.
        for (int seed = 1; seed <= 5; seed++)
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
            var go = new GameObject("fly3d");
            go.AddComponent<FloatingText3D>();
            Vector3 last = default;
            // The position is noted before each step, so after the loop it holds the last place
            // seen before the text vanished. The 2 s limit ends the loop if the text never goes
            // away.
            while (!go.IsDestroyed && host.Runtime.Time.TimeSinceStart < 2)
            {
                last = go.Transform.Position;
                host.Step();
            }
            Assert.True(go.IsDestroyed);
            // The text may go up to two and a half frames after one second, that is by about 1.042
            // s.
            Assert.InRange(host.Runtime.Time.TimeSinceStart, 1.0, 1.0 + 2.5 / 60);
            Assert.InRange(last.X, -0.3f, 0.3f);
            Assert.Equal(11f, last.Y, 3);
            Assert.Equal(3f, last.Z, 3);
        }
    }

    [Fact]
    public void The_shipped_fly_texts_fade_out_and_remove_themselves()
    {
        var s = FeedbackScene.Create();
        s.Host.Step();
        // Low on the screen, so that both have room to rise under the HUD.
        s.Gm.CreateEfxFunc(new Vector3(0, -4f, 8), "plus_10_flytext");
        s.Gm.CreateEfxFunc(new Vector3(0, -4f, 8), "cheerupflytext");
        // The two newest children of the canvas are the texts just created, in the order of the
        // calls.
        var texts = s.Children(s.Canvas.GameObject).TakeLast(2).ToList();
        var start = texts.Select(FeedbackScene.PivotOf).ToList();
        s.Host.Run(1.0f);
        for (int i = 0; i < 2; i++) Assert.True(FeedbackScene.PivotOf(texts[i]).Y > start[i].Y + 100, $"{texts[i].Name} {start[i]} {FeedbackScene.PivotOf(texts[i])}");
        // This brings the texts to 1.7 s, nearly faded but still alive; the 0.35 s after it goes
        // past two seconds, when both must be gone.
        s.Host.Run(0.7f);
        Assert.All(texts, t => Assert.True(t.GetComponent<Text>()!.Color.a < 0.2f));
        s.Host.Run(0.35f);
        Assert.All(texts, t => Assert.True(t.IsDestroyed));
    }

    // ---------------------------------------------------------------- FPSDisplay

    [Fact]
    public void The_frame_rate_label_on_a_1080_pixel_screen_is_21_high_with_font_43_red_across_the_top()
    {
        using var host = Host(new Vector2(608, 1080));
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        host.Step(600);
        var label = fps.Label(host.Runtime.ScreenSize);
        // The rectangle is placed from its lower edge: 1059 plus a height of 21 reaches the top of
        // the screen at 1080.
        Assert.Equal(new Rect(0, 1080 - 21, 608, 21), label.ScreenRect);
        Assert.Equal(43, label.FontSize);
        Assert.Equal(new Color(1, 0, 0, 1), label.Color);
        Assert.Equal(TextAnchor.UpperCenter, label.Alignment);
        Assert.Equal(" (60 fps)", label.Text);
    }

    [Fact]
    public void The_smoothed_rate_starts_far_too_high_and_settles()
    {
        using var host = Host();
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        host.Step();
        // 600 is what an average that starts at zero shows after taking in a tenth of the first
        // frame: a tenth of 1/60 s is 1/600 s. After a hundred more frames the error is too small
        // to see in whole numbers.
        Assert.Equal(" (600 fps)", fps.Text());
        host.Step(100);
        Assert.Equal(" (60 fps)", fps.Text());
    }

    [Fact]
    public void The_label_shows_the_real_rate_at_any_game_speed_and_the_last_one_while_paused()
    {
        using var host = Host();
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        host.Step(100);
        Assert.Equal(" (60 fps)", fps.Text());
        host.Runtime.Time.TimeScale = 0f;
        host.Step(300);
        Assert.Equal(" (60 fps)", fps.Text());
        host.Runtime.Time.TimeScale = 1f;
        // Only five frames after the pause, too few to hide an average that had been disturbed by
        // the 300 paused ones.
        host.Step(5);
        Assert.Equal(" (60 fps)", fps.Text());
        host.Runtime.Time.GameSpeed = 0.5f; // a slower game still draws 60 frames a second
        host.Step(100);
        Assert.Equal(" (60 fps)", fps.Text());
    }

    [Fact]
    public void After_ten_seconds_the_label_is_drawn_twice_each_frame_and_F3_hides_and_shows_it()
    {
        using var host = Host();
        var labels = UiSystem.Of(host.Runtime).Labels;
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        host.Step();
        // Emptied first, so that the count covers the next frame alone.
        labels.Clear();
        host.Step();
        Assert.Single(labels);
        host.Run(10f);
        labels.Clear();
        host.Step();
        Assert.Equal(2, labels.Count);
        Assert.False(fps.canshow);

        host.Runtime.Input.PressKey(Key.F3);
        // Cleared before the step that handles the key, so the empty list further down also proves
        // that nothing was drawn in the very frame of the key press.
        labels.Clear();
        host.Step();
        Assert.False(fps.visible);
        host.Step(3);
        Assert.Empty(labels);
        host.Runtime.Input.PressKey(Key.F3);
        host.Step();
        Assert.True(fps.visible);
        Assert.NotEmpty(labels);
    }

    [Fact]
    public void The_game_scene_s_label_starts_hidden()
    {
        var s = FeedbackScene.Create();
        var fps = s.Rt.FindObjectOfType<FPSDisplay>()!;
        UiSystem.Of(s.Rt).Labels.Clear();
        s.Host.Step(3);
        Assert.False(fps.visible);
        Assert.Empty(UiSystem.Of(s.Rt).Labels);
    }

    // ---------------------------------------------------------------- TextFPSCounter

    [Theory]
    [InlineData(60f, "green")]
    [InlineData(55.01f, "green")]
    [InlineData(55f, "yellow")]
    [InlineData(30.01f, "yellow")]
    [InlineData(30f, "red")]
    [InlineData(0f, "red")]
    public void The_readout_is_green_above_55_yellow_above_30_and_red_otherwise(float fps, string colour)
    {
        var expected = colour switch { "green" => Color.Green, "yellow" => Color.Yellow, _ => Color.Red };
        // Both limits are exclusive: exactly 55 is already yellow and exactly 30 is already red.
        Assert.Equal(expected, TextFPSCounter.ReadoutColour(fps));
    }

    [Theory]
    [InlineData(1 / 60f, "60.00 FPS", "green")]
    [InlineData(1 / 40f, "40.00 FPS", "yellow")]
    [InlineData(1 / 20f, "20.00 FPS", "red")]
    public void The_readout_counts_real_frames_twice_a_second(float frameTime, string text, string colour)
    {
        using var host = Host();
        var t = new GameObject("readout").AddComponent<Text>();
        var counter = t.GameObject.AddComponent<TextFPSCounter>();
        host.Step(1, frameTime);
        Assert.True(counter.show);
        while (t.Value == "") host.Step(1, frameTime);
        Assert.Equal(text, t.Value);
        Assert.Equal(colour switch { "green" => Color.Green, "yellow" => Color.Yellow, _ => Color.Red }, t.Color);
        // The frame count starts again from zero with the reading, so one half second does not run
        // into the next.
        Assert.Equal(0, counter.framesCount);
    }

    [Fact]
    public void The_readout_keeps_going_while_the_game_is_paused()
    {
        using var host = Host();
        var t = new GameObject("readout").AddComponent<Text>();
        t.GameObject.AddComponent<TextFPSCounter>();
        host.Runtime.Time.TimeScale = 0;
        // 40 frames are about 0.67 s of real time, more than one half-second reading, while game
        // time stands still.
        host.Step(40);
        Assert.Equal("60.00 FPS", t.Value);
    }

    [Fact]
    public void With_show_off_a_set_readout_is_emptied_every_half_second()
    {
        using var host = Host();
        var t = new GameObject("readout").AddComponent<Text>();
        var counter = t.GameObject.AddComponent<TextFPSCounter>();
        counter.text = t;
        counter.show = false;
        host.Step();
        Assert.False(counter.show);
        for (int round = 0; round < 3; round++)
        {
            t.Value = "stale";
            // Slightly more than half a second, so at least one refresh falls in each round; the
            // repeats show that the emptying goes on.
            host.Run(0.52f);
            Assert.Equal("", t.Value);
        }
    }
}
