/*
 * Runs EngineBenchmark on a small build list of a boot scene and a game scene, then checks both
 * the printed text and the returned figures. The theory runs it with and without a boot scene that
 * loads the game itself, and the result must tell the two apart.
 */
namespace Lumorra.Engine.Tests.Tools.Bench;

public sealed class EngineBenchmarkTests : EngineTestBase
{
    sealed class Boot : Behaviour
    {
        /// <summary>
        /// Index 1 is Game, because the list passed to Run is [boot, Game].
        /// </summary>
        protected internal override void Start() => Runtime.Scenes.LoadSceneAsync(1);
    }

    static SceneDefinition Game => new("Game", _ => { for (int i = 0; i < 50; i++) new GameObject($"Piece{i}"); });

    static readonly EngineBenchmark.Size Small = new(50, 200, 50, 1);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Prints_every_figure_and_finds_who_asked_for_the_hand_over(bool bootLoadsItself)
    {
        var boot = new SceneDefinition("Boot", _ =>
        {
            var go = new GameObject("Boot");
            if (bootLoadsItself) go.AddComponent<Boot>();
        });
        var output = new StringWriter();
        var result = EngineBenchmark.Run(output, [boot, Game], Small);

        var text = output.ToString();
        Assert.Contains("frames per second", text);
        Assert.Contains("bytes per frame", text);
        Assert.Contains("boot-to-game hand-over", text);
        Assert.Equal(bootLoadsItself, result.BootHandedOverItself);
        Assert.True(result.HostFramesPerSecond > 0 && result.RuntimeFramesPerSecond > 0);
        // The hand-over time contains the load, so it can't be the smaller of the two.
        Assert.True(result.ColdLoadMilliseconds > 0 && result.ColdHandOverMilliseconds >= result.ColdLoadMilliseconds);
        // The runtime's own frame must not allocate: that is what keeps the game free of collection pauses.
        Assert.Equal(0, result.RuntimeBytesPerFrame);
    }

    [Fact]
    public void A_build_list_without_a_game_scene_is_refused()
    {
        // A single scene leaves nothing at index 1 to hand over to.
        Assert.Throws<ArgumentException>(() => EngineBenchmark.Run(TextWriter.Null, [Game]));
    }
}
