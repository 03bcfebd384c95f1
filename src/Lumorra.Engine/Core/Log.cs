using Microsoft.Extensions.Logging;

namespace Lumorra.Engine.Core;

/// <summary>
/// The diagnostic log: forwards to a Microsoft.Extensions.Logging logger and keeps the recent lines so that
/// tests and the automation interface can see what was said.
/// </summary>
public sealed class DiagnosticLog
{
    readonly ILogger? _logger;
    const int MaxKept = 2000;
    // Made at its full size: a line written in play then never grows the list.
    readonly List<string> _lines = new(MaxKept);

    public DiagnosticLog(ILogger? logger = null) => _logger = logger;

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Lines written at error level or worse since start (a run that should be clean is checked by it).</summary>
    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
            _lines.Add(message);
            if (level >= LogLevel.Error) ErrorCount++;
        }
        _logger?.Log(level, "{Message}", message);
    }
}

/// <summary>The log game code writes to: static calls onto the current runtime's log.</summary>
public static class Debug
{
    public static void Log(string message) => Runtime.Current.Log.Info(message);
    public static void LogWarning(string message) => Runtime.Current.Log.Warn(message);
    public static void LogError(string message) => Runtime.Current.Log.Error(message);
}
