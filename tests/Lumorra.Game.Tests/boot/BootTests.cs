/*
 * Boots the game headlessly into build scene 0 and checks what the first frames leave in the
 * static game state, the physics step and the loading label. Each boot test gets a host from Boot,
 * steps it so that the start-up code runs, then reads the results from StaticChecks or the host's
 * runtime. The label's wave is also checked directly through Initialiser.PingPong, without a host.
 */
namespace Lumorra.Game.Tests.Boot;

using Objects = Lumorra.Engine.Core.Objects;

public class BootTests : GameTestBase
{
    /// <summary>
    /// Without a store, an empty one stands in for a fresh install. No frame is stepped here, so a
    /// test can still change the time scale or load delay before start-up code reads them.
    /// </summary>
    static HeadlessHost Boot(MemorySettingsStore? store = null, string gl = "OpenGL 3.3 Mesa")
    {
        var services = new DeviceServices
        {
            Settings = store ?? new MemorySettingsStore(),
            SystemInfo = new FixedSystemInfo { GraphicsDeviceVersion = gl },
        };
        return new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services }).Open(0);
    }

    [Fact]
    public void Fresh_install_starts_at_level_one_with_sound_and_vibration_on()
    {
        using var host = Boot();
        host.Step();
        Assert.Equal((1, 1, 0, 1, 1), (StaticChecks.currentLevel, StaticChecks.HighestUnlockedLevel, StaticChecks.totalCoins, StaticChecks.musicOnOrOff, StaticChecks.vibrateOnOrOff));
        Assert.Equal((false, false, true), (StaticChecks.runsInEditor, StaticChecks.runsOnIOS, StaticChecks.runsOnAndroid));
        Assert.Equal("OpenGL 3.3 Mesa", StaticChecks.deviceGraphicApi);
        Assert.Equal(TimeState.DefaultFixedDeltaTime, host.Runtime.Time.FixedDeltaTime);
    }

    [Fact]
    public void Stored_values_are_read_and_a_pending_skip_message_is_dropped()
    {
        var store = new MemorySettingsStore();
        store.SetInt("HighestUnlockedLevel", 7);
        store.SetInt("totalCoins", 120);
        store.SetInt("musicOnOrOff", 0);
        store.SetInt("vibrateOnOrOff", 0);
        // This flag is static rather than stored, so it is set before the boot that must clear it.
        StaticChecks.canShowLevelSkipPopup = true;
        using var host = Boot(store);
        host.Step();
        Assert.Equal((7, 7, 120, 0, 0), (StaticChecks.currentLevel, StaticChecks.HighestUnlockedLevel, StaticChecks.totalCoins, StaticChecks.musicOnOrOff, StaticChecks.vibrateOnOrOff));
        Assert.False(StaticChecks.canShowLevelSkipPopup);
    }

    /// <summary>
    /// The expected low-end step is 0.04 times the time scale, so 0.5 gives 0.02. The lower-case
    /// row keeps the default because the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("OpenGL ES 2.0 Mesa", 1f, 0.04f)]
    [InlineData("OpenGL ES 2.0", 0.5f, 0.02f)]
    [InlineData("opengl es 2.0", 1f, TimeState.DefaultFixedDeltaTime)]
    [InlineData("OpenGL ES 3.0", 1f, TimeState.DefaultFixedDeltaTime)]
    public void Low_end_graphics_doubles_the_physics_step(string gl, float timeScale, float expectedStep)
    {
        using var host = Boot(gl: gl);
        host.Runtime.Time.TimeScale = timeScale;
        host.Step();
        Assert.Equal(expectedStep, host.Runtime.Time.FixedDeltaTime, 5);
    }

    /// <summary>
    /// Alpha rises for one second and falls for the next: 1.5 lies 0.5 past the peak, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.0f, 0f)]
    public void Loading_label_alpha_is_a_two_second_triangle_wave(float t, float alpha) =>
        Assert.Equal(alpha, Initialiser.PingPong(t, 1f), 5);

    [Fact]
    public void Boot_pulses_the_label_and_hands_over_to_the_game_scene()
    {
        using var host = Boot();
        host.Runtime.Scenes.NextLoadMinimumSeconds = 1f;
        Assert.Equal(0, host.Runtime.Scenes.Active.BuildIndex);
        // Thirty frames at 60 a second are 0.5 s, halfway up the wave.
        host.Step(30);
        var label = Objects.Find("LoadingText")!.GetComponent<Text>()!;
        Assert.Equal("Loading...", label.Value);
        Assert.Equal(0.5f, label.Color.a, 3);
        host.Step(30);
        Assert.Equal(0, host.Runtime.Scenes.Active.BuildIndex); // asked for in frame 1: due a second later
        host.Step();
        Assert.Equal(1, host.Runtime.Scenes.Active.BuildIndex);
        Assert.Equal("Game", host.Runtime.Scenes.Active.Name);
        Assert.Null(Objects.Find("LoadingText"));
    }
}
