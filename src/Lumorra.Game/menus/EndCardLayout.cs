namespace Lumorra.Game.Menus;

/// <summary>
/// The end-of-level card sits low on the screen, so the road ahead (where the characters dance at a game
/// over or a finish) stays in view above it. A completed level's card holds one more row (the level's coins)
/// than a game over's: the card's top and the title move with that row, so neither card has an empty band.
/// </summary>
public sealed class EndCardLayout : Behaviour
{
    /// <summary>The reward row's content, shown only on a completed level.</summary>
    public GameObject? rewardRow;
    public RectTransform? card, cardShadow, title;
    /// <summary>Card top and title centre (canvas units from the centre) with and without the reward row.</summary>
    public float tallTop, tallTitleY, shortTop, shortTitleY;
    /// <summary>The card's bottom edge and the shadow's drop below the card.</summary>
    public float bottom, shadowDrop;

    int _applied = -1;

    protected override void OnEnable() => _applied = -1;

    // After the row's own Update has decided whether it shows this frame.
    protected override void LateUpdate()
    {
        int tall = rewardRow != null && rewardRow.ActiveSelf ? 1 : 0;
        if (tall == _applied) return;
        _applied = tall;
        float top = tall == 1 ? tallTop : shortTop;
        var size = new Vector2(card?.SizeDelta.X ?? 0, top - bottom);
        var centre = new Vector2(0, (top + bottom) / 2);
        if (card != null) { card.SizeDelta = size; card.AnchoredPosition = centre; }
        if (cardShadow != null) { cardShadow.SizeDelta = size; cardShadow.AnchoredPosition = centre - new Vector2(0, shadowDrop); }
        if (title != null) title.AnchoredPosition = new Vector2(title.AnchoredPosition.X, tall == 1 ? tallTitleY : shortTitleY);
    }
}
