namespace Lumorra.Game.Tests.Gameplay;

/// <summary>Plays a level of the real game to its completed card, the ring steered by the look-ahead pilot through the pointer.</summary>
static class RunFixture
{
    /// <summary>Plays the open level; with <paramref name="eachFrame"/> called after every frame of play. True when it completed.</summary>
    /// <param name="frameTime">Each frame's time, as a window's clock gives it (default: the headless 1/60 s).</param>
    /// <param name="dragStart">Starts the run as a drag on open ground under the menu does, instead of PLAY.</param>
    public static bool PlayToCard(FlowGame game, Action? eachFrame = null, int menuFrames = 7, Func<float>? frameTime = null, bool dragStart = false)
    {
        var rt = game.Rt;
        rt.Input.EmulateTouchFromPointer = true;
        game.Step(menuFrames); // a player looks at the menu for a moment
        if (dragStart) DragOnOpenGround(game, eachFrame);
        else game.Play();
        var gm = game.Gm;
        var ring = PlayerController._instance!;
        var pilot = RingPilot.ForLevel(rt, gm.currentlevelGraphicsObj!, ring.squareRing);
        for (int frame = 0; frame < 60 * 240 && gm.levelRecordChange == null; frame++)
        {
            if (StaticChecks.canManualControl) pilot.BeforeFrame(ring);
            if (frameTime == null) game.Step();
            else game.Host.Step(1, frameTime());
            eachFrame?.Invoke();
        }
        return gm.levelRecordChange != null;
    }

    /// <summary>A downward drag from the middle of the view, where no control is, until the run starts.</summary>
    static void DragOnOpenGround(FlowGame game, Action? eachFrame)
    {
        var input = game.Rt.Input;
        var start = game.Rt.ScreenSize * new System.Numerics.Vector2(0.5f, 0.52f);
        input.MovePointer(start);
        input.SetPrimary(true);
        game.Step();
        eachFrame?.Invoke();
        for (int i = 1; i <= 10 && !StaticChecks.canManualControl; i++)
        {
            input.MovePointer(start - new System.Numerics.Vector2(0, 8 * i));
            game.Step();
            eachFrame?.Invoke();
        }
        input.SetPrimary(false);
        Assert.True(StaticChecks.canManualControl, "the drag did not start the run");
    }

    /// <summary>The level's kept run file, as bytes.</summary>
    public static byte[] RunFile(FlowGame game, int level)
    {
        var bytes = game.Rt.Services.Runs.Read(RecordedRun.FileName(level), out var problem);
        Assert.Null(problem);
        Assert.NotNull(bytes);
        return bytes!;
    }
}
