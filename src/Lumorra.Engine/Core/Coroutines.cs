using System.Collections.Concurrent;
using System.Collections;

namespace Lumorra.Engine.Core;

/// <summary>Wait in scaled seconds; 0 or less resumes on the next frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Waits kept for reuse: a wait never changes once made, so one per length serves every sequence and a loop that
/// waits each frame allocates nothing. Lengths past the first few hundred distinct ones are made afresh.
/// </summary>
public static class Wait
{
    const int Kept = 256;
    static readonly ConcurrentDictionary<float, WaitForSeconds> s_seconds = new();

    public static WaitForSeconds Seconds(float seconds)
    {
        if (s_seconds.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitForSeconds(seconds);
        if (s_seconds.Count < Kept) s_seconds.TryAdd(seconds, wait);
        return wait;
    }
}

/// <summary>Wait in unscaled seconds (keeps running while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the first frame in which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence. Yields: <c>null</c> (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, a nested <see cref="IEnumerator"/> (runs inside this
/// one, its first step at once) or another <see cref="Coroutine"/> (waits for it to end).</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour owner = null!;
    internal long order;
    internal int resumeFrame;
    internal double resumeAt = double.NegativeInfinity;
    internal bool realtime;
    internal Func<bool>? until;
    internal Coroutine? waitingFor;
    /// <summary>Never handed to game code: once done, the scheduler takes it back for the next such start.</summary>
    internal bool unheld;
    /// <summary>The delayed call this handle runs, kept with it for reuse.</summary>
    internal DelayedCall? call;

    public string Kind { get; internal set; } = "";
    public bool IsDone { get; internal set; }
    public Behaviour Owner => owner;
}

/// <summary>Runs every sequence once per frame after Update, in the order they were started.</summary>
public sealed class CoroutineScheduler
{
    readonly Runtime _rt;
    readonly List<Coroutine> _running = new(64);
    // Handles nobody outside holds, back from finished sequences (StartSequence, Invoke).
    readonly Stack<Coroutine> _spare = new();
    // Kinds by iterator type, for every runtime of the process: a start then makes no name.
    static readonly Dictionary<Type, string> s_kinds = new();
    long _nextOrder;
    bool _needsCompaction;

    // Enough handles for the delayed calls and sequences one busy moment of play starts at once.
    const int SpareHandles = 16;

    internal CoroutineScheduler(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < SpareHandles; i++) _spare.Push(new Coroutine { call = new DelayedCall() });
    }

    public int RunningCount { get { int n = 0; foreach (var c in _running) if (!c.IsDone) n++; return n; } }

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? kind) =>
        Start(new Coroutine(), owner, routine, kind);

    /// <summary>Starts a sequence whose handle stays inside the scheduler, so handles are reused and the start allocates nothing.</summary>
    internal void StartUnheld(Behaviour owner, IEnumerator routine, string? kind) =>
        Start(TakeSpare(), owner, routine, kind);

    /// <summary>Calls <paramref name="action"/> once <paramref name="delay"/> scaled seconds have passed, as a sequence of <paramref name="kind"/>.</summary>
    internal void StartDelayedCall(Behaviour owner, Action action, float delay, string kind)
    {
        var c = TakeSpare();
        var call = c.call ??= new DelayedCall();
        call.Set(action, Wait.Seconds(delay));
        Start(c, owner, call, kind);
    }

    Coroutine TakeSpare()
    {
        if (!_spare.TryPop(out var c)) c = new Coroutine();
        c.unheld = true;
        return c;
    }

    Coroutine Start(Coroutine c, Behaviour owner, IEnumerator routine, string? kind)
    {
        c.owner = owner;
        c.order = _nextOrder++;
        c.Kind = kind ?? KindOf(routine);
        var go = owner.gameObjectField;
        if (go == null || go.IsDestroyed || owner.isDestroyed || !go.activeInHierarchy)
        {
            // An inactive object runs nothing, so a sequence cannot start on one: it ends at once with a warning.
            _rt.Log.Warn($"Sequence {c.Kind} not started: {go?.Name ?? "?"} is inactive.");
            c.IsDone = true;
            if (c.unheld) Recycle(c);
            return c;
        }
        c.stack.Push(routine);
        _running.Add(c);
        Advance(c);
        return c;
    }

    /// <summary>The method name of a compiler-made iterator ("&lt;Name&gt;d__3"), or the type name; worked out once per type.</summary>
    static string KindOf(IEnumerator routine)
    {
        var type = routine.GetType();
        lock (s_kinds) return KindOf(type);
    }

    static string KindOf(Type type)
    {
        if (s_kinds.TryGetValue(type, out var kind)) return kind;
        var n = type.Name;
        kind = n;
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) kind = n.Substring(1, end - 1);
        }
        s_kinds[type] = kind;
        return kind;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        c.IsDone = true;
        c.stack.Clear();
        _needsCompaction = true;
    }

    internal void StopKind(Behaviour owner, string kind)
    {
        foreach (var c in _running)
            if (!c.IsDone && c.owner == owner && c.Kind == kind) Stop(c);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
            if (!c.IsDone && c.owner == owner) Stop(c);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in _running)
            if (!c.IsDone && c.owner.gameObjectField == go) Stop(c);
    }

    public bool IsRunning(Behaviour owner, string kind)
    {
        foreach (var c in _running)
            if (!c.IsDone && c.owner == owner && c.Kind == kind) return true;
        return false;
    }

    /// <summary>Resumes every sequence that is due this frame. Sequences started during this pass first ran at their start.</summary>
    internal void Tick()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.owner.gameObjectField?.resting == true || !IsDue(c)) continue;
            Advance(c);
        }
        if (_needsCompaction) Compact();
    }

    bool IsDue(Coroutine c)
    {
        if (c.waitingFor != null) return c.waitingFor.IsDone;
        if (c.until != null) return c.until();
        if (_rt.Time.FrameCount < c.resumeFrame) return false;
        double now = c.realtime ? _rt.Time.UnscaledTime : _rt.Time.TimeSinceStart;
        return now >= c.resumeAt - 1e-9;
    }

    void Advance(Coroutine c)
    {
        c.waitingFor = null;
        c.until = null;
        while (!c.IsDone && c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool more;
            var probe = _rt.Probe;
            probe?.Enter(_rt.Phase, c);
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.Log.Error($"Sequence {c.Kind} on {c.owner.gameObjectField?.Name} failed: {e}");
                Stop(c);
                return;
            }
            finally { probe?.Leave(_rt.Phase, c); }
            if (c.IsDone) return; // stopped from inside its own step
            if (!more) { c.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) { NextFrame(c); return; }
                    c.waitingFor = other;
                    return;
                case WaitForSeconds w:
                    NextFrame(c);
                    c.realtime = false;
                    c.resumeAt = _rt.Time.TimeSinceStart + w.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    NextFrame(c);
                    c.realtime = true;
                    c.resumeAt = _rt.Time.UnscaledTime + wr.Seconds;
                    return;
                case WaitUntil u:
                    c.until = u.Condition;
                    return;
                default:
                    NextFrame(c);
                    return;
            }
        }
        if (c.stack.Count == 0 && !c.IsDone) { c.IsDone = true; _needsCompaction = true; }
    }

    /// <summary>A resting group's sequences wait out exactly what was left of their waits when it went to rest.</summary>
    internal void Woke(RestWhenFar group)
    {
        var t = _rt.Time;
        double scaled = t.TimeSinceStart - group.restedAtScaled, unscaled = t.UnscaledTime - group.restedAtUnscaled;
        int frames = t.FrameCount - group.restedAtFrame;
        foreach (var c in _running)
        {
            if (c.IsDone || c.owner.gameObjectField?.restingIn != group) continue;
            c.resumeAt += c.realtime ? unscaled : scaled;
            c.resumeFrame += frames;
        }
    }

    void NextFrame(Coroutine c)
    {
        c.resumeFrame = _rt.Time.FrameCount + 1;
        c.resumeAt = double.NegativeInfinity;
        c.realtime = false;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var c = _running[r];
            if (!c.IsDone) { _running[w++] = c; continue; }
            if (c.unheld) Recycle(c);
        }
        _running.RemoveRange(w, _running.Count - w);
        _needsCompaction = false;
    }

    void Recycle(Coroutine c)
    {
        c.stack.Clear();
        c.owner = null!;
        c.waitingFor = null;
        c.until = null;
        c.call?.Set(null, null);
        c.resumeFrame = 0;
        c.resumeAt = double.NegativeInfinity;
        c.realtime = false;
        c.IsDone = false;
        _spare.Push(c);
    }

    internal void Clear()
    {
        foreach (var c in _running) { c.IsDone = true; c.stack.Clear(); }
        _running.Clear();
    }
}

/// <summary>A wait, then one call: the routine behind <see cref="Behaviour.Invoke"/>, reused with its handle.</summary>
internal sealed class DelayedCall : IEnumerator
{
    Action? _action;
    WaitForSeconds? _wait;
    int _step;

    public void Set(Action? action, WaitForSeconds? wait)
    {
        _action = action;
        _wait = wait;
        _step = 0;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0: _step = 1; return true;
            case 1:
                _step = 2;
                var action = _action;
                _action = null;
                action?.Invoke();
                return false;
            default: return false;
        }
    }

    public void Reset() => _step = 0;
}
