namespace Lumorra.Game.Menus;

/// <summary>Opens the level map scrolled to the level the player is on, so it and the next ones are in view.</summary>
public sealed class ScrollToLevel : Behaviour
{
    /// <summary>Canvas units from one row of level buttons to the next; four buttons a row.</summary>
    public float pitch = 212f;
    public int perRow = 4;

    protected override void OnEnable()
    {
        var scroll = GetComponent<ScrollRect>();
        if (scroll == null || perRow <= 0) return;
        int row = Math.Max(0, StaticChecks.currentLevel - 1) / perRow;
        // Rows above stay in view too, so the level sits in the lower part of the map.
        scroll.Offset = 0;
        scroll.ScrollIntoView(row * pitch, pitch * 2);
    }
}
