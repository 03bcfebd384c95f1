namespace Lumorra.Desktop.Tests;

/// <summary>
/// Base of every test that runs a game, a window or a runtime in this process: each test starts from a fresh
/// process's state and leaves it so (<see cref="GameStatics.Reset"/>: the running runtime shut down, the shared
/// fields, options, build switches, language and the rest put back).
/// </summary>
public abstract class DesktopTestBase : IDisposable
{
    protected DesktopTestBase() => GameStatics.Reset();

    public virtual void Dispose()
    {
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
