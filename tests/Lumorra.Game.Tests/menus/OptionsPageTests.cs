/*
 * Runs the game scene on a headless host with a settings store in memory, opens the options page
 * through its two buttons, and works the controls by clicks, a pointer drag and key presses. Each
 * change is checked in the store and also where it takes effect, such as the game speed, the sound
 * bus or the key in use. The constructor leaves the page open, so each test begins on it. Input is
 * read as frames pass, so a press, a move or a release is followed by a step.
 */
namespace Lumorra.Game.Tests.Menus;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>The options page in the game scene: stepping, dragging and binding keys, stored at once.</summary>
public class OptionsPageTests : GameTestBase
{
    /// <summary>
    /// Handed to the runtime as its settings, so the tests read here exactly what the page has
    /// stored.
    /// </summary>
    readonly MemorySettingsStore _store = new();
    readonly HeadlessHost _host;
    readonly OptionsPage _page;

    public OptionsPageTests()
    {
        var services = new DeviceServices { Settings = _store, SystemInfo = new FixedSystemInfo() };
        _host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services }).Open(0);
        // Waits for the page to exist, for at most 300 frames, so a scene that never creates it
        // fails the test instead of hanging it.
        for (int i = 0; i < 300 && OptionsPage._instance == null; i++) _host.Step();
        _host.Step(5);
        _page = OptionsPage._instance!;
        _host.Runtime.AllObjects().First(o => o.Name == "settingOnBtn").GetComponent<Button>()!.Click();
        _host.Runtime.AllObjects().First(o => o.Name == "optionsBtn").GetComponent<Button>()!.Click();
        _host.Step(2);
    }

    public override void Dispose() { _host.Dispose(); base.Dispose(); }

    /// <summary>
    /// Takes only a control that is active in the hierarchy, and First throws when there is none,
    /// so a hidden control cannot be clicked by mistake.
    /// </summary>
    Button Control(string name) => _host.Runtime.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<Button>()!;
    /// <summary>
    /// The page's value texts are indexed by the option's enum value, so the order of the two must
    /// stay in step.
    /// </summary>
    string Value(OptionId id) => _page.valueTxts[(int)id]!.Value;

    /// <summary>
    /// The press and the release each get a frame, so a second Tap of the same key counts as a new
    /// press and not as one long hold.
    /// </summary>
    void Tap(Key k)
    {
        _host.Runtime.Input.PressKey(k);
        _host.Step();
        _host.Runtime.Input.HoldKey(k, false);
        _host.Step();
    }

    [Fact]
    public void The_arrows_step_a_value_and_it_is_stored_and_shown_at_once()
    {
        Control("optionLess_gameSpeed").Click();
        // Stored as a whole percentage but applied as a fraction: 70 in the store is a game speed
        // of 0.7.
        Assert.Equal(70, _store.GetInt("gameSpeed"));
        Assert.Equal("70%", Value(OptionId.gameSpeed));
        Assert.Equal(0.7f, _host.Runtime.Time.GameSpeed);
        Control("optionValueBtn_reduceMotion").Click();
        Assert.Equal(1, _store.GetInt("reduceMotion"));
        Assert.Equal("ON", Value(OptionId.reduceMotion));
    }

    [Fact]
    public void A_drag_across_a_value_steps_it()
    {
        var rt = _page.valueTxts[(int)OptionId.volumeEffects]!.GetComponent<RectTransform>()!;
        var canvas = rt.Canvas!;
        var input = _host.Runtime.Input;
        var at = canvas.CanvasToScreen(rt.WorldRect.Center);
        input.PointerPosition = at;
        input.SetPrimary(true);
        _host.Step();
        // Moves 130 canvas units to the left in ten equal frames, 13 units each. The distance goes
        // through CanvasToScreen because the pointer works in screen pixels, so the drag is the
        // same length on the canvas at another scale.
        for (int i = 1; i <= 10; i++) { input.MovePointer(at - new Vector2(canvas.CanvasToScreen(new Vector2(130, 0)).X * i / 10f, 0)); _host.Step(); }
        input.SetPrimary(false);
        _host.Step();
        Assert.Equal(80, _store.GetInt("volumeEffects"));
        Assert.Equal(0.8f, SfxPlayer.Of(_host.Runtime).BusVolume(SoundBus.Effects));
    }

    [Fact]
    public void A_key_row_takes_the_next_key_swaps_a_taken_one_refuses_a_kept_one_and_esc_cancels()
    {
        var ui = UiSystem.Of(_host.Runtime);
        Control("optionValueBtn_keyGrow").Click();
        _host.Step();
        Assert.Equal(OptionId.keyGrow, _page.Capturing);
        var fps = Objects.FindObjectOfType<FPSDisplay>()!;
        // Noted before the tap because F3 normally toggles this display; the refused key must not
        // do that as well.
        bool fpsShown = fps.visible;
        Tap(Key.F3);
        Assert.Equal(Key.Up, GameOptions.GrowKey);
        Assert.Equal("F3 shows the frame rate: kept Up", _page.messageTxt!.Value);
        Assert.Equal(fpsShown, fps.visible); // the refused key did nothing else

        Control("optionValueBtn_keyGrow").Click();
        _host.Step();
        Tap(Key.Down);
        // Down belonged to shrink, so shrink receives grow's old Up: the two keys change places
        // and neither action is left without one.
        Assert.Equal(Key.Down, GameOptions.GrowKey);
        Assert.Equal(Key.Up, GameOptions.ShrinkKey);
        // The store holds integers, so a key is kept as its KeyNames code.
        Assert.Equal(KeyNames.Code(Key.Up), _store.GetInt("keyShrink"));
        Assert.Equal("Down", Value(OptionId.keyGrow));

        Control("optionValueBtn_keyGrow").Click();
        _host.Step();
        Tap(Key.Escape);
        Assert.Null(_page.Capturing);
        Assert.Equal(Key.Down, GameOptions.GrowKey);
        // The Esc that cancelled did not also close the page.
        Assert.True(_page.panel!.ActiveInHierarchy);
        // Once capture has ended the keys are released, which is what lets the second Esc reach
        // the page and close it.
        Assert.False(ui.KeysCaptured);
        Tap(Key.Escape);
        Assert.False(_page.panel.ActiveInHierarchy);
    }
}
