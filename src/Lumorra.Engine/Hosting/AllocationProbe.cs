namespace Lumorra.Engine.Hosting;

/// <summary>
/// Names what allocated during a frame: each phase, component callback, system and sequence step is charged the
/// bytes it allocated itself (not those of the parts it ran). Made to find the frames of play that allocate;
/// it allocates nothing while it records.
/// </summary>
public sealed class AllocationProbe : IFrameProbe
{
    /// <summary>One part that allocated: where it ran, what it was, and its own bytes.</summary>
    public readonly record struct Entry(FramePhase Phase, object? Part, long Bytes)
    {
        public override string ToString() => $"{Phase}: {Describe(Part)} allocated {Bytes} B";
    }

    struct Open
    {
        public long Start;
        public long Inner;
    }

    readonly Open[] _open = new Open[64];
    int _depth;
    readonly Entry[] _entries;
    int _count;

    public AllocationProbe(int capacity = 256) => _entries = new Entry[capacity];

    /// <summary>Parts that allocated since the last <see cref="Clear"/>, in the order they ended.</summary>
    public ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, Math.Min(_count, _entries.Length));
    /// <summary>Parts that allocated beyond what <see cref="Entries"/> holds.</summary>
    public int Dropped => Math.Max(0, _count - _entries.Length);

    public void Clear() => _count = 0;

    public void Enter(FramePhase phase, object? part)
    {
        if (_depth < _open.Length) _open[_depth] = new Open { Start = GC.GetAllocatedBytesForCurrentThread() };
        _depth++;
    }

    public void Leave(FramePhase phase, object? part)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _depth--;
        if (_depth >= _open.Length || _depth < 0) { _depth = Math.Max(_depth, 0); return; }
        long total = now - _open[_depth].Start;
        long own = total - _open[_depth].Inner;
        if (_depth > 0 && _depth - 1 < _open.Length) _open[_depth - 1].Inner += total;
        if (own <= 0) return;
        if (_count < _entries.Length) _entries[_count] = new Entry(phase, part, own);
        _count++;
    }

    /// <summary>A part as a reader finds it: the component's type and object, the system's type, the sequence's name and owner.</summary>
    public static string Describe(object? part) => part switch
    {
        null => "the phase itself",
        string section => section,
        Component c => $"{c.GetType().Name} on {c.GameObject?.Name ?? "?"}",
        Coroutine s => $"sequence {s.Kind} of {Describe(s.Owner)}",
        _ => part.GetType().Name,
    };
}
