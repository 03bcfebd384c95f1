/*
 * Adds a second, initially hidden scroll list to the level map's card, plus two tab buttons whose
 * clicks call the panel's ShowLevels and ShowCustom. Build hands the panel the views, status label
 * and tab images it works with, then sets the opening state.
 */
namespace Lumorra.Game.Scenes;

/// <summary>The level map's two tabs, LEVELS and CUSTOM, and the custom tracks' scroll list beside the level grid.</summary>
public static class CustomTracksUi
{
    static readonly Vector2 TopRight = new(1, 1), Centre = new(0.5f, 0.5f), Top = new(0.5f, 1);

    public static CustomTracksPanel Build(Transform card)
    {
        var panel = Make.Entity("CustomTracksPanel").AddComponent<CustomTracksPanel>();
        // Found by name, so the level grid must already be on the card; otherwise levelsView is
        // null.
        panel.levelsView = card.Find("levelsScrollView")?.GameObject;
        var content = ProgressionPanels.ScrollGrid("custom", card, 200);
        panel.customContent = content;
        // The grid's parent is the view to toggle; the status label sits under the content, so it
        // hides too.
        panel.customView = content.Transform.Parent!.GameObject;
        panel.customStatusTxt = UiKit.Label("customStatusTxt", content.Transform, "", Top, new Vector2(0, -90), new Vector2(860, 120), 40, GamePalette.Ink.WithAlpha(0.7f));
        panel.customStatusTxt.ShrinkToFit = true;

        var levels = Tab("levelsTabBtn", card, Texts.Get("levels.tabLevels"), new Vector2(-325, -212));
        // Offsets 205 apart with 190-wide tabs leave a gap of 15.
        var custom = Tab("customTabBtn", card, Texts.Get("levels.tabCustom"), new Vector2(-120, -212));
        levels.OnClick.AddListener(panel.ShowLevels);
        custom.OnClick.AddListener(panel.ShowCustom);
        panel.levelsTabImage = levels.GetComponent<Image>();
        panel.customTabImage = custom.GetComponent<Image>();
        panel.customView.SetActive(false);
        panel.levelsTabImage!.Color = GamePalette.Rose;
        panel.customTabImage!.Color = GamePalette.Ink.WithAlpha(0.12f);
        return panel;
    }

    static Button Tab(string name, Transform card, string label, Vector2 at)
    {
        var b = UiKit.Button(name, card, label, TopRight, at, new Vector2(190, 52), GamePalette.Rose, Color.White, 34);
        // The label child is sought as, for example, "levelsTabBtnLabel"; without it the tab keeps
        // its text unshrunk.
        var text = b.Transform.Find(name + "Label")?.GameObject.GetComponent<Text>();
        if (text != null) text.ShrinkToFit = true;
        return b;
    }
}
