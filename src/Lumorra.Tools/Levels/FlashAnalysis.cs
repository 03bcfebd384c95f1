namespace Lumorra.Tools.Levels;

/// <summary>
/// Counts flashes in a run of frames after the general flash threshold (WCAG 2.3.1): a flash is a pair of opposing
/// changes in relative luminance of at least 0.1 where the darker state is below 0.8. Each point of a grid over the
/// view keeps the times of its changes; at every frame, a point that saw more than <see cref="MaxFlashesPerSecond"/>
/// flashes (that many pairs of changes) in the last second flashes too often. The run fails where such points
/// cover more than <see cref="MaxAreaShare"/> of the view at once. Nothing is allocated per frame.
/// </summary>
public sealed class FlashAnalysis
{
    public const float MinChange = 0.1f, DarkBelow = 0.8f;
    public const int MaxFlashesPerSecond = 3;
    /// <summary>A quarter of the view: the safe reading of a quarter of a 10° field for a phone-sized view at reading distance.</summary>
    public const float MaxAreaShare = 0.25f;
    // More changes than this within a second cannot matter beyond "too many".
    const int Kept = 2 * MaxFlashesPerSecond + 4;

    readonly int _cells;
    readonly float[] _extreme;
    readonly sbyte[] _direction;
    readonly double[] _changes;
    readonly int[] _head, _count;
    bool _started;

    public FlashAnalysis(int cells)
    {
        _cells = cells;
        _extreme = new float[cells];
        _direction = new sbyte[cells];
        _changes = new double[cells * Kept];
        _head = new int[cells];
        _count = new int[cells];
    }

    /// <summary>Frames fed so far.</summary>
    public int Frames { get; private set; }
    /// <summary>The largest share of the view flashing too often at one moment, and when (seconds from the first frame).</summary>
    public float WorstShare { get; private set; }
    public double WorstAt { get; private set; }
    /// <summary>The most flashes any one point saw within one second.</summary>
    public int MostFlashes { get; private set; }
    /// <summary>Changes of 0.1 or more counted over the whole run and all points (how busy the picture is).</summary>
    public long Changes { get; private set; }
    public bool Passed => WorstShare <= MaxAreaShare;

    /// <summary>One frame's luminance per point (0..1), at <paramref name="time"/> seconds.</summary>
    public void Add(ReadOnlySpan<float> luminance, double time)
    {
        if (luminance.Length < _cells) throw new ArgumentException("A frame needs a value for every point.", nameof(luminance));
        Frames++;
        if (!_started)
        {
            _started = true;
            for (int i = 0; i < _cells; i++) _extreme[i] = luminance[i];
            return;
        }
        int tooOften = 0;
        for (int i = 0; i < _cells; i++)
        {
            float l = luminance[i], e = _extreme[i];
            int dir = _direction[i];
            // Follow the current swing to its extreme; a move back by the minimum change turns it (one change).
            if (dir > 0 && l > e) e = l;
            else if (dir < 0 && l < e) e = l;
            else if (MathF.Abs(l - e) >= MinChange && MathF.Min(l, e) < DarkBelow)
            {
                int next = l > e ? 1 : -1;
                if (next != dir)
                {
                    Note(i, time);
                    _direction[i] = (sbyte)next;
                }
                e = l;
            }
            _extreme[i] = e;
            int flashes = CountSince(i, time - 1.0) / 2;
            if (flashes > MostFlashes) MostFlashes = flashes;
            if (flashes > MaxFlashesPerSecond) tooOften++;
        }
        float share = tooOften / (float)_cells;
        if (share > WorstShare) { WorstShare = share; WorstAt = time; }
    }

    void Note(int cell, double time)
    {
        Changes++;
        int at = (_head[cell] + _count[cell]) % Kept;
        if (_count[cell] == Kept) _head[cell] = (_head[cell] + 1) % Kept;
        else _count[cell]++;
        _changes[cell * Kept + at] = time;
    }

    int CountSince(int cell, double since)
    {
        // Drop what fell out of the window; the rest are all within it.
        while (_count[cell] > 0 && _changes[cell * Kept + _head[cell]] <= since)
        {
            _head[cell] = (_head[cell] + 1) % Kept;
            _count[cell]--;
        }
        return _count[cell];
    }
}
