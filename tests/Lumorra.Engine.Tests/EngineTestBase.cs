namespace Lumorra.Engine.Tests;

/// <summary>
/// Base of every test that runs a runtime: each test starts with none running and leaves none
/// (<see cref="EngineStatics.Reset"/> shuts down <see cref="Runtime.Current"/>).
/// </summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase() => EngineStatics.Reset();

    public virtual void Dispose()
    {
        EngineStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
