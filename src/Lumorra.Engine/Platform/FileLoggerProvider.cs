using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Lumorra.Engine.Platform;

/// <summary>
/// Appends log entries to a file, one line each: UTC time, level, message. When the file grows past
/// the limit it becomes <c>NAME.1</c> (replacing the older one) and a fresh file starts. It never throws
/// into the caller: the first failure is reported once through <c>reportFailure</c> and the file is then
/// left alone for the rest of the run.
/// </summary>
sealed class FileLoggerProvider : ILoggerProvider
{
    readonly object _gate = new();
    readonly string _rotatedPath;
    readonly long _maxBytes;
    readonly TimeProvider _clock;
    readonly Action<string> _reportFailure;
    FileStream? _stream;
    long _size;
    bool _failed;
    bool _closed;

    /// <remarks>A failure to open the file here is not reported: the caller reads <see cref="FailureMessage"/>.</remarks>
    public FileLoggerProvider(string path, long maxBytes, TimeProvider clock, Action<string> reportFailure)
    {
        Path = path;
        _rotatedPath = path + ".1";
        _maxBytes = maxBytes;
        _clock = clock;
        _reportFailure = reportFailure;
        lock (_gate)
        {
            try { Open(); }
            catch (Exception e) { Fail(e); }
        }
    }

    public string Path { get; }

    /// <summary>The file could not be opened or written; nothing more is written to it.</summary>
    public bool Failed { get { lock (_gate) return _failed; } }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    void Open()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        _size = _stream.Length;
    }

    internal void Write(LogLevel level, string message, Exception? exception)
    {
        string text = exception == null ? message : message + " " + exception;
        var line = new StringBuilder(text.Length + 40)
            .Append(_clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(LevelName(level)).Append(' ');
        AppendOneLine(line, text);
        line.Append('\n');
        byte[] bytes = Encoding.UTF8.GetBytes(line.ToString());

        string? failure = null;
        lock (_gate)
        {
            if (_failed || _closed || _stream == null) return;
            try
            {
                if (_size > 0 && _size + bytes.Length > _maxBytes) Rotate();
                _stream!.Write(bytes);
                _stream.Flush();
                _size += bytes.Length;
            }
            catch (Exception e)
            {
                failure = Fail(e);
            }
        }
        if (failure != null) _reportFailure(failure);
    }

    void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        File.Move(Path, _rotatedPath, overwrite: true);
        Open();
    }

    /// <summary>Stops file logging; returns the one message that says so.</summary>
    string Fail(Exception e)
    {
        _failed = true;
        try { _stream?.Dispose(); } catch (Exception) { /* already failing; nothing more to say */ }
        _stream = null;
        FailureMessage = $"Cannot write the log file '{Path}' ({e.Message}); logging to standard error only.";
        return FailureMessage;
    }

    /// <summary>Why the file is not written, once it failed.</summary>
    public string? FailureMessage { get; private set; }

    // Line breaks and other control characters in a message would split or forge entries.
    static void AppendOneLine(StringBuilder line, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': line.Append("\\n"); break;
                case '\r': break;
                case '\t': line.Append(' '); break;
                default:
                    if (char.IsControl(c)) line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else line.Append(c);
                    break;
            }
        }
    }

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRACE",
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Critical => "CRIT",
        _ => level.ToString().ToUpperInvariant(),
    };

    public void Dispose()
    {
        lock (_gate)
        {
            try { _stream?.Dispose(); } catch (Exception) { /* closing at exit; nothing to report to */ }
            _stream = null;
            _closed = true;
        }
    }

    sealed class FileLogger(FileLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string message;
            try { message = formatter(state, exception); }
            catch (Exception e) { message = "(message could not be formatted: " + e.Message + ")"; }
            owner.Write(logLevel, message, exception);
        }
    }
}
