using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Lumorra.Tools.Window;

/// <summary>
/// Lists the methods the runtime compiles while it records: code compiled in play is a frame that waits for the
/// compiler (precompiled code and a warm-up should leave none). Only the calling thread's compilations count: the
/// runtime's background recompilation of hot code never holds a frame. Events arrive on the runtime's own thread.
/// </summary>
public sealed class JitWatch : EventListener
{
    [DllImport("libc", EntryPoint = "gettid")]
    static extern int GetTid();

    long _thread = -1;
    const EventKeywords Jit = (EventKeywords)0x10;
    readonly ConcurrentQueue<string> _methods = new();
    volatile bool _recording;

    /// <summary>Records what the calling thread compiles from now on (Linux only: elsewhere nothing is recorded).</summary>
    public void Start()
    {
        _methods.Clear();
        if (!OperatingSystem.IsLinux()) return;
        _thread = GetTid();
        _recording = true;
    }

    /// <summary>Stops recording and returns what was compiled meanwhile (events still in flight are given a moment).</summary>
    public IReadOnlyList<string> Stop()
    {
        Thread.Sleep(200);
        _recording = false;
        return _methods.ToArray();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, Jit);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.OSThreadId != _thread || e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
        int ns = e.PayloadNames!.IndexOf("MethodNamespace"), name = e.PayloadNames.IndexOf("MethodName");
        if (ns >= 0 && name >= 0) _methods.Enqueue($"{e.Payload[ns]}.{e.Payload[name]}");
    }
}
