namespace Lumorra.Game.Tests;

/// <summary>
/// Base of every test that runs a game or changes the game's shared state: each test starts from a fresh
/// process's state and leaves it so (the running runtime shut down, the shared fields, options, build switches,
/// language and the rest put back by <see cref="GameStatics.Reset"/>).
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase() => GameStatics.Reset();

    public virtual void Dispose()
    {
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
