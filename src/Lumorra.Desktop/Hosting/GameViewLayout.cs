namespace Lumorra.Desktop.Hosting;

/// <summary>The game view inside the window, in window pixels from the top-left (raylib's convention).</summary>
public readonly record struct GameViewRect(int X, int Y, int Width, int Height)
{
    public Vector2 Size => new(Width, Height);
}

/// <summary>
/// Fits the portrait game view into the window: the largest centred rectangle of the game's aspect,
/// with bars on the two remaining sides.
/// </summary>
public static class GameViewLayout
{
    /// <summary>Width over height of the game view (9:16 portrait).</summary>
    public const float PortraitAspect = 9f / 16f;

    public static GameViewRect Fit(int windowWidth, int windowHeight, float aspect = PortraitAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new GameViewRect(0, 0, Math.Max(windowWidth, 1), Math.Max(windowHeight, 1));
        int w, h;
        if ((float)windowWidth / windowHeight > aspect)
        {
            // Wider than portrait: full height, bars left and right.
            h = windowHeight;
            w = Math.Clamp((int)MathF.Round(h * aspect), 1, windowWidth);
        }
        else
        {
            w = windowWidth;
            h = Math.Clamp((int)MathF.Round(w / aspect), 1, windowHeight);
        }
        return new GameViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin) as a game-view point in pixels from the bottom-left.</summary>
    public static Vector2 WindowToGameView(Vector2 window, GameViewRect view) =>
        new(window.X - view.X, view.Y + view.Height - window.Y);
}
