/*
 * Checks the UI code that needs no drawing: wrapping, shrinking and placing text, tinting buttons,
 * and turning colours into bytes. The text tests call the static layout functions with a made-up
 * font of fixed widths, so expected results can be worked out by hand. The button test runs a
 * small scene in a headless host, because the pressed look only wears off as the host steps.
 */
namespace Lumorra.Desktop.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide at size 10, spaces 5 px.</summary>
    sealed class Mono : IGlyphMetrics
    {
        /// <summary>
        /// Kana, kanji and Latin letters get the same 10 px, so a width is a plain sum: "ab cd" is
        /// 4 × 10 + 5 = 45.
        /// </summary>
        public float Advance(int codepoint, float size) => (codepoint == ' ' ? 5 : 10) * size / 10;
    }

    /// <summary>
    /// Lays the text out at size 10 and cuts each line back out of the source by its Start and End.
    /// End is exclusive, so a space or line break dropped at a wrap shows up in neither line.
    /// </summary>
    static List<(string text, float width)> Wrap(string text, float maxWidth)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, 10, maxWidth, new Mono(), lines);
        return lines.Select(l => (text[l.Start..l.End], l.Width)).ToList();
    }

    [Fact]
    public void Short_text_is_one_line() =>
        Assert.Equal(new[] { ("PLAY", 40f) }, Wrap("PLAY", 500));

    [Fact]
    public void Breaks_at_the_last_space_that_fits()
    {
        // The whole text is 50 + 5 + 50 = 105 wide, over 80, so it breaks at the space, which then
        // belongs to no line.
        Assert.Equal(new[] { ("hello", 50f), ("world", 50f) }, Wrap("hello world", 80));
        // "ab cd" at 45 fits in 50, while adding " ef" would make 70. The break goes to the second
        // space, not the first.
        Assert.Equal(new[] { ("ab cd", 45f), ("ef", 20f) }, Wrap("ab cd ef", 50));
    }

    [Fact]
    public void Line_breaks_are_kept_and_trailing_spaces_do_not_count()
    {
        // The space before the first break adds nothing, so the width is 30 and not 35. The two
        // breaks in a row leave an empty line of width 0.
        Assert.Equal(new[] { ("one", 30f), ("", 0f), ("two", 30f) }, Wrap("one \n\ntwo", 500));
    }

    [Fact]
    public void A_word_longer_than_the_line_overflows_instead_of_splitting() =>
        Assert.Equal(new[] { ("a", 10f), ("abcdefgh", 80f) }, Wrap("a abcdefgh", 40));

    [Fact]
    public void Empty_text_is_one_empty_line() => Assert.Equal(new[] { ("", 0f) }, Wrap("", 100));

    /// <summary>
    /// At 40 px four characters fit, so nine split 4, 4, 1. At 20 px "ちょっ" runs to 30, since
    /// neither small kana may start a line, and 待 moves down to stay with its っ. "レベル 12" is 30 + 5
    /// + 20 = 55, and the next word no longer fits in 60.
    /// </summary>
    [Theory]
    [InlineData("設定を保存しました", 40, "設定を保|存しまし|た")]
    // A small kana does not start a line; Latin inside keeps to its spaces.
    [InlineData("ちょっと待って", 20, "ちょっ|と|待っ|て")]
    [InlineData("レベル 12 クリア", 60, "レベル 12|クリア")]
    public void Chinese_and_Japanese_lines_break_between_characters(string text, float maxWidth, string expected) =>
        Assert.Equal(expected, string.Join('|', Wrap(text, maxWidth).Select(l => l.text)));

    [Theory]
    // Fits as it is; wraps to fit; a long word shrinks; one too long even at half the size overflows.
    [InlineData("PLAY", 100, 20, 10f, true)]
    [InlineData("ab cd", 30, 30, 10f, true)]
    [InlineData("EINSTELLUNGEN", 100, 20, 10f * 0.92f * 0.92f * 0.92f * 0.92f, true)]
    [InlineData("KONFIDENTIALITET", 60, 20, 5f, false)]
    public void A_text_too_long_for_its_box_shrinks_to_fit(string text, float w, float h, float size, bool fits)
    {
        var lines = new List<TextLine>();
        // Shrinking goes in steps of 0.92: 13 letters are 130 wide at size 10, about 101 after
        // three steps and 93 after four, which fits 100. Sixteen letters still need 80 at size 5,
        // so a 60 px box ends with fitted false.
        float got = TextLayout.Fitted(text, 10, w, h, new Mono(), lines, out bool fitted);
        Assert.Equal(fits, fitted);
        Assert.Equal(size, got, 3);
        // Skipped for the overflowing case, whose line is wider than the box. The half pixel
        // leaves room for rounding.
        if (fits) Assert.All(lines, l => Assert.True(l.Width <= w + 0.5f));
    }

    /// <summary>
    /// Centred x is (100 - 40) / 2 = 30 and right-aligned x is 100 - 40 = 60. A single line is as
    /// tall as its size, without line spacing, so middle y is (100 - 10) / 2 = 45.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 30, 0)]
    [InlineData(TextAnchor.UpperRight, 60, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 45)]
    [InlineData(TextAnchor.MiddleCenter, 30, 45)]
    [InlineData(TextAnchor.LowerRight, 60, 90)]
    public void One_line_sits_where_the_alignment_says(TextAnchor anchor, float x, float y)
    {
        // A 100 × 100 box, a 40 px wide line of size 10.
        Assert.Equal(new Vector2(x, y), TextLayout.LineOrigin(0, 0, 100, 100, anchor, 0, 1, 40, 10));
    }

    [Fact]
    public void Several_lines_centre_as_a_block()
    {
        // The block is one line step plus the last line's own size, 10 + lh, since spacing counts
        // only between lines. Each line is still centred by its own width: the second, 20 wide,
        // starts at 40.
        float lh = 10 * TextLayout.LineSpacing;
        var first = TextLayout.LineOrigin(0, 0, 100, 100, TextAnchor.MiddleCenter, 0, 2, 40, 10);
        var second = TextLayout.LineOrigin(0, 0, 100, 100, TextAnchor.MiddleCenter, 1, 2, 20, 10);
        Assert.Equal((100 - (10 + lh)) / 2, first.Y, 3);
        Assert.Equal(first.Y + lh, second.Y, 3);
        Assert.Equal(40, second.X, 3);
    }
}

public class ButtonLookTests : DesktopTestBase
{
    [Fact]
    public void Pressed_buttons_darken_and_locked_ones_grey_out()
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            BuildList = new[] { new SceneDefinition("s", _ =>
            {
                // The UI pass ages the pressed look of buttons on canvases.
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                var b = new GameObject("B");
                b.Transform.SetParent(canvas.Transform, false);
                b.AddComponent<Button>();
                // Not on a canvas, unlike B: its tint comes from Interactable alone, with no
                // ageing involved.
                new GameObject("Locked").AddComponent<Button>().Interactable = false;
            }) },
        }).Open();
        var colour = new Color(1f, 0.8f, 0.2f);
        var b = host.Runtime.Find("B")!.GetComponent<Button>()!;
        Assert.Equal(colour, UiRenderer.ButtonTint(colour, b));
        // Without a button the colour passes through unchanged.
        Assert.Equal(colour, UiRenderer.ButtonTint(colour, null));

        // No step comes between the click and the tint, so the pressed look is read before it
        // ages.
        b.Click();
        var pressed = UiRenderer.ButtonTint(colour, b);
        Assert.True(pressed.r < colour.r && pressed.g < colour.g && pressed.a == colour.a);

        host.Step(30); // the pressed look wears off
        Assert.Equal(colour, UiRenderer.ButtonTint(colour, b));

        var locked = UiRenderer.ButtonTint(colour, host.Runtime.Find("Locked")!.GetComponent<Button>());
        // Grey means equal channels whatever the source colour was; the lower alpha fades it as
        // well.
        Assert.Equal(locked.r, locked.g);
        Assert.Equal(locked.g, locked.b);
        Assert.True(locked.a < colour.a);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0, 0, 0, 0)]
    [InlineData(1f, 0.5f, 0f, 1f, 255, 128, 0, 255)]
    [InlineData(2f, -1f, 0.25f, 0.5f, 255, 0, 64, 128)]
    public void Colours_convert_to_bytes_and_clamp(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        // Values are clamped to 0..1 and rounded, not cut off: 0.5 × 255 = 127.5 gives 128, and
        // 0.25 × 255 = 63.75 gives 64.
        var c = UiRenderer.ToRaylib(new Color(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }
}
