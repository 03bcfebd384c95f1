namespace Lumorra.Desktop.Tests.Hosting;

public class GameViewLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly portrait
    [InlineData(270, 480, 0, 0, 270, 480)]      // the minimum window
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // landscape: bars left and right
    [InlineData(640, 960, 50, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller than portrait: bars top and bottom
    [InlineData(541, 960, 0, 0, 540, 960)]      // one odd pixel: the bar rounds down to nothing
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void Fits_the_portrait_view_centred_with_bars(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new GameViewRect(x, y, w, h), GameViewLayout.Fit(ww, wh));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void A_collapsed_window_still_gives_a_positive_view(int ww, int wh)
    {
        var v = GameViewLayout.Fit(ww, wh);
        Assert.True(v.Width >= 1 && v.Height >= 1);
    }

    [Fact]
    public void Window_points_become_game_view_pixels_from_the_bottom_left()
    {
        var view = new GameViewRect(50, 20, 540, 960);
        Assert.Equal(new Vector2(0, 0), GameViewLayout.WindowToGameView(new Vector2(50, 980), view));
        Assert.Equal(new Vector2(0, 960), GameViewLayout.WindowToGameView(new Vector2(50, 20), view));
        Assert.Equal(new Vector2(540, 480), GameViewLayout.WindowToGameView(new Vector2(590, 500), view));
        // In a bar: outside the view, reported as such rather than clamped.
        Assert.Equal(-10, GameViewLayout.WindowToGameView(new Vector2(40, 500), view).X);
    }
}
