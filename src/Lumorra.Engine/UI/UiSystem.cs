using System.Numerics;

namespace Lumorra.Engine;

/// <summary>
/// The UI pass: after LateUpdate it turns the pointer into button clicks (press and release on the same
/// interactable button, topmost first) and runs the immediate-mode label pass. Drawing is the backend's.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    readonly Runtime _rt;
    Button? _pressed;
    readonly List<Button> _buttons = new();
    readonly List<Canvas> _canvases = new();
    readonly List<Button> _recentlyPressed = new();
    static readonly Comparison<Canvas> BySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    UiSystem(Runtime rt) => _rt = rt;

    public static UiSystem Of(Runtime rt) => rt.GetOrAddSystem(r =>
    {
        var ui = new UiSystem(r);
        r.AddFrameSystem(ui, FrameSystemPhase.Ui);
        return ui;
    });

    /// <summary>
    /// Immediate-mode labels queued this frame. The list is emptied as each frame starts, so it holds exactly
    /// the last frame's labels for the backend to draw (as often as it likes), with or without a window.
    /// </summary>
    public List<ImmediateLabel> Labels { get; } = new();

    internal void BeginFrame() => Labels.Clear();

    /// <summary>True when the pointer went down over an active button this frame (so gameplay can ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    public void Tick(float scaledDt, float unscaledDt)
    {
        var input = _rt.Input;
        PointerOverUi = false;
        for (int i = _recentlyPressed.Count - 1; i >= 0; i--)
        {
            var b = _recentlyPressed[i];
            b.PressedTime = MathF.Max(0, b.PressedTime - unscaledDt);
            if (b.PressedTime <= 0) _recentlyPressed.RemoveAt(i);
        }

        if (input.KeysDown.Count > 0) ClickByKeys(input);
        if (input.PrimaryPressed)
        {
            _pressed = HitButton(input.PointerPosition);
            PointerOverUi = _pressed != null;
        }
        if (input.PrimaryReleased)
        {
            var over = HitButton(input.PointerPosition);
            if (over != null && over == _pressed) over.Click();
            _pressed = null;
        }
    }

    /// <summary>A key that went down clicks the topmost active button bound to it (one per key and frame).</summary>
    void ClickByKeys(InputState input)
    {
        Button? hit = null;
        foreach (var b in ButtonsTopFirst())
        {
            if (b.Hotkey == Key.None || !input.KeysDown.Contains(b.Hotkey) || !b.Interactable || !b.GameObject.ActiveInHierarchy) continue;
            hit = b;
            break;
        }
        hit?.Click();
    }

    /// <summary>Keeps a clicked button's pressed look ageing (clicks may come from the pointer or from automation).</summary>
    internal void NotePressed(Button b)
    {
        if (!_recentlyPressed.Contains(b)) _recentlyPressed.Add(b);
    }

    public Button? HitButton(Vector2 screenPoint)
    {
        foreach (var b in ButtonsTopFirst())
        {
            if (!b.Interactable || !b.GameObject.ActiveInHierarchy) continue;
            var rt = b.GameObject.GetComponent<RectTransform>();
            var canvas = rt?.Canvas;
            if (rt == null || canvas == null || !canvas.Enabled) continue;
            if (rt.WorldRect.Contains(canvas.ScreenToCanvas(screenPoint))) return b;
        }
        return null;
    }

    /// <summary>Buttons in hit order: later canvases and later siblings are drawn on top, so they come first.</summary>
    /// <remarks>The list is reused: read it before the next call.</remarks>
    public List<Button> ButtonsTopFirst()
    {
        _buttons.Clear();
        _canvases.Clear();
        foreach (var scene in _rt.Scenes.LiveScenes)
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(_canvases, includeInactive: false);
        _canvases.Sort(BySortOrder);
        foreach (var c in _canvases) c.GameObject.CollectInChildren(_buttons, includeInactive: false);
        _buttons.Reverse();
        return _buttons;
    }
}

public readonly record struct ImmediateLabel(Rect ScreenRect, string Text, int FontSize, Color Color, TextAnchor Alignment);
