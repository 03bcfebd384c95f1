namespace Lumorra.Game.Tests;

/// <summary>
/// A small stand-in for the game scene, the tools' play scene: a gameplay controller that only holds references
/// (switched off, so none of its own steps run), the HUD and end card, the player rig, and a level copy at the origin. Play is started the way the
/// play control does it: control on one frame after the scene opened.
/// </summary>
sealed class PlayFixture : IDisposable
{
    public required HeadlessHost Host { get; init; }
    public required GameplayManager Gm { get; init; }
    public required PlayerRigObjects Rig { get; init; }
    public required GameObject Level { get; init; }
    public PlayerController Ring => Rig.Circle.GameObject.ActiveSelf ? Rig.Circle : Rig.Square;
    public Runtime Rt => Host.Runtime;
    public InputState Input => Host.Runtime.Input;

    /// <summary>Builds the scene around a level template; <paramref name="touch"/> runs as the desktop build does (touch mode, the mouse as finger 0).</summary>
    public static PlayFixture Create(GameObject template, bool square = false, bool touch = true, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        if (touch)
        {
            StaticChecks.runsInEditor = false;
            StaticChecks.runsOnAndroid = true;
        }
        var host = new HeadlessHost(new RuntimeOptions { Seed = 3 }, frameTime);
        host.Runtime.Input.EmulateTouchFromPointer = touch;
        GameClips.RegisterAll(SfxPlayer.Of(host.Runtime));
        var scene = PlayScene.Build(host.Runtime, template);
        scene.Rig.CircleRing.SetActive(!square);
        scene.Rig.SquareRing.SetActive(square);
        host.Step();
        return new PlayFixture { Host = host, Gm = scene.Gm, Rig = scene.Rig, Level = scene.Level };
    }

    /// <summary>A straight 60-unit track (finish at 50) with extra placements.</summary>
    public static PlayFixture Straight(bool square = false, bool touch = true, params string[] items) =>
        Create(LevelFixtures.Build(LevelFixtures.Straight(square ? "squareRing" : "circleRing", items)), square, touch);

    /// <summary>Switches control on, as the play control does one frame after play.</summary>
    public void StartPlay() => StaticChecks.canManualControl = true;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
