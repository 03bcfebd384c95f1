using Lumorra.Game.Player;
using Lumorra.Game.State;

namespace Lumorra.Game.Tests.Gameplay;

/// <summary>Plays a level of the real game to its completed card, the ring steered by the look-ahead pilot through the pointer.</summary>
static class RunFixture
{
    /// <summary>Plays the open level; with <paramref name="eachFrame"/> called after every frame of play. True when it completed.</summary>
    /// <param name="frameTime">Each frame's time, as a window's clock gives it (default: the headless 1/60 s).</param>
    public static bool PlayToCard(FlowGame game, Action? eachFrame = null, int menuFrames = 7, Func<float>? frameTime = null)
    {
        var rt = game.Rt;
        rt.Input.EmulateTouchFromPointer = true;
        game.Step(menuFrames); // a player looks at the menu for a moment
        game.Play();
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

    /// <summary>The level's kept run file, as bytes.</summary>
    public static byte[] RunFile(FlowGame game, int level)
    {
        var bytes = game.Rt.Services.Runs.Read(RecordedRun.FileName(level), out var problem);
        Assert.Null(problem);
        Assert.NotNull(bytes);
        return bytes!;
    }
}
