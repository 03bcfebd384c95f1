namespace Lumorra.Game.Menus;

/// <summary>
/// The main menu's hint says "drag to resize": a vertical drag that starts on open ground (not on a menu
/// control) starts the run as PLAY does, and the same drag goes on resizing the ring once control arrives.
/// A drag that starts on a button stays that button's; nothing happens while a panel or pop-up is over the menu.
/// </summary>
public sealed class MenuDragStart : Behaviour
{
    /// <summary>Vertical travel, as a share of the view's height, that makes a press a drag.</summary>
    public float dragShare = 0.025f;

    bool _tracking;
    Vector2 _pressedAt;

    protected override void Update()
    {
        var gm = GameplayManager._instance;
        if (gm == null || StaticChecks.canManualControl || !MenuIsBare(gm))
        {
            _tracking = false;
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            _pressedAt = Input.mousePosition;
            _tracking = UiSystem.Of(Runtime).HitButton(_pressedAt) == null;
        }
        if (!Input.GetMouseButton(0))
        {
            _tracking = false;
            return;
        }
        if (!_tracking) return;
        float travel = MathF.Abs(Input.mousePosition.Y - _pressedAt.Y);
        if (travel < dragShare * Runtime.ScreenSize.Y) return;
        _tracking = false;
        gm.PlayBtnFunc();
    }

    /// <summary>The main menu with nothing over it: no panel, settings, pop-up or share sheet.</summary>
    static bool MenuIsBare(GameplayManager gm) =>
        Shown(gm.mainMenuParent) && !Shown(gm.settingMenuParent) && !Shown(gm.skinsMenuParent)
        && !Shown(gm.levelsMenuParent) && !Shown(gm.popUpMsgParent) && !Shown(gm.levelPassFailMenuParent)
        && !UiSystem.Of(Runtime.Current).CoveredByModal;

    static bool Shown(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;
}
