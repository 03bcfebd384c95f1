namespace Lumorra.Desktop.Ui;

/// <summary>A rectangle in window pixels, y down (what raylib draws with).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public PixelRect Intersect(PixelRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new PixelRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Canvas units (origin bottom-left of the game view) and game-view pixels to window pixels.</summary>
public static class CanvasMapping
{
    /// <summary>A canvas rectangle in window pixels: scaled by the canvas scale factor, y flipped, offset by the bars.</summary>
    public static PixelRect CanvasToWindow(Rect r, float scaleFactor, GameViewRect view) =>
        GameViewToWindow(new Rect(r.X * scaleFactor, r.Y * scaleFactor, r.Width * scaleFactor, r.Height * scaleFactor), view);

    /// <summary>A rectangle in game-view pixels from the bottom-left, in window pixels.</summary>
    public static PixelRect GameViewToWindow(Rect r, GameViewRect view) =>
        new(view.X + r.X, view.Y + view.Height - (r.Y + r.Height), r.Width, r.Height);
}
