namespace Lumorra.Engine.UI;

/// <summary>
/// Keys and pad for every control: a focus that the arrows, the d-pad or Tab move between the controls a pointer
/// could click now, and that Enter, Space or pad A presses. The controls in reach are those above the topmost
/// full-screen click blocker (a panel's backdrop) and at or above a modal canvas, whose middle is not covered by
/// another control; items of a scroll view count wherever they are scrolled, and the view follows the focus.
/// Movement is by geometry: the nearest control in the pressed direction, a step across rows costing more than a
/// step along one, so grids move by row and column. The focus shows (the backend draws its ring) from the first
/// navigation key until the pointer is pressed. Nothing is allocated per frame.
/// </summary>
public sealed partial class UiSystem
{
    readonly List<Button> _reach = new();
    // A copy of the hit order: the reach test asks for hits itself, which refills the shared list.
    readonly List<Button> _order = new();
    // A blocker counts as full-screen when it covers this share of its canvas.
    const float BlockerShare = 0.5f;
    // Moving across rows or columns costs this much more than moving along them.
    const float CrossWeight = 2.5f;

    /// <summary>The control the keys and pad act on; null before any navigation key.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while the focus ring should show (a key or the pad moved it; a pointer press hides it).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>
    /// Text size factor for every label (1 to 2), for the player's text size option; the backend grows each text
    /// by it as far as the text's rectangle allows, never below its own size.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }
    float _textScale = 1f;

    /// <summary>While set, keys click nothing and move no focus (a control is waiting for a key to bind).</summary>
    public bool KeysCaptured { get; set; }

    /// <summary>Puts the focus on a control (and shows it), as a navigation key landing there would.</summary>
    public void SetFocus(Button? button)
    {
        Focused = button;
        FocusVisible = button != null;
        if (button != null) FollowInScroll(button);
    }

    /// <summary>The controls in reach now, top first (the list is reused: read it before the next call).</summary>
    public List<Button> FocusCandidates()
    {
        _reach.Clear();
        int floor = ClickFloor;
        _order.Clear();
        _order.AddRange(ButtonsTopFirst());
        foreach (var b in _order)
        {
            if (Below(b, floor)) break;
            if (!b.Interactable || !b.GameObject.ActiveInHierarchy) continue;
            var rt = b.GameObject.GetComponent<RectTransform>();
            var canvas = rt?.Canvas;
            if (rt == null || canvas == null || !canvas.Enabled) continue;
            if (b.OnClick.Count == 0)
            {
                // A backdrop that stops clicks ends what the keys can reach too.
                var r = rt.WorldRect; var c = canvas.CanvasRect;
                if (r.Width * r.Height >= BlockerShare * c.Width * c.Height) break;
                continue;
            }
            if (InScroll(rt) || Reachable(b, rt, canvas)) _reach.Add(b);
        }
        return _reach;
    }

    bool Reachable(Button b, RectTransform rt, Canvas canvas)
    {
        var centre = canvas.CanvasToScreen(rt.WorldRect.Center);
        var top = HitButton(centre);
        return top == b || top == null || IsInside(top, b);
    }

    // A control's own parts may be controls drawn on it (a badge): those do not hide it.
    static bool IsInside(Button inner, Button outer)
    {
        for (var p = inner.Transform.Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p.GameObject, outer.GameObject)) return true;
        return false;
    }

    static bool InScroll(RectTransform rt)
    {
        for (var p = rt.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<ScrollRect>() != null) return true;
        return false;
    }

    /// <summary>Handles this frame's navigation keys; true when a key pressed the focused control (it then clicks nothing else).</summary>
    bool MoveOrPressFocus(InputState input)
    {
        var down = input.KeysDown;
        Vector2 dir = default;
        bool next = false;
        if (down.Contains(Key.Up) || down.Contains(Key.PadUp)) dir = new Vector2(0, 1);
        else if (down.Contains(Key.Down) || down.Contains(Key.PadDown)) dir = new Vector2(0, -1);
        else if (down.Contains(Key.Left) || down.Contains(Key.PadLeft)) dir = new Vector2(-1, 0);
        else if (down.Contains(Key.Right) || down.Contains(Key.PadRight)) dir = new Vector2(1, 0);
        else if (down.Contains(Key.Tab)) next = true;
        bool press = down.Contains(Key.Enter) || down.Contains(Key.Space) || down.Contains(Key.PadA);

        if (dir != default || next)
        {
            var reach = FocusCandidates();
            if (reach.Count == 0) return false;
            if (!FocusVisible || Focused == null || !reach.Contains(Focused)) SetFocus(DefaultFocus(reach));
            else SetFocus(next ? NextInReadingOrder(reach, Focused) : Nearest(reach, Focused, dir) ?? Focused);
            return false;
        }
        if (!press || !FocusVisible || Focused == null) return false;
        if (!FocusCandidates().Contains(Focused)) return false;
        Focused.Click();
        return true;
    }

    /// <summary>When the focused control leaves reach (its panel closed, another opened), the focus moves to the new layer's first control.</summary>
    void KeepFocus()
    {
        var reach = FocusCandidates();
        if (Focused != null && !Focused.IsDestroyed && reach.Contains(Focused)) return;
        if (reach.Count == 0) { Focused = null; return; }
        SetFocus(DefaultFocus(reach));
    }

    /// <summary>The control a layer starts on: the one Enter already presses, else the first in reading order that is not a way back.</summary>
    static Button DefaultFocus(List<Button> reach)
    {
        foreach (var b in reach) if (b.Hotkey == Key.Enter) return b;
        Button? best = null;
        foreach (var b in reach)
        {
            if (b.Hotkey == Key.Escape) continue;
            if (best == null || ReadsBefore(b, best)) best = b;
        }
        return best ?? reach[0];
    }

    static Vector2 CentreOf(Button b) => b.GameObject.GetComponent<RectTransform>()!.WorldRect.Center;

    // Top to bottom, then left to right, with rows a few units apart counted as one.
    static bool ReadsBefore(Button a, Button b)
    {
        Vector2 pa = CentreOf(a), pb = CentreOf(b);
        if (MathF.Abs(pa.Y - pb.Y) > 20f) return pa.Y > pb.Y;
        return pa.X < pb.X;
    }

    static Button NextInReadingOrder(List<Button> reach, Button from)
    {
        Button? next = null, first = null;
        foreach (var b in reach)
        {
            if (first == null || ReadsBefore(b, first)) first = b;
            if (b == from || !ReadsBefore(from, b)) continue;
            if (next == null || ReadsBefore(b, next)) next = b;
        }
        return next ?? first!;
    }

    static Button? Nearest(List<Button> reach, Button from, Vector2 dir)
    {
        var origin = CentreOf(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in reach)
        {
            if (b == from) continue;
            var v = CentreOf(b) - origin;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + CrossWeight * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>Scrolls every scroll view holding the control so that the control is in view.</summary>
    static void FollowInScroll(Button b)
    {
        var rt = b.GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        for (var p = rt.Transform.Parent; p != null; p = p.Parent)
        {
            var scroll = p.GameObject.GetComponent<ScrollRect>();
            var viewport = scroll != null ? p.GameObject.GetComponent<RectTransform>() : null;
            if (scroll == null || viewport == null) continue;
            const float margin = 12f;
            Rect v = viewport.WorldRect, r = rt.WorldRect;
            scroll.Velocity = 0f;
            if (r.Y < v.Y + margin) scroll.Offset += v.Y + margin - r.Y;
            else if (r.Y + r.Height > v.Y + v.Height - margin) scroll.Offset -= r.Y + r.Height - (v.Y + v.Height - margin);
        }
    }
}
