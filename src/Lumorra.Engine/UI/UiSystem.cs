namespace Lumorra.Engine.UI;

/// <summary>
/// The UI pass: after LateUpdate it turns the pointer into button clicks (press and release on the same
/// interactable button, topmost first) and runs the immediate-mode label pass. Drawing is the backend's.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    readonly Runtime _rt;
    Button? _pressed;
    readonly List<Button> _buttons = new();
    readonly List<Canvas> _canvases = new();
    readonly List<Button> _recentlyPressed = new();
    readonly List<Canvas> _modals = new();
    // The scroll view a press landed on, where it landed (canvas units) and whether it has become a drag.
    ScrollRect? _scrollPress;
    Vector2 _scrollPressAt;
    bool _touchHeld;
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

    /// <summary>True while a live modal canvas covers the game (see <see cref="Canvas.Modal"/>).</summary>
    public bool CoveredByModal
    {
        get
        {
            foreach (var m in _modals) if (m.Enabled) return true;
            return false;
        }
    }

    /// <summary>Lowest sort order a clickable button may have: the topmost live modal canvas's, else none.</summary>
    int ClickFloor
    {
        get
        {
            int floor = int.MinValue;
            foreach (var m in _modals) if (m.Enabled && m.SortOrder > floor) floor = m.SortOrder;
            return floor;
        }
    }

    internal void NoteModal(Canvas canvas, bool live)
    {
        if (live) { if (!_modals.Contains(canvas)) _modals.Add(canvas); }
        else _modals.Remove(canvas);
    }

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

        if (input.PrimaryPressed || input.Touches.Count > 0) FocusVisible = false;
        bool keys = input.KeysDown.Count > 0 && !KeysCaptured;
        bool pressedFocus = keys && MoveOrPressFocus(input);
        if (keys && !pressedFocus) ClickByKeys(input);
        if (FocusVisible) KeepFocus();
        if (input.PrimaryPressed)
        {
            _pressed = HitButton(input.PointerPosition);
            PointerOverUi = _pressed != null;
        }
        Scroll(input, unscaledDt);
        if (input.PrimaryReleased)
        {
            var over = HitButton(input.PointerPosition);
            if (over != null && over == _pressed) over.Click();
            _pressed = null;
        }
    }

    /// <summary>
    /// Scroll views: a press on one that moves past its threshold becomes a drag (the button under the press
    /// is let go, so the release clicks nothing); a released drag coasts; the wheel scrolls the view under the
    /// pointer. A real touch drags like the pointer when the pointer itself is not held.
    /// </summary>
    void Scroll(InputState input, float dt)
    {
        if (!_rt.TryGetSystem<LiveScrollRects>(out var scrollRects) || scrollRects.List.Count == 0) { _scrollPress = null; return; }
        var live = scrollRects.List;

        bool pressed = input.PrimaryPressed, held = input.PrimaryHeld, released = input.PrimaryReleased;
        var at = input.PointerPosition;
        var delta = input.PointerDelta;
        if (!pressed && !held && !released && input.Touches.Count > 0)
        {
            var t = input.Touches[0];
            at = t.Position;
            delta = t.DeltaPosition;
            pressed = t.Phase == TouchPhase.Began || (!_touchHeld && t.Phase is TouchPhase.Moved or TouchPhase.Stationary);
            released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !released;
            _touchHeld = held;
        }
        else if (input.Touches.Count == 0) _touchHeld = false;

        if (pressed)
        {
            _scrollPress = ScrollAt(live, at, ClickFloor, out var canvas);
            if (_scrollPress != null)
            {
                _scrollPressAt = canvas!.ScreenToCanvas(at);
                _scrollPress.Velocity = 0f;
                _scrollPress.Dragging = false;
            }
        }

        var s = _scrollPress;
        if (s != null && !s.IsDestroyed && s.GameObject.ActiveInHierarchy && (held || released))
        {
            var canvas = s.GameObject.GetComponent<RectTransform>()?.Canvas;
            if (canvas != null)
            {
                float dy = delta.Y / canvas.ScaleFactor;
                if (!s.Dragging && MathF.Abs(canvas.ScreenToCanvas(at).Y - _scrollPressAt.Y) > s.DragThreshold)
                {
                    s.Dragging = true;
                    _pressed = null; // a drag is not a click
                    dy = canvas.ScreenToCanvas(at).Y - _scrollPressAt.Y;
                }
                if (s.Dragging)
                {
                    s.ScrollBy(dy);
                    if (dt > 0) s.Velocity = s.Velocity * 0.5f + dy / dt * 0.5f;
                }
            }
            if (released)
            {
                if (!s.Dragging) s.Velocity = 0f;
                s.Dragging = false;
                _scrollPress = null;
            }
        }
        else if (released || (s != null && !held)) _scrollPress = null;

        for (int i = 0; i < live.Count; i++)
            if (live[i] != _scrollPress && live[i].GameObject.ActiveInHierarchy) live[i].Coast(dt);

        if (input.ScrollWheel != 0)
        {
            var wheel = ScrollAt(live, input.PointerPosition, ClickFloor, out _);
            if (wheel != null)
            {
                wheel.Velocity = 0f;
                wheel.ScrollBy(-input.ScrollWheel * wheel.WheelStep);
            }
        }
    }

    /// <summary>The topmost active scroll view whose viewport holds a screen point (none under a modal canvas).</summary>
    static ScrollRect? ScrollAt(List<ScrollRect> live, Vector2 screenPoint, int floor, out Canvas? canvasOf)
    {
        ScrollRect? best = null;
        canvasOf = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (!s.GameObject.ActiveInHierarchy) continue;
            var rt = s.GameObject.GetComponent<RectTransform>();
            var canvas = rt?.Canvas;
            if (rt == null || canvas == null || !canvas.Enabled || canvas.SortOrder < floor) continue;
            var p = canvas.ScreenToCanvas(screenPoint);
            if (!rt.WorldRect.Contains(p) || !ScrollRect.VisibleAt(rt, p)) continue;
            // Later canvases draw on top; within one, the view found later is the inner or later one.
            if (canvas.SortOrder < bestOrder) continue;
            best = s;
            canvasOf = canvas;
            bestOrder = canvas.SortOrder;
        }
        return best;
    }

    /// <summary>A key that went down clicks the topmost active button bound to it (one per key and frame).</summary>
    void ClickByKeys(InputState input)
    {
        Button? hit = null;
        int floor = ClickFloor;
        foreach (var b in ButtonsTopFirst())
        {
            if (Below(b, floor)) break;
            if (b.Hotkey == Key.None || !HotkeyDown(input, b.Hotkey) || !b.Interactable || !b.GameObject.ActiveInHierarchy) continue;
            hit = b;
            break;
        }
        hit?.Click();
    }

    /// <summary>The pad's A stands for Enter and its B for Escape, so every control bound to those keys takes the pad too.</summary>
    static bool HotkeyDown(InputState input, Key hotkey)
    {
        var down = input.KeysDown;
        if (down.Contains(hotkey)) return true;
        return hotkey switch
        {
            Key.Enter => down.Contains(Key.PadA) || down.Contains(Key.PadStart),
            Key.Escape => down.Contains(Key.PadB),
            _ => false,
        };
    }

    /// <summary>Keeps a clicked button's pressed look ageing (clicks may come from the pointer or from automation).</summary>
    internal void NotePressed(Button b)
    {
        if (!_recentlyPressed.Contains(b)) _recentlyPressed.Add(b);
    }

    public Button? HitButton(Vector2 screenPoint)
    {
        int floor = ClickFloor;
        foreach (var b in ButtonsTopFirst())
        {
            if (Below(b, floor)) break;
            if (!b.Interactable || !b.GameObject.ActiveInHierarchy) continue;
            var rt = b.GameObject.GetComponent<RectTransform>();
            var canvas = rt?.Canvas;
            if (rt == null || canvas == null || !canvas.Enabled) continue;
            var p = canvas.ScreenToCanvas(screenPoint);
            if (rt.WorldRect.Contains(p) && ScrollRect.VisibleAt(rt, p)) return b;
        }
        return null;
    }

    // Buttons come top first, so the first one under a modal canvas ends the search.
    static bool Below(Button b, int floor) =>
        floor != int.MinValue && (b.GameObject.GetComponent<RectTransform>()?.Canvas?.SortOrder ?? int.MinValue) < floor;

    /// <summary>Buttons in hit order: later canvases and later siblings are drawn on top, so they come first.</summary>
    /// <remarks>The list is reused: read it before the next call.</remarks>
    public List<Button> ButtonsTopFirst()
    {
        _buttons.Clear();
        _canvases.Clear();
        foreach (var scene in _rt.Scenes.LiveScenes)
        {
            // By index: a foreach over the read-only list boxes its enumerator, on every tap of a run.
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++) roots[i].CollectInChildren(_canvases, includeInactive: false);
        }
        _canvases.Sort(BySortOrder);
        foreach (var c in _canvases) c.GameObject.CollectInChildren(_buttons, includeInactive: false);
        _buttons.Reverse();
        return _buttons;
    }
}

public readonly record struct ImmediateLabel(Rect ScreenRect, string Text, int FontSize, Color Color, TextAnchor Alignment);
