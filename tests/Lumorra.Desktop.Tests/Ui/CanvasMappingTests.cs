/*
 * Pins down how canvas and game-view rectangles, whose Y runs up from the bottom, become window
 * pixels, whose Y runs down from the top. The first two tests pass rectangles straight to
 * CanvasMapping, the third takes one from a laid-out button in a headless host, and the last
 * covers PixelRect.Intersect, which clips one pixel rectangle by another.
 */
namespace Lumorra.Desktop.Tests.Ui;

public class CanvasMappingTests : DesktopTestBase
{
    [Fact]
    public void Canvas_rectangles_scale_flip_and_shift_by_the_bars()
    {
        // The view's X of 50 is the width of the left bar. For the corner element, X is 50 + 980 ×
        // 0.5 = 540 and Y is 960 - (1820 + 100) × 0.5 = 0.
        var view = new GameViewRect(50, 0, 540, 960);
        // Bottom-left canvas square of 100 units at scale 0.5: 50 px, at the bottom of the view.
        Assert.Equal(new PixelRect(50, 910, 50, 50), CanvasMapping.CanvasToWindow(new Rect(0, 0, 100, 100), 0.5f, view));
        // Top-right corner element.
        Assert.Equal(new PixelRect(540, 0, 50, 50), CanvasMapping.CanvasToWindow(new Rect(980, 1820, 100, 100), 0.5f, view));
    }

    [Fact]
    public void Labels_in_game_view_pixels_only_flip_and_shift()
    {
        var view = new GameViewRect(0, 100, 540, 960);
        // No scale applies here: Y is 100 + 960 - (0 + 20) = 1040, the label's top edge.
        Assert.Equal(new PixelRect(10, 1040, 200, 20), CanvasMapping.GameViewToWindow(new Rect(10, 0, 200, 20), view));
    }

    [Fact]
    public void An_element_of_a_scaled_canvas_lands_where_its_anchors_say()
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            ScreenSize = new Vector2(540, 960),
            BuildList = new[] { new SceneDefinition("ui", _ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                var button = new GameObject("Button");
                button.Transform.SetParent(canvas.Transform, false);
                var rt = button.AddComponent<RectTransform>();
                // Both anchors sit at the middle of the bottom edge, so the size is exactly
                // SizeDelta and the position is measured from that point.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
                rt.AnchoredPosition = new Vector2(0, 260);
                rt.SizeDelta = new Vector2(600, 170);
            }) },
        }).Open();
        var element = host.Runtime.Find("Button")!.GetComponent<RectTransform>()!;
        float k = element.Canvas!.ScaleFactor;
        // The expected pixels below rest on this factor: 260 units up become 130 px, and 600 × 170
        // units become 300 × 85 px.
        Assert.Equal(0.5f, k, 4);
        var r = CanvasMapping.CanvasToWindow(element.WorldRect, k, new GameViewRect(50, 0, 540, 960));
        // Centre 130 px above the bottom, 300 × 85 px, shifted right by the 50 px bar.
        Assert.Equal(50 + 270 - 150, r.X, 3);
        Assert.Equal(960 - 130 - 42.5f, r.Y, 3);
        Assert.Equal(300, r.Width, 3);
        Assert.Equal(85, r.Height, 3);
    }

    /// <summary>
    /// In the second case the boxes are apart: the left edge is max(0, 20) = 20 and the right is
    /// min(10, 25) = 10, so the width of -10 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, 5, 5, 5, 5)]
    [InlineData(0, 0, 10, 10, 20, 20, 5, 5, 20, 20, 0, 0)]
    public void Intersections_clip_and_never_go_negative(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh,
        float ex, float ey, float ew, float eh)
    {
        Assert.Equal(new PixelRect(ex, ey, ew, eh), new PixelRect(ax, ay, aw, ah).Intersect(new PixelRect(bx, by, bw, bh)));
    }
}
