namespace Lumorra.Engine.Platform;

/// <summary>
/// Raises ad events on a thread of its own, one at a time and in the order they were queued, as an ad
/// network's library does. The thread starts with the first event and is a background thread.
/// A handler that throws is logged; the events after it still come.
/// </summary>
sealed class AdEventThread : IDisposable
{
    readonly object _gate = new();
    readonly Queue<(string name, string message)> _queue = new();
    readonly Action<string, string> _raise;
    readonly Action<string> _logError;
    Thread? _thread;
    int _pending;
    bool _stopped;

    public AdEventThread(Action<string, string> raise, Action<string> logError)
    {
        _raise = raise;
        _logError = logError;
    }

    /// <summary>Managed id of the raising thread once it has started.</summary>
    public int? ThreadId { get; private set; }

    public bool HasPending { get { lock (_gate) return _pending > 0; } }

    public void Enqueue(string name, string message)
    {
        lock (_gate)
        {
            if (_stopped) return;
            _queue.Enqueue((name, message));
            _pending++;
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Ad events" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every queued event has been raised and its handlers have returned; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_pending > 0 && !_stopped)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    void Loop()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            (string name, string message) next;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopped) Monitor.Wait(_gate);
                if (_stopped) return;
                next = _queue.Dequeue();
            }
            try { _raise(next.name, next.message); }
            catch (Exception e) { _logError($"Ad event {next.name} handler failed: {e}"); }
            lock (_gate)
            {
                _pending--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            _pending = 0;
            Monitor.PulseAll(_gate);
        }
    }
}
