namespace Lumorra.Desktop.Tests;

/// <summary>
/// Base of every test that runs a game, a window or a runtime in this process: each test starts from a fresh
/// process's state and leaves it so (<see cref="GameStatics.Reset"/>: the running runtime shut down, the shared
/// fields, options, build switches, language and the rest put back).
/// </summary>
public abstract class DesktopTestBase : IDisposable
{
    protected DesktopTestBase() => GameStatics.Reset();

    /// <summary>A folder of this test's own (data folder, files it writes), not made until used; removed after the test.</summary>
    protected string TempFolder => _tempFolder ??= Path.Combine(Path.GetTempPath(), $"lumorra-{GetType().Name}-{Guid.NewGuid():N}");
    string? _tempFolder;

    public virtual void Dispose()
    {
        if (_tempFolder != null && Directory.Exists(_tempFolder)) Directory.Delete(_tempFolder, recursive: true);
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
