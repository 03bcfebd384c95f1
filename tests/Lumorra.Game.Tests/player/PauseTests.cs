/*
 * Checks that a pause sets the time scale to 0 and leaves canManualControl on, so frames go on
 * stepping while the ring, the rig and a waiting coroutine stand still. Playing supplies a fixture
 * already half a second into play together with its pause component; each test then pauses by key,
 * lost focus or a direct call and resumes in a matching way.
 */
namespace Lumorra.Game.Tests.Player;

/// <summary>Pausing during play with Esc or when the window loses focus, and going on without losing anything.</summary>
public class PauseTests : GameTestBase
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do by binding it
    /// to a using variable after taking the tuple apart.
    /// </summary>
    static (PlayFixture f, GamePause pause) Playing()
    {
        var f = PlayFixture.Straight();
        var pause = PlayerRig.BuildPause();
        f.Step();
        f.StartPlay();
        f.Host.Run(0.5f);
        return (f, pause);
    }

    [Fact]
    public void Esc_stops_time_shows_the_overlay_and_a_second_Esc_goes_on_from_the_same_place()
    {
        var (f, pause) = Playing();
        using var _ = f;
        f.Input.PressKey(Key.Escape);
        f.Step();
        Assert.True(pause.isPaused);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        Assert.True(pause.pausedOverlay!.ActiveInHierarchy);
        float d = f.Ring.distanceTravelled;
        var rig = f.Rig.Rig.Transform.Position;
        // At 60 frames a second these are two seconds, in which an unpaused ring would cover 28
        // units, so the exact comparisons below leave no doubt.
        f.Step(120);
        Assert.Equal(d, f.Ring.distanceTravelled);
        Assert.Equal(rig, f.Rig.Rig.Transform.Position);
        Assert.True(StaticChecks.canManualControl);

        f.Input.PressKey(Key.Escape);
        f.Step();
        Assert.False(pause.isPaused);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.False(pause.pausedOverlay.ActiveInHierarchy);
        f.Step(6);
        Assert.True(f.Ring.distanceTravelled > d);
        Assert.Equal(f.Ring.distanceTravelled, f.Rig.Rig.distanceTravelled, 3);
    }

    [Fact]
    public void Losing_focus_pauses_and_a_click_goes_on()
    {
        var (f, pause) = Playing();
        using var _ = f;
        f.Input.HasFocus = false;
        f.Step();
        Assert.True(pause.isPaused);
        f.Step(10);
        f.Input.HasFocus = true;
        f.Step(10);
        Assert.True(pause.isPaused); // coming back does not resume by itself
        f.Input.SetPrimary(true);
        f.Step();
        Assert.False(pause.isPaused);
    }

    [Fact]
    public void A_sequence_waiting_while_paused_keeps_its_remaining_time()
    {
        var (f, pause) = Playing();
        using var _ = f;
        f.Ring.StartCoroutine(f.Ring.DelayFunc(PlayerController.LevelFinishPurpose));
        f.Host.Run(0.2f);
        pause.Pause();
        f.Step(200);
        Assert.True(StaticChecks.canManualControl);
        pause.Resume();
        f.Host.Run(0.1f);
        Assert.True(StaticChecks.canManualControl);
        // Only unpaused time counts: 0.2 seconds before the pause and 0.1 after make 0.3, with
        // control still on, and this run brings the total to 0.45, by which time the wait is over.
        // Had the 200 paused frames counted, control would have gone off much earlier.
        f.Host.Run(0.15f);
        Assert.False(StaticChecks.canManualControl);
    }

    [Fact]
    public void Outside_play_Esc_does_nothing()
    {
        // StartPlay is left out on purpose, so control is still off when Esc is pressed.
        using var f = PlayFixture.Straight();
        var pause = PlayerRig.BuildPause();
        f.Step();
        f.Input.PressKey(Key.Escape);
        f.Step();
        Assert.False(pause.isPaused);
        Assert.False(pause.pausedOverlay!.ActiveSelf);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
    }
}
