namespace Lumorra.Engine.Paths;

/// <summary>
/// A smooth curve through control points, sampled once into a table of points evenly spaced along the
/// curve, so that every query afterwards is index math or a short scan. Immutable once built: template
/// copies of a path share it.
/// <para>
/// The curve is a chain of cubic Bézier segments, one per pair of neighbouring control points, passing
/// through every point. A segment that has a third point in line with it (before or after) is an exact
/// straight line: level paths are straight runs joined by turns, and a run must not bulge. At every other
/// point the tangent bisects the two chords meeting there; where a turn meets a straight run it takes the
/// run's direction, so the join is smooth. Handle lengths follow the circular arc for the turn angle.
/// </para>
/// </summary>
internal sealed class PathCurve
{
    const int ChunkSize = 16;
    // Sine of the largest angle at which three points still count as in line.
    const float CollinearSine = 1e-4f;

    readonly Vector3[] _points;
    readonly Vector3[] _tangents;
    readonly Vector3[] _chunkCentres;
    readonly float[] _chunkRadii;

    public static readonly PathCurve Empty = new(new[] { Vector3.Zero }, new[] { Vector3.UnitZ }, 0f, DefaultSpacing, false);

    public const float DefaultSpacing = 0.1f;

    PathCurve(Vector3[] points, Vector3[] tangents, float length, float spacing, bool closed)
    {
        _points = points;
        _tangents = tangents;
        Length = length;
        Spacing = spacing;
        IsClosed = closed;
        int chunks = Math.Max(1, (points.Length + ChunkSize - 2) / ChunkSize);
        _chunkCentres = new Vector3[chunks];
        _chunkRadii = new float[chunks];
        for (int c = 0; c < chunks; c++)
        {
            // A chunk covers the table segments that start in it, so it includes the first sample of the next chunk.
            int from = c * ChunkSize, to = Math.Min(points.Length - 1, from + ChunkSize);
            var min = points[from];
            var max = points[from];
            for (int i = from + 1; i <= to; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
            var centre = (min + max) * 0.5f;
            float r = 0;
            for (int i = from; i <= to; i++) r = MathF.Max(r, Vector3.Distance(centre, points[i]));
            _chunkCentres[c] = centre;
            _chunkRadii[c] = r;
        }
    }

    public float Length { get; }
    public float Spacing { get; }
    public bool IsClosed { get; }
    public int SampleCount => _points.Length;
    public Vector3 SampleAt(int index) => _points[index];

    // ------------------------------------------------------------------ building

    /// <summary>Builds the curve. Repeated points are dropped; a closed path may repeat its first point at the end.</summary>
    public static PathCurve Build(IReadOnlyList<Vector3> controlPoints, bool closed, float spacing = DefaultSpacing)
    {
        if (!(spacing > 0) || float.IsInfinity(spacing)) throw new ArgumentOutOfRangeException(nameof(spacing), "The sample spacing must be a positive number.");
        var p = new List<Vector3>(controlPoints.Count);
        foreach (var v in controlPoints)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException("Path points must be finite numbers.", nameof(controlPoints));
            if (p.Count == 0 || Vector3.DistanceSquared(p[^1], v) > 1e-12f) p.Add(v);
        }
        if (closed && p.Count > 2 && Vector3.DistanceSquared(p[0], p[^1]) <= 1e-12f) p.RemoveAt(p.Count - 1);
        if (p.Count == 0) return Empty;
        if (p.Count == 1) return new PathCurve(new[] { p[0] }, new[] { Vector3.UnitZ }, 0f, spacing, false);
        if (p.Count == 2) closed = false;

        int n = p.Count;
        int segments = closed ? n : n - 1;
        var straight = new bool[segments];
        for (int k = 0; k < segments; k++)
        {
            bool before = (closed || k >= 1) && Collinear(p[Wrap(k - 1, n)], p[k], p[Wrap(k + 1, n)]);
            bool after = (closed || k + 2 <= n - 1) && Collinear(p[k], p[Wrap(k + 1, n)], p[Wrap(k + 2, n)]);
            straight[k] = before || after;
        }

        var sampler = new Sampler(spacing);
        for (int k = 0; k < segments; k++)
        {
            var a = p[k];
            var b = p[Wrap(k + 1, n)];
            if (straight[k])
            {
                sampler.AddSegment(a, Vector3.Lerp(a, b, 1f / 3f), Vector3.Lerp(a, b, 2f / 3f), b);
                continue;
            }
            var chord = b - a;
            var chordDir = Vector3.Normalize(chord);
            Vector3? d0 = TangentAt(p, straight, k, closed, n);
            Vector3? d1 = TangentAt(p, straight, Wrap(k + 1, n), closed, n);
            if (d0 == null && d1 == null) { d0 = chordDir; d1 = chordDir; }
            // An open end mirrors the other end's tangent about the chord, which makes a plain arc.
            d0 ??= Mirror(d1!.Value, chordDir);
            d1 ??= Mirror(d0.Value, chordDir);
            float h = HandleLength(chord.Length(), d0.Value, d1.Value);
            sampler.AddSegment(a, a + d0.Value * h, b - d1.Value * h, b);
        }
        var (points, tangents, length) = sampler.Finish();
        return new PathCurve(points, tangents, length, spacing, closed);
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    static bool Collinear(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = b - a;
        var v = c - b;
        float lu = u.Length(), lv = v.Length();
        if (lu <= 0 || lv <= 0) return false;
        return Vector3.Dot(u, v) > 0 && Vector3.Cross(u, v).Length() <= CollinearSine * lu * lv;
    }

    /// <summary>The curve's direction at control point <paramref name="i"/>, or null at an open end next to a turn.</summary>
    static Vector3? TangentAt(List<Vector3> p, bool[] straight, int i, bool closed, int n)
    {
        bool hasPrev = closed || i > 0;
        bool hasNext = closed || i < n - 1;
        int prevSeg = Wrap(i - 1, n), nextSeg = i; // segment k joins point k and k + 1
        if (hasPrev && straight[prevSeg]) return Vector3.Normalize(p[i] - p[Wrap(i - 1, n)]);
        if (hasNext && nextSeg < straight.Length && straight[nextSeg]) return Vector3.Normalize(p[Wrap(i + 1, n)] - p[i]);
        if (!hasPrev || !hasNext) return null;
        var inDir = Vector3.Normalize(p[i] - p[Wrap(i - 1, n)]);
        var outDir = Vector3.Normalize(p[Wrap(i + 1, n)] - p[i]);
        var bisector = inDir + outDir;
        // A point where the path turns straight back has no smooth direction; keep the incoming one.
        return bisector.LengthSquared() < 1e-8f ? inDir : Vector3.Normalize(bisector);
    }

    static Vector3 Mirror(Vector3 d, Vector3 axis) => Vector3.Normalize(2f * Vector3.Dot(axis, d) * axis - d);

    /// <summary>Handle length that turns a symmetric segment into a circular arc; a third of the chord when nearly straight.</summary>
    static float HandleLength(float chord, Vector3 d0, Vector3 d1)
    {
        float theta = MathF.Acos(Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f));
        if (theta < 1e-3f) return chord / 3f;
        return chord * (4f / 3f) * MathF.Tan(theta / 4f) / (2f * MathF.Sin(theta / 2f));
    }

    /// <summary>Walks the segments finely and drops a sample every <c>spacing</c> units of arc length.</summary>
    sealed class Sampler(float spacing)
    {
        readonly List<Vector3> _points = new();
        readonly List<Vector3> _tangents = new();
        float _length;
        float _next;
        Vector3 _lastTangent = Vector3.UnitZ;
        Vector3 _end;

        public void AddSegment(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3)
        {
            float polygon = Vector3.Distance(b0, b1) + Vector3.Distance(b1, b2) + Vector3.Distance(b2, b3);
            int steps = Math.Clamp((int)MathF.Ceiling(polygon / (spacing * 0.125f)), 16, 1 << 20);
            var prev = b0;
            float prevU = 0;
            if (_points.Count == 0) Add(b0, Derivative(b0, b1, b2, b3, 0));
            for (int s = 1; s <= steps; s++)
            {
                float u = s / (float)steps;
                var cur = Bezier(b0, b1, b2, b3, u);
                float step = Vector3.Distance(prev, cur);
                while (step > 0 && _length + step >= _next)
                {
                    float f = (_next - _length) / step;
                    float uu = prevU + (u - prevU) * f;
                    Add(Vector3.Lerp(prev, cur, f), Derivative(b0, b1, b2, b3, uu));
                }
                _length += step;
                prev = cur;
                prevU = u;
            }
            _end = b3;
            var endTangent = Derivative(b0, b1, b2, b3, 1);
            if (endTangent.LengthSquared() > 1e-12f) _lastTangent = Vector3.Normalize(endTangent);
        }

        void Add(Vector3 point, Vector3 tangent)
        {
            if (tangent.LengthSquared() > 1e-12f) _lastTangent = Vector3.Normalize(tangent);
            _points.Add(point);
            _tangents.Add(_lastTangent);
            _next = _points.Count * spacing;
        }

        public (Vector3[] points, Vector3[] tangents, float length) Finish()
        {
            // The table always ends exactly on the last point; a remainder too small to matter replaces the last sample.
            float remainder = _length - (_points.Count - 1) * spacing;
            if (remainder <= spacing * 1e-3f && _points.Count > 1)
            {
                _points[^1] = _end;
                _tangents[^1] = _lastTangent;
            }
            else
            {
                _points.Add(_end);
                _tangents.Add(_lastTangent);
            }
            return (_points.ToArray(), _tangents.ToArray(), _length);
        }
    }

    static Vector3 Bezier(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, float u)
    {
        float v = 1 - u;
        return v * v * v * b0 + 3 * v * v * u * b1 + 3 * v * u * u * b2 + u * u * u * b3;
    }

    static Vector3 Derivative(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, float u)
    {
        float v = 1 - u;
        return 3 * v * v * (b1 - b0) + 6 * v * u * (b2 - b1) + 3 * u * u * (b3 - b2);
    }

    // ------------------------------------------------------------------ queries (no allocation)

    /// <summary>Turns any distance into one within [0, Length] as the instruction says.</summary>
    public float MapDistance(float d, EndOfPathInstruction end)
    {
        float len = Length;
        if (len <= 0 || float.IsNaN(d)) return 0;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                d %= len;
                return d < 0 ? d + len : d;
            case EndOfPathInstruction.Reverse:
                d %= 2 * len;
                if (d < 0) d += 2 * len;
                return d > len ? 2 * len - d : d;
            default:
                return Math.Clamp(d, 0, len);
        }
    }

    /// <summary>Index of the table interval holding <paramref name="d"/> (already in range) and the fraction into it.</summary>
    void Locate(float d, out int i, out float frac)
    {
        int last = _points.Length - 1;
        if (last <= 0) { i = 0; frac = 0; return; }
        i = Math.Clamp((int)(d / Spacing), 0, last - 1);
        float start = i * Spacing;
        float span = i == last - 1 ? Length - start : Spacing;
        frac = span > 0 ? Math.Clamp((d - start) / span, 0, 1) : 0;
    }

    public Vector3 PointAt(float d)
    {
        Locate(d, out int i, out float f);
        if (_points.Length == 1) return _points[0];
        return Vector3.Lerp(_points[i], _points[i + 1], f);
    }

    public Vector3 DirectionAt(float d)
    {
        Locate(d, out int i, out float f);
        if (_points.Length == 1) return _tangents[0];
        var t = Vector3.Lerp(_tangents[i], _tangents[i + 1], f);
        return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : _tangents[i];
    }

    /// <summary>Distance along the curve of the point of the curve nearest to <paramref name="p"/>.</summary>
    public float ClosestDistance(Vector3 p)
    {
        if (_points.Length <= 1) return 0;
        // Scan the chunk whose centre is nearest first, so that the bound prunes almost every other chunk.
        int first = 0;
        float nearest = float.MaxValue;
        for (int c = 0; c < _chunkCentres.Length; c++)
        {
            float d2 = Vector3.DistanceSquared(p, _chunkCentres[c]);
            if (d2 < nearest) { nearest = d2; first = c; }
        }
        float best = float.MaxValue;
        float bestAlong = 0;
        ScanChunk(p, first, ref best, ref bestAlong);
        for (int c = 0; c < _chunkCentres.Length; c++)
        {
            if (c == first) continue;
            float bound = Vector3.Distance(p, _chunkCentres[c]) - _chunkRadii[c];
            if (bound > 0 && bound * bound >= best) continue;
            ScanChunk(p, c, ref best, ref bestAlong);
        }
        return bestAlong;
    }

    void ScanChunk(Vector3 p, int chunk, ref float best, ref float bestAlong)
    {
        int last = _points.Length - 1;
        int from = chunk * ChunkSize, to = Math.Min(last, from + ChunkSize);
        for (int i = from; i < to; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1) : 0;
            float d2 = Vector3.DistanceSquared(p, a + ab * u);
            if (d2 < best)
            {
                best = d2;
                float start = i * Spacing;
                float span = i == last - 1 ? Length - start : Spacing;
                bestAlong = start + u * span;
            }
        }
    }
}
