namespace Lumorra.Engine.UI;

/// <summary>
/// A vertical scroll view. The element's own rectangle is the viewport: it clips what it shows (drawing and
/// pointer hits). <see cref="Content"/> is a child anchored to the viewport's top whose height is its
/// <c>SizeDelta.Y</c>; scrolling moves it up by <see cref="Offset"/> canvas units. The UI pass scrolls it by
/// pointer or touch drag (a press that moves further than <see cref="DragThreshold"/> becomes a drag and
/// clicks nothing), by the mouse wheel, and lets a flick run on and slow down. Nothing is allocated per frame.
/// </summary>
public sealed class ScrollRect : Component
{
    RectTransform? _content;
    float _offset;

    /// <summary>The scrolled child; its top edge is kept at the viewport's top.</summary>
    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value == null) return;
            value.AnchorMin = value.AnchorMax = new Vector2(0.5f, 1f);
            value.Pivot = new Vector2(0.5f, 1f);
            Apply();
        }
    }

    /// <summary>
    /// An optional scroll bar's handle: its parent is the track. The handle's height is the visible share of the
    /// content and its place the scroll position; the track hides while everything fits.
    /// </summary>
    public RectTransform? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            if (value == null) return;
            value.AnchorMin = value.AnchorMax = new Vector2(0.5f, 1f);
            value.Pivot = new Vector2(0.5f, 1f);
            Apply();
        }
    }
    RectTransform? _handle;

    /// <summary>Canvas units scrolled down from the top, 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set { _offset = Math.Clamp(value, 0f, MaxOffset); Apply(); }
    }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 180f;
    /// <summary>Canvas units a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 24f;
    /// <summary>How fast a flick slows down: the speed falls by e every 1/<see cref="Deceleration"/> seconds.</summary>
    public float Deceleration { get; set; } = 5f;
    /// <summary>When set, items of the content (its direct children) wholly outside the viewport are not drawn at all.</summary>
    public bool CullItems { get; set; } = true;

    /// <summary>Canvas units per second the content still moves after a flick.</summary>
    public float Velocity { get; set; }
    /// <summary>True while a press on the viewport is being dragged.</summary>
    public bool Dragging { get; internal set; }

    RectTransform? Viewport => GameObject.GetComponent<RectTransform>();

    public float ViewportHeight => Viewport?.WorldRect.Height ?? 0f;

    /// <summary>How far the content can scroll: its height less the viewport's, never below 0.</summary>
    public float MaxOffset
    {
        get
        {
            if (_content == null || IsDestroyed) return 0f;
            return MathF.Max(0f, _content.SizeDelta.Y * _content.Transform.LocalScale.Y - ViewportHeight);
        }
    }

    /// <summary>Scrolls so that a rectangle of the content (in content units from its top) is in view.</summary>
    public void ScrollIntoView(float top, float height)
    {
        float view = ViewportHeight;
        if (top < _offset) Offset = top;
        else if (top + height > _offset + view) Offset = top + height - view;
    }

    internal void ScrollBy(float delta) => Offset = _offset + delta;

    internal void Coast(float dt)
    {
        if (Velocity == 0f) return;
        float before = _offset;
        Offset = _offset + Velocity * dt;
        Velocity *= MathF.Exp(-Deceleration * dt);
        // At an end, or too slow to see: stop.
        if (_offset == before || MathF.Abs(Velocity) < 8f) Velocity = 0f;
    }

    void Apply()
    {
        if (_content == null) return;
        var p = _content.AnchoredPosition;
        _content.AnchoredPosition = new Vector2(p.X, _offset);
        if (_handle == null || _handle.IsDestroyed) return;
        var track = _handle.Transform.Parent?.GameObject;
        var trackRect = track?.GetComponent<RectTransform>();
        if (trackRect == null) return;
        float max = MaxOffset, content = _content.SizeDelta.Y * _content.Transform.LocalScale.Y;
        if (track!.ActiveSelf != max > 0) track.SetActive(max > 0);
        if (max <= 0 || content <= 0) return;
        float length = trackRect.SizeDelta.Y;
        float size = MathF.Max(length * 0.08f, length * ViewportHeight / content);
        _handle.SizeDelta = new Vector2(_handle.SizeDelta.X, size);
        _handle.AnchoredPosition = new Vector2(_handle.AnchoredPosition.X, -(length - size) * (_offset / max));
    }

    // Scroll views keep themselves in a list while live, so the UI pass never walks the scene for them.
    protected internal override void OnLiveChanged(bool live)
    {
        var rt = GameObject.runtime;
        if (rt == null) return;
        var list = LiveScrollRects.Of(rt).List;
        if (live) { if (!list.Contains(this)) list.Add(this); }
        else
        {
            list.Remove(this);
            Velocity = 0f;
            Dragging = false;
        }
    }

    protected internal override void OnDestroyed()
    {
        if (gameObjectField?.runtime is { } rt && rt.TryGetSystem<LiveScrollRects>(out var live)) live.List.Remove(this);
    }

    /// <summary>
    /// False when a point (canvas units) lies outside the viewport of a scroll view that holds the element:
    /// what a scroll view clips away cannot be hit.
    /// </summary>
    public static bool VisibleAt(RectTransform element, Vector2 canvasPoint)
    {
        for (var p = element.Transform.Parent; p != null; p = p.Parent)
        {
            var scroll = p.GameObject.GetComponent<ScrollRect>();
            if (scroll == null) continue;
            var viewport = p.GameObject.GetComponent<RectTransform>();
            if (viewport != null && !viewport.WorldRect.Contains(canvasPoint)) return false;
        }
        return true;
    }
}

/// <summary>The scroll views of the live scenes, in the order they became live.</summary>
internal sealed class LiveScrollRects
{
    public readonly List<ScrollRect> List = new();
    public static LiveScrollRects Of(Runtime rt) => rt.GetOrAddSystem<LiveScrollRects>();
}
