using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Lumorra.Engine.Platform;

/// <summary>
/// Analytics that never leave the machine: each event is one JSON object on its own line of
/// <c>analytics.jsonl</c> in the given folder (the data folder), appended as it happens:
/// <code>{"time":"2026-05-01T12:00:00.000Z","event":"progression","status":"start","progression01":"0.1.0","progression02":"3"}</code>
/// <see cref="Initialize"/> writes a <c>"event":"session_start"</c> line. Like the log, the file is kept to about
/// <see cref="DefaultRotateBytes"/>: past it, it becomes <c>analytics.jsonl.1</c> and a new one starts. A write that fails (folder gone,
/// disk full) is logged once per run of failures and never thrown; the next event tries again.
/// Safe to call from any thread; lines are whole and in call order.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly object _gate = new();
    readonly DiagnosticLog _log;
    readonly TimeProvider _clock;
    readonly ArrayBufferWriter<byte> _buffer = new(256);
    bool _failing;

    /// <summary>Past this size the file becomes <c>analytics.jsonl.1</c> (replacing an older one) and a new file starts, as the log does.</summary>
    public const long DefaultRotateBytes = 1024 * 1024;

    readonly long _rotateBytes;

    public JsonLinesAnalytics(string folder, DiagnosticLog log, TimeProvider? clock = null, long rotateBytes = DefaultRotateBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateBytes, 1);
        _rotateBytes = rotateBytes;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        RotatedPath = FilePath + ".1";
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>The older events, once the file has passed its size.</summary>
    public string RotatedPath { get; }

    public void Initialize() => Append("session_start", null, null, null);

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Append("progression", StatusName(status), progression01 ?? "", progression02 ?? "");

    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => ((int)status).ToString(CultureInfo.InvariantCulture),
    };

    void Append(string eventName, string? status, string? p1, string? p2)
    {
        lock (_gate)
        {
            _buffer.ResetWrittenCount();
            using (var w = new Utf8JsonWriter(_buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteString("event", eventName);
                if (status != null) w.WriteString("status", status);
                if (p1 != null) w.WriteString("progression01", p1);
                if (p2 != null) w.WriteString("progression02", p2);
                w.WriteEndObject();
            }
            _buffer.Write("\n"u8);
            try
            {
                Directory.CreateDirectory(Folder);
                // One write call per line, in append mode: a crash leaves at most one partial last line.
                var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                if (file.Length > 0 && file.Length + _buffer.WrittenCount > _rotateBytes)
                {
                    file.Dispose();
                    File.Move(FilePath, RotatedPath, overwrite: true);
                    file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                }
                using (file) file.Write(_buffer.WrittenSpan);
                if (_failing)
                {
                    _failing = false;
                    _log.Info($"Analytics: writing to {FilePath} works again.");
                }
            }
            catch (Exception e)
            {
                if (_failing) return;
                _failing = true;
                _log.Warn($"Analytics: cannot write {FilePath} ({e.Message.ReplaceLineEndings(" ")}); events are dropped until it works.");
            }
        }
    }
}
