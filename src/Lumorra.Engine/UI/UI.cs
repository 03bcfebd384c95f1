namespace Lumorra.Engine.UI;

/// <summary>A rectangle in canvas units, origin bottom-left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The screen canvas: a portrait reference resolution that scales to the game view. Canvas units equal
/// reference pixels; one canvas unit is <see cref="ScaleFactor"/> screen pixels.
/// </summary>
public sealed class Canvas : Component
{
    bool _modal, _live;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public int SortOrder { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// A modal canvas covers the whole game: while one is live, game time stands
    /// still (frames run with a scaled time of 0), components read no input, and only buttons on canvases sorted
    /// at or above it can be clicked. Its own clock is the unscaled one.
    /// </summary>
    public bool Modal
    {
        get => _modal;
        set
        {
            if (_modal == value) return;
            _modal = value;
            if (_live && Runtime.HasCurrent) UiSystem.Of(Runtime.Current).NoteModal(this, value);
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        _live = live;
        if (_modal && Runtime.HasCurrent) UiSystem.Of(Runtime.Current).NoteModal(this, live);
    }

    protected internal override void OnDestroyed()
    {
        if (_modal && _live && Runtime.HasCurrent) UiSystem.Of(Runtime.Current).NoteModal(this, false);
        _live = false;
    }

    public float ScaleFactor
    {
        get
        {
            var s = Runtime.HasCurrent ? Runtime.Current.ScreenSize : ReferenceResolution;
            // Match width and height halfway in log space, as a canvas scaler does.
            float lw = MathF.Log2(s.X / ReferenceResolution.X), lh = MathF.Log2(s.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, (lw + lh) * 0.5f);
        }
    }

    /// <summary>The canvas rectangle in canvas units (fills the game view).</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = Runtime.HasCurrent ? Runtime.Current.ScreenSize : ReferenceResolution;
            float k = ScaleFactor;
            return new Rect(0, 0, s.X / k, s.Y / k);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;
}

/// <summary>Layout of a UI element relative to its parent's rectangle (anchors, pivot, position, size).</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>This element's rectangle in canvas units, with the object's local scale applied about the pivot.</summary>
    public Rect WorldRect
    {
        get
        {
            var parentRect = ParentRect();
            var aMin = parentRect.Min + parentRect.Size * AnchorMin;
            var aMax = parentRect.Min + parentRect.Size * AnchorMax;
            var size = aMax - aMin + SizeDelta;
            var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition + new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            var scale = Transform.LocalScale;
            var scaled = new Vector2(size.X * scale.X, size.Y * scale.Y);
            var min = pivotPos - scaled * Pivot;
            return new Rect(min.X, min.Y, scaled.X, scaled.Y);
        }
    }

    Rect ParentRect()
    {
        var p = Transform.Parent;
        while (p != null)
        {
            var rt = p.GameObject.GetComponent<RectTransform>();
            if (rt != null) return rt.WorldRect;
            var canvas = p.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.CanvasRect;
            p = p.Parent;
        }
        return GameObject.GetComponent<Canvas>()?.CanvasRect ?? new Rect(0, 0, 1080, 1920);
    }

    /// <summary>Stretches over the parent with the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A visible UI element: colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
    public bool RaycastTarget { get; set; } = true;
}

public sealed class Text : Graphic
{
    [DriveName("text")] public string Value { get; set; } = "";
    public int FontSize { get; set; } = 48;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 3f;
    /// <summary>A one-line text wider than its rectangle is drawn at the smaller size that fits it (counters).</summary>
    public bool ShrinkToFit { get; set; }

    public Text() => RaycastTarget = false;
    public override string ToString() => Value;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Fraction shown of a filled image, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Corner radius in canvas units; half the height gives a pill.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Optional named picture the backend draws in place of a plain shape ("circle", "star", "coin", …).</summary>
    public string? Sprite { get; set; }
}

/// <summary>A list of handlers, like an editor-wired click event.</summary>
public sealed class ClickEvent
{
    readonly List<Action> _handlers = new();
    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke() { foreach (var h in _handlers.ToArray()) h(); }
    internal ClickEvent Copy() { var c = new ClickEvent(); c._handlers.AddRange(_handlers); return c; }
}

/// <summary>A clickable UI element. Clicks come from the pointer (press and release on it) or from automation.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>A key that clicks this button while it is active (Enter for play, Escape for close…); None for no key.</summary>
    public Key Hotkey { get; set; } = Key.None;
    ClickEvent _onClick = new();
    public ClickEvent OnClick => _onClick;
    /// <summary>Seconds of the pressed look after a press, driven by the UI pass.</summary>
    public float PressedTime { get; internal set; }

    /// <summary>Runs the handlers as a real click would, when the button is interactable and its object active.</summary>
    public bool Click()
    {
        if (!Interactable || IsDestroyed || !GameObject.ActiveInHierarchy) return false;
        PressedTime = 0.12f;
        if (GameObject.runtime != null) UiSystem.Of(GameObject.runtime).NotePressed(this);
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnCopied()
    {
        // Same handlers as the original, but its own list: listeners added to the copy stay on the copy.
        _onClick = _onClick.Copy();
    }
}

/// <summary>
/// Four corner colours laid over an image or a text (a UI gradient effect); switch it off with
/// <see cref="Enabled"/> and the element shows its own colour again. The corners multiply the element's colour.
/// </summary>
public sealed class CornerGradient : Component
{
    public bool Enabled { get; set; } = true;
    public Color TopLeft { get; set; } = Color.White;
    public Color TopRight { get; set; } = Color.White;
    public Color BottomLeft { get; set; } = Color.White;
    public Color BottomRight { get; set; } = Color.White;

    /// <summary>The colour at a point of the element, u from left (0) to right (1), v from bottom (0) to top (1).</summary>
    public Color At(float u, float v)
    {
        var bottom = Color.Lerp(BottomLeft, BottomRight, u);
        var top = Color.Lerp(TopLeft, TopRight, u);
        return Color.Lerp(bottom, top, v);
    }

    /// <summary>Sets the four corners as a top-to-bottom blend.</summary>
    public void SetVertical(Color top, Color bottom) { TopLeft = TopRight = top; BottomLeft = BottomRight = bottom; }

    /// <summary>Sets the four corners as a left-to-right blend.</summary>
    public void SetHorizontal(Color left, Color right) { TopLeft = BottomLeft = left; TopRight = BottomRight = right; }
}

/// <summary>Placing UI elements at points of the screen or of the world.</summary>
public static class UiPlacement
{
    /// <summary>The canvas point (canvas units, bottom-left origin) under a world point seen by a camera; z is the depth.</summary>
    public static Vector3 WorldToCanvas(Canvas canvas, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        var c = canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
        return new Vector3(c.X, c.Y, s.Z);
    }

    /// <summary>Moves an element so that its pivot lies on a screen point (pixels from the bottom-left).</summary>
    public static void PlaceAtScreenPoint(RectTransform rt, Vector2 screenPoint)
    {
        var canvas = rt.Canvas ?? throw new InvalidOperationException($"{rt.Name} is not on a canvas.");
        var target = canvas.ScreenToCanvas(screenPoint);
        var current = rt.WorldRect;
        var pivotNow = current.Min + current.Size * rt.Pivot;
        rt.AnchoredPosition += target - pivotNow;
    }

    /// <summary>Moves an element so that its pivot lies under a world point seen by a camera.</summary>
    public static void PlaceAtWorldPoint(RectTransform rt, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        PlaceAtScreenPoint(rt, new Vector2(s.X, s.Y));
    }
}
