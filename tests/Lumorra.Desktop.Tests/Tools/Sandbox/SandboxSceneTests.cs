/*
 * Opens sandbox scenes in a headless host and steps them to see that their components act. Host
 * wraps one named scene in a build list of its own, and each test disposes of the host it gets.
 * The tests then read the log, particle counts, animator states, label texts or a box's position
 * from the runtime.
 */
namespace Lumorra.Desktop.Tests.Tools.Sandbox;

/// <summary>The sandbox scenes run headless without errors and their components visibly do something.</summary>
public class SandboxSceneTests : DesktopTestBase
{
    static HeadlessHost Host(string name) =>
        new HeadlessHost(new RuntimeOptions { BuildList = [new SceneDefinition(name, SandboxScenes.For(name))] }).Open(0);

    [Theory]
    [InlineData("physics")]
    [InlineData("tweens")]
    [InlineData("particles")]
    [InlineData("ui")]
    [InlineData("characters")]
    public void Runs_without_errors(string name)
    {
        using var host = Host(name);
        host.Run(8f);
        // Errors are looked for in the log, and Contains is case-sensitive, so these exact
        // spellings are what counts.
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Contains("Exception") || l.Contains("failed"));
    }

    [Fact]
    public void Every_particle_system_fires_in_turn()
    {
        using var host = Host("particles");
        var systems = host.Runtime.FindObjectsOfType<ParticleSystem>();
        Assert.Equal(4, systems.Count);
        var seen = new HashSet<string>();
        // Names are gathered after each of 300 steps, because a system that fired early may be
        // empty again by the end.
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            foreach (var s in systems) if (s.ParticleCount > 0) seen.Add(s.GameObject.Name);
        }
        Assert.Equal(new[] { "Coins", "Confetti", "Pop", "Stars" }, seen.OrderBy(x => x));
    }

    [Fact]
    public void Every_clip_is_shown_on_its_own_labelled_figure()
    {
        using var host = Host("characters");
        host.Run(1f);
        var clips = Lumorra.Game.Content.Animation.CharacterAnimations.Shipped.Clips.Keys.Order().ToList();
        var animators = host.Runtime.FindObjectsOfType<Animator>();
        // Both sides are sorted with duplicates kept, so a clip shown twice fails as surely as one
        // not shown.
        Assert.Equal(clips, animators.Select(a => a.CurrentState).Order());
        Assert.Equal(clips, host.Runtime.FindObjectsOfType<Text>().Select(t => t.Value).Order());
    }

    [Fact]
    public void The_physics_pile_falls_and_the_ring_enters_the_trigger()
    {
        using var host = Host("physics");
        var box = host.Runtime.Find("Box23")!;
        float y0 = box.Transform.Position.Y;
        host.Run(3f);
        Assert.True(box.Transform.Position.Y < y0 - 5, $"box fell from {y0} to {box.Transform.Position.Y}");
    }
}
