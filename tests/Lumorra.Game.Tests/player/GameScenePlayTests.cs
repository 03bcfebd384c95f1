/*
 * Opens the boot scene of the real build list in a headless host, steps until the scene with build
 * index 1 is active, and drives that scene through its own button and input. Boot returns a
 * running host that each test disposes, and only after it may the _instance singletons be read,
 * since the loaded scene creates their objects. One test looks at the frames around the play
 * press, the other lets a pilot drag the ring to the finish and waits for the menu.
 */
namespace Lumorra.Game.Tests.Player;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>The real game scene, opened from the boot scene: play pressed, the level played by drags to the finish.</summary>
public class GameScenePlayTests : GameTestBase
{
    static HeadlessHost Boot()
    {
        var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Seed = 5 });
        host.Runtime.Input.EmulateTouchFromPointer = true;
        host.Open(0);
        // The 120-frame cap turns a boot scene that never hands over into a failed assert below
        // instead of an endless loop.
        for (int i = 0; i < 120 && host.Runtime.Scenes.Active.BuildIndex != 1; i++) host.Step();
        Assert.Equal(1, host.Runtime.Scenes.Active.BuildIndex);
        host.Step();
        return host;
    }

    static Button Find(Runtime rt, string name) =>
        rt.AllObjects().First(g => g.Name == name && g.ActiveInHierarchy).GetComponent<Button>()!;

    [Fact]
    public void Play_colours_and_shows_the_bar_and_control_comes_one_frame_later()
    {
        using var host = Boot();
        var rt = host.Runtime;
        var bar = LevelProgressHandler._instance!;
        Assert.False(bar.levelProgressBarParent!.ActiveInHierarchy);
        Assert.Equal("1", bar.levelProgressBarCurrentLevelTxt!.Value);
        Assert.True(Find(rt, "PlayBtn").Click());
        Assert.True(bar.levelProgressBarParent.ActiveInHierarchy);
        var gm = GameplayManager._instance!;
        Assert.Equal(gm.progressBarColorGradient!.ColorKeys[0].Color, bar._current_Level_Color);
        Assert.False(StaticChecks.canManualControl);
        host.Step(2);
        Assert.True(StaticChecks.canManualControl);
        Assert.Same(gm.mainCameraRef, Camera.Main!.GameObject);
    }

    [Fact]
    public void The_first_level_is_played_by_drags_to_the_finish_and_the_level_completed_menu()
    {
        using var host = Boot();
        var rt = host.Runtime;
        var gm = GameplayManager._instance!;
        Find(rt, "PlayBtn").Click();
        host.Step(2);
        var ring = PlayerController._instance!;
        var pilot = RingPilot.ForLevel(rt, gm.currentlevelGraphicsObj!, ring.squareRing);
        int frames = 0;
        while (!StaticChecks.isLevelFinish && frames++ < 60 * 60)
        {
            // The pilot has to set its drag before the step, because the step is what reads the
            // input. The loop gives up after 3600 frames, a minute of play at 60 frames a second.
            pilot.BeforeFrame(ring);
            host.Step();
        }
        Assert.True(StaticChecks.isLevelFinish);
        Assert.Equal(1f, gm.playerLifeStatusBarFillImage!.FillAmount);
        rt.Input.SetPrimary(false);
        host.Run(12f);
        Assert.False(StaticChecks.canManualControl);
        Assert.False(ring.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(gm.levelPassFailMenuParent!.ActiveInHierarchy);
        Assert.True(gm.nextLevelBtn!.ActiveInHierarchy);
    }
}
