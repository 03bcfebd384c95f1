using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lumorra.Desktop.Ui;

/// <summary>
/// The glyph quads of the UI pass, held back and drawn grouped by texture: under a software rasteriser each texture
/// switch costs a draw call of its own, and an outlined label alone switches twice (outline atlas, then fill). A run
/// (one label's glyphs from one texture) is drawn before an earlier run only where their boxes do not meet, so the
/// picture stays the same to the pixel; the owner sends whatever else it draws past <see cref="Meets"/> first, and
/// calls <see cref="Flush"/> before the scissor or any other state changes. Fixed capacity: nothing is allocated in play.
/// </summary>
internal sealed class GlyphRuns
{
    const int MaxQuads = 4096, MaxRuns = 256;

    readonly Rectangle[] _src = new Rectangle[MaxQuads], _dst = new Rectangle[MaxQuads];
    readonly RColor[] _tint = new RColor[MaxQuads];
    readonly Texture2D[] _texture = new Texture2D[MaxRuns];
    readonly Rectangle?[] _solid = new Rectangle?[MaxRuns];
    readonly int[] _first = new int[MaxRuns], _count = new int[MaxRuns];
    readonly Vector4[] _box = new Vector4[MaxRuns];
    readonly bool[] _drawn = new bool[MaxRuns];
    int _quads, _runs;
    bool _open;
    readonly Action<Texture2D, Rectangle, Rectangle, RColor> _draw;

    /// <param name="draw">Draws one quad (texture, source texels, destination pixels, tint); raylib's textured quad unless given.</param>
    public GlyphRuns(Action<Texture2D, Rectangle, Rectangle, RColor>? draw = null) => _draw = draw ?? DrawQuad;

    static void DrawQuad(Texture2D texture, Rectangle src, Rectangle dst, RColor tint) => Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);

    /// <summary>Draw calls the last flushes made (texture groups), and runs they drew: what the grouping saved.</summary>
    public int Groups { get; private set; }
    public int RunsDrawn { get; private set; }

    /// <summary>The texture the last flush drew last, and its solid texel: shapes drawn next may join it (see <see cref="SolidTexel"/>).</summary>
    public Texture2D LastTexture { get; private set; }
    public Rectangle? LastSolid { get; private set; }

    /// <summary>A new pass: nothing held, no texture drawn yet (the last pass's may be gone).</summary>
    public void Reset()
    {
        (_runs, _quads, _open) = (0, 0, false);
        (LastTexture, LastSolid) = (default, null);
    }

    public int Pending => _runs;

    /// <summary>Draws the runs in the order they came, one draw call per texture change (the picture grouping must equal).</summary>
    public bool InOrder { get; set; }

    /// <summary>Starts a run of quads from <paramref name="texture"/> (with its solid texel, when it has one).</summary>
    public void Begin(Texture2D texture, Rectangle? solid)
    {
        if (_runs == MaxRuns || _quads == MaxQuads) Flush();
        _texture[_runs] = texture;
        _solid[_runs] = solid;
        _first[_runs] = _quads;
        _count[_runs] = 0;
        _box[_runs] = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        _drawn[_runs] = false;
        _runs++;
        _open = true;
    }

    /// <summary>One quad as <see cref="Raylib.DrawTexturePro"/> would draw it (no rotation, no origin).</summary>
    public void Add(Rectangle src, Rectangle dst, RColor tint)
    {
        if (!_open) throw new InvalidOperationException("Begin a run first.");
        if (_quads == MaxQuads)
        {
            var (texture, solid) = (_texture[_runs - 1], _solid[_runs - 1]);
            Flush();
            Begin(texture, solid);
        }
        int q = _quads++;
        (_src[q], _dst[q], _tint[q]) = (src, dst, tint);
        int r = _runs - 1;
        _count[r]++;
        var b = _box[r];
        // Negative sizes flip a quad: its box is the same either way.
        float x0 = MathF.Min(dst.X, dst.X + dst.Width), x1 = MathF.Max(dst.X, dst.X + dst.Width);
        float y0 = MathF.Min(dst.Y, dst.Y + dst.Height), y1 = MathF.Max(dst.Y, dst.Y + dst.Height);
        _box[r] = new Vector4(MathF.Min(b.X, x0), MathF.Min(b.Y, y0), MathF.Max(b.Z, x1), MathF.Max(b.W, y1));
    }

    /// <summary>Whether anything held back meets the box (pixels): what is drawn there now must wait for a flush.</summary>
    public bool Meets(float x0, float y0, float x1, float y1)
    {
        for (int r = 0; r < _runs; r++)
            if (_count[r] > 0 && Meet(_box[r], x0, y0, x1, y1)) return true;
        return false;
    }

    // Touching boxes count as meeting: a pixel on the shared edge may be covered by both.
    static bool Meet(Vector4 a, float x0, float y0, float x1, float y1) => a.X <= x1 && x0 <= a.Z && a.Y <= y1 && y0 <= a.W;

    static bool Meet(Vector4 a, Vector4 b) => Meet(a, b.X, b.Y, b.Z, b.W);

    /// <summary>
    /// Draws every run held back, a texture at a time: each pass draws, in order, the runs of one texture that no earlier
    /// undrawn run meets; the next texture is an outline's where one is free (outlines lie under fills), else the earliest free run's.
    /// </summary>
    public void Flush()
    {
        _open = false;
        int left = 0;
        for (int r = 0; r < _runs; r++)
        {
            if (_count[r] == 0) _drawn[r] = true;
            else left++;
        }
        uint current = LastTexture.Id;
        if (InOrder)
            for (int r = 0; r < _runs; r++)
            {
                if (_drawn[r]) continue;
                if (_texture[r].Id != current) Groups++;
                Draw(r);
                current = _texture[r].Id;
                (LastTexture, LastSolid) = (_texture[r], _solid[r]);
                left--;
            }
        while (left > 0)
        {
            int last = -1;
            for (int r = 0; r < _runs; r++)
            {
                if (_drawn[r] || _texture[r].Id != current || !Free(r)) continue;
                Draw(r);
                left--;
                last = r;
            }
            if (last >= 0) { Groups++; (LastTexture, LastSolid) = (_texture[last], _solid[last]); }
            if (left > 0) current = Next();
        }
        _runs = 0;
        _quads = 0;
    }

    /// <summary>The texture to draw next: the first free run's, preferring the one whose runs the others wait on.</summary>
    uint Next()
    {
        int first = -1;
        for (int r = 0; r < _runs; r++)
        {
            if (_drawn[r] || !Free(r)) continue;
            if (first < 0) first = r;
            // A free run some later undrawn run waits on (an outline under its fill) goes first.
            for (int s = r + 1; s < _runs; s++)
                if (!_drawn[s] && _texture[s].Id != _texture[r].Id && Meet(_box[r], _box[s])) return _texture[r].Id;
        }
        return _texture[first].Id;
    }

    /// <summary>Whether no earlier run still undrawn meets this one.</summary>
    bool Free(int r)
    {
        for (int e = 0; e < r; e++)
            if (!_drawn[e] && Meet(_box[e], _box[r])) return false;
        return true;
    }

    void Draw(int r)
    {
        _drawn[r] = true;
        RunsDrawn++;
        var texture = _texture[r];
        for (int q = _first[r], end = _first[r] + _count[r]; q < end; q++) _draw(texture, _src[q], _dst[q], _tint[q]);
    }
}
