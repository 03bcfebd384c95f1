/*
 * Checks LevelProgressHandler through the user interface that ProgressBarUi builds for it. WithBar
 * sets the static level and skin choice, builds the bar and initialises it; the tests then call
 * the handler or let the player run past markers, and read texts, colours, fill and active flags.
 * The target fill and the current theme are static members of LevelProgressHandler, while the
 * images and texts belong to the instance in the fixture's rig.
 */
namespace Lumorra.Game.Tests.Characters;

/// <summary>The level progress bar: start-up texts, the marker reaction, the easing, the themes and the blocks.</summary>
public class ProgressBarTests : GameTestBase
{
    /// <summary>
    /// Returns a play fixture whose bar is built and initialised but still hidden. The level and
    /// the skin flag are set first, because the level texts are checked right after this returns,
    /// with no frame run in between. The caller disposes the fixture.
    /// </summary>
    static PlayFixture WithBar(int level, bool randomColours = false, params string[] items)
    {
        var f = PlayFixture.Straight(items: items);
        StaticChecks.currentLevel = level;
        StaticChecks.isRandomColorsSkinSelected = randomColours ? 1 : 0;
        var hud = UiKit.Canvas("hud");
        ProgressBarUi.Build(hud.Transform, f.Rig.Progress);
        f.Rig.Progress.InitialisationFunc();
        return f;
    }

    /// <summary>
    /// The rows sit on both sides of the digit limits: 35 up to level 99, 30 from 100 to 999, 25
    /// from 1000. The current level picks the size for both texts, so at level 99 the three-digit
    /// "100" still gets 35.
    /// </summary>
    [Theory]
    [InlineData(1, 35, "1", "2")]
    [InlineData(99, 35, "99", "100")]
    [InlineData(100, 30, "100", "101")]
    [InlineData(999, 30, "999", "1000")]
    [InlineData(1000, 25, "1000", "1001")]
    public void Level_texts_and_their_font_size_by_level(int level, int size, string current, string next)
    {
        using var f = WithBar(level);
        var h = f.Rig.Progress;
        Assert.Equal((size, size), (h.levelProgressBarCurrentLevelTxt!.FontSize, h.levelProgressBarNextLevelTxt!.FontSize));
        Assert.Equal((current, next), (h.levelProgressBarCurrentLevelTxt.Value, h.levelProgressBarNextLevelTxt.Value));
        Assert.False(h.levelProgressBarParent!.ActiveSelf);
        Assert.False(h.lastLevelImage!.GameObject.ActiveSelf);
        Assert.Equal(0f, h.levelProgressBarFillImage!.FillAmount);
        Assert.Same(h, LevelProgressHandler._instance);
    }

    [Fact]
    public void Markers_along_the_track_set_the_target_and_the_fill_eases_toward_it()
    {
        // The run covers 14 units a second, so the marker at 7 is passed after 0.5 s and the one
        // at 28 after 2 s. The three waits below end at about 0.6, 1.6 and 2.3 s: just after the
        // first marker, between the two, and after the second.
        using var f = WithBar(3, false, "{\"item\": \"progress\", \"at\": 7, \"params\": {\"percent\": 100}}", "{\"item\": \"progress\", \"at\": 28, \"params\": {\"percent\": 0}}");
        var fill = f.Rig.Progress.levelProgressBarFillImage!;
        f.StartPlay();
        f.Host.Run(0.6f); // 8.4 units: past the first marker
        Assert.Equal(1f, LevelProgressHandler.currentFillAmount);
        Assert.InRange(fill.FillAmount, 0.01f, 0.2f); // it eases, it never jumps
        float before = fill.FillAmount;
        f.Step();
        // A frame closes one sixtieth of the gap that is left, so from 0.1 the fill would go to
        // 0.1 + 0.9 / 60 = 0.115.
        Assert.Equal(before + (1f - before) / 60f, fill.FillAmount, 4);
        f.Host.Run(1f);
        Assert.InRange(fill.FillAmount, 0.5f, 0.9f);
        f.Host.Run(0.7f); // past the second marker at 28
        Assert.Equal(0f, LevelProgressHandler.currentFillAmount);
        // Read once the target is already 0, so a second later the fill has to be lower.
        float peak = fill.FillAmount;
        f.Host.Run(1f);
        Assert.True(fill.FillAmount < peak);
    }

    [Fact]
    public void The_single_colour_theme_switches_gradients_off_and_takes_the_level_colour()
    {
        using var f = WithBar(3);
        var h = f.Rig.Progress;
        // The half-transparent alpha tells the two uses apart: the current level image keeps 0.5,
        // while the fill is forced to 1.
        var c = new Color(0.2f, 0.6f, 0.9f, 0.5f);
        h.LevelProgressBarSetSingleColorFunc(c);
        // The bar starts hidden and setting its colour does not promise to show it, so the active
        // check below needs this call.
        h.EnableProgressBar();
        Assert.Equal(ProgressBarTheme.themeSingleColorStyleTwo2, LevelProgressHandler.currentProgressBarTheme);
        Assert.False(h.levelProgressBarNextLevelTxt!.GetComponent<CornerGradient>()!.Enabled);
        Assert.False(h.levelProgressBarFillImage!.GetComponent<CornerGradient>()!.Enabled);
        Assert.False(h.levelProgressBarUnFillImage!.GetComponent<CornerGradient>()!.Enabled);
        Assert.False(h.levelProgressBarCurrentLevelImage!.GetComponent<CornerGradient>()!.Enabled);
        Assert.Equal((Color.Black, Color.Black), (h.levelProgressBarCurrentLevelTxt!.Color, h.levelProgressBarNextLevelTxt.Color));
        Assert.Equal(c, h.levelProgressBarCurrentLevelImage.Color);
        Assert.Equal(c.WithAlpha(1f), h.levelProgressBarFillImage.Color);
        Assert.Equal(c, h._current_Level_Color);
        Assert.True(h.levelProgressBarParent!.ActiveInHierarchy);
        // Showing the bar must not bring up any of the block images along with it.
        Assert.All(h.filledLevelBlockImages.Concat(h.unfilledLevelBlockImages).Concat(h.currentLevelBlockImages), i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void With_random_colours_only_the_current_level_text_loses_its_gradient_and_turns_black()
    {
        using var f = WithBar(3, randomColours: true);
        var h = f.Rig.Progress;
        // Taken before the call, so that the last check can show that the red passed in never
        // reaches the fill.
        var fillColour = h.levelProgressBarFillImage!.Color;
        h.LevelProgressBarSetSingleColorFunc(Color.Red);
        Assert.Equal(ProgressBarTheme.thememultiColorStyleZero0, LevelProgressHandler.currentProgressBarTheme);
        Assert.False(h.levelProgressBarCurrentLevelTxt!.GetComponent<CornerGradient>()!.Enabled);
        Assert.Equal(Color.Black, h.levelProgressBarCurrentLevelTxt.Color);
        Assert.True(h.levelProgressBarNextLevelTxt!.GetComponent<CornerGradient>()!.Enabled);
        Assert.True(h.levelProgressBarFillImage.GetComponent<CornerGradient>()!.Enabled);
        Assert.True(h.levelProgressBarCurrentLevelImage!.GetComponent<CornerGradient>()!.Enabled);
        Assert.Equal(fillColour, h.levelProgressBarFillImage.Color);
    }

    [Fact]
    public void Blocks_follow_the_current_block_when_the_level_has_several()
    {
        using var f = WithBar(3);
        var h = f.Rig.Progress;
        h.isOneBlockOfLevel = false;
        // The block index counts from zero. With 2, images 0 and 1 show as filled, 2 as current, 3
        // and 4 as unfilled, so each of the five places shows exactly one image.
        h.UpdateBlocksProgressFunc(2);
        Assert.Equal(new[] { true, true, false, false, false }, h.filledLevelBlockImages.Select(i => i.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, false, true, false, false }, h.currentLevelBlockImages.Select(i => i.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, false, false, true, true }, h.unfilledLevelBlockImages.Select(i => i.GameObject.ActiveSelf));
    }
}
