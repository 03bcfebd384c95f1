using Raylib_cs;

namespace Lumorra.Desktop.Editor;

/// <summary>
/// Flat 2-D drawing in window pixels (top-left origin), recorded by a tool and painted by the window after the
/// game view: the track editor's plan, palette and panels. Colours are 0xRRGGBB, or 0xAARRGGBB with alpha.
/// The tool never touches raylib; the list is cleared and refilled each frame and keeps its storage.
/// </summary>
public sealed class Sketch
{
    enum Kind : byte { Rect, Frame, Line, Disc, Text, ClipOn, ClipOff }

    struct Mark
    {
        public Kind Kind;
        public float X, Y, W, H, Size;
        public uint Colour;
        public string? Text;
    }

    readonly List<Mark> _marks = new(4096);

    public int Count => _marks.Count;
    public void Clear() => _marks.Clear();

    public void Rect(float x, float y, float w, float h, uint colour) => _marks.Add(new Mark { Kind = Kind.Rect, X = x, Y = y, W = w, H = h, Colour = colour });
    public void Frame(float x, float y, float w, float h, float thickness, uint colour) => _marks.Add(new Mark { Kind = Kind.Frame, X = x, Y = y, W = w, H = h, Size = thickness, Colour = colour });
    public void Line(Vector2 a, Vector2 b, float thickness, uint colour) => _marks.Add(new Mark { Kind = Kind.Line, X = a.X, Y = a.Y, W = b.X, H = b.Y, Size = thickness, Colour = colour });
    public void Disc(float x, float y, float radius, uint colour) => _marks.Add(new Mark { Kind = Kind.Disc, X = x, Y = y, Size = radius, Colour = colour });
    public void Text(float x, float y, string text, float size, uint colour) => _marks.Add(new Mark { Kind = Kind.Text, X = x, Y = y, Size = size, Colour = colour, Text = text });
    /// <summary>Marks after this are cut to the rectangle, until <see cref="Unclip"/>.</summary>
    public void Clip(float x, float y, float w, float h) => _marks.Add(new Mark { Kind = Kind.ClipOn, X = x, Y = y, W = w, H = h });
    public void Unclip() => _marks.Add(new Mark { Kind = Kind.ClipOff });

    /// <summary>Width of <paramref name="text"/> in pixels at <paramref name="size"/> (the window's default font).</summary>
    public static float Measure(string text, float size) => Raylib.IsWindowReady() ? Raylib.MeasureText(text, (int)size) : text.Length * size * 0.6f;

    /// <summary>Paints every mark in order; called by the window inside its frame.</summary>
    public void Paint()
    {
        bool clipped = false;
        // Flat shapes in window pixels: the 3-D pass's culling must not drop any of them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var m in _marks)
        {
            var c = ToColour(m.Colour);
            switch (m.Kind)
            {
                case Kind.Rect: Raylib.DrawRectangleRec(new Rectangle(m.X, m.Y, m.W, m.H), c); break;
                case Kind.Frame: Raylib.DrawRectangleLinesEx(new Rectangle(m.X, m.Y, m.W, m.H), m.Size, c); break;
                case Kind.Line: Raylib.DrawLineEx(new Vector2(m.X, m.Y), new Vector2(m.W, m.H), m.Size, c); break;
                case Kind.Disc: Raylib.DrawCircleV(new Vector2(m.X, m.Y), m.Size, c); break;
                case Kind.Text: Raylib.DrawText(m.Text!, (int)m.X, (int)m.Y, (int)m.Size, c); break;
                case Kind.ClipOn:
                    if (clipped) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)m.X, (int)m.Y, (int)m.W, (int)m.H);
                    clipped = true;
                    break;
                case Kind.ClipOff:
                    if (clipped) Raylib.EndScissorMode();
                    clipped = false;
                    break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static Raylib_cs.Color ToColour(uint c)
    {
        byte a = (byte)(c >> 24);
        return new Raylib_cs.Color((byte)(c >> 16), (byte)(c >> 8), (byte)c, c > 0xFFFFFF ? a : (byte)255);
    }
}
