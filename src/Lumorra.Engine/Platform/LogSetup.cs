using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Lumorra.Engine.Platform;

/// <summary>
/// Builds the game's diagnostic log: standard error (never standard output, which belongs to the
/// automation interface) and the application's log file (<c>lumorra.log</c>) in the state folder.
/// </summary>
public static class LogSetup
{
    /// <summary>The log file's name: the application's name in lower case.</summary>
    public static string FileNameFor(string appName) => DataFolders.LowerName(appName) + ".log";
    public const long DefaultRotateBytes = 1024 * 1024;

    /// <summary>
    /// Starts logging. Never throws for an unusable log file: logging then goes to standard error only
    /// (even when <paramref name="toStderr"/> is false, so that it goes somewhere) and one line says why.
    /// </summary>
    public static LogSession Create(DataFolders folders, LogLevel minimum, bool toStderr) =>
        Create(folders, minimum, toStderr, DefaultRotateBytes, TimeProvider.System, Console.Error);

    internal static LogSession Create(DataFolders folders, LogLevel minimum, bool toStderr, long rotateBytes,
        TimeProvider clock, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(folders);
        void Report(string message)
        {
            try { stderr.WriteLine(DataFolders.LowerName(folders.AppName) + ": warning: " + message); }
            catch (Exception) { /* nowhere left to say it */ }
        }

        var file = new FileLoggerProvider(folders.LogFile, rotateBytes, clock, Report);
        bool console = toStderr || file.Failed;
        if (file.FailureMessage != null) Report(file.FailureMessage);

        var factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            if (console)
            {
                builder.AddConsole(options => options.LogToStandardErrorThreshold = LogLevel.Trace);
                builder.AddSimpleConsole(options =>
                {
                    options.SingleLine = true;
                    options.UseUtcTimestamp = true;
                    options.TimestampFormat = "HH:mm:ss.fff ";
                    options.ColorBehavior = Console.IsErrorRedirected ? LoggerColorBehavior.Disabled : LoggerColorBehavior.Default;
                });
            }
            if (!file.Failed) builder.AddProvider(file);
        });
        if (file.Failed) file.Dispose();
        return new LogSession(new DiagnosticLog(factory.CreateLogger(folders.AppName)), factory, file);
    }
}

/// <summary>The running log: the <see cref="DiagnosticLog"/> to hand to the runtime, and what must be closed at exit.</summary>
public sealed class LogSession : IDisposable
{
    readonly ILoggerFactory _factory;
    readonly FileLoggerProvider _file;

    internal LogSession(DiagnosticLog log, ILoggerFactory factory, FileLoggerProvider file)
    {
        Log = log;
        _factory = factory;
        _file = file;
        FilePath = file.Failed ? null : file.Path;
    }

    public DiagnosticLog Log { get; }

    /// <summary>For libraries that want an <see cref="ILogger"/> of their own.</summary>
    public ILoggerFactory Factory => _factory;

    /// <summary>The log file, or null when it could not be opened.</summary>
    public string? FilePath { get; }

    /// <summary>Flushes standard error and closes the file.</summary>
    public void Dispose()
    {
        // The factory does not own providers handed to it; the file is ours to close.
        _factory.Dispose();
        _file.Dispose();
    }
}
