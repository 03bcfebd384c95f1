/*
 * Checks SceneSingleton, which looks up the live component of a type and keeps it in the caller's
 * own ref variable. Optional gives null when there is none, Required throws.
 */
namespace Lumorra.Engine.Tests.Core;

public sealed class SceneSingletonTests : EngineTestBase
{
    sealed class Menu : Behaviour { }

    [Fact]
    public void None_live_is_null_when_optional_and_an_error_naming_the_type_when_required()
    {
        using var host = Fixture.Host();
        Menu? held = null;
        Assert.Null(SceneSingleton.Optional(ref held));
        var error = Assert.Throws<InvalidOperationException>(() => SceneSingleton.Required(ref held));
        Assert.Contains(nameof(Menu), error.Message);
    }

    [Fact]
    public void The_live_one_is_remembered_until_destroyed_then_found_again()
    {
        Menu? first = null;
        using var host = Fixture.Host(_ => first = new GameObject("first").AddComponent<Menu>());
        Menu? held = null;
        Assert.Same(first, SceneSingleton.Required(ref held));
        Assert.Same(first, held);

        var second = new GameObject("second").AddComponent<Menu>();
        // With two live, the remembered one wins; there is no new search while it lives.
        Assert.Same(first, SceneSingleton.Optional(ref held));

        Objects.Destroy(first!.GameObject);
        // The destruction takes effect within this step, after which the held reference no longer
        // counts and "second" is found.
        host.Step();
        Assert.Same(second, SceneSingleton.Optional(ref held));
        Assert.Same(second, SceneSingleton.Required(ref held));
    }
}
