using System.Globalization;

namespace Lumorra.Game.Camera;

/// <summary>
/// A red frame-rate label across the top of the screen, drawn with the immediate-mode labels. The real frame
/// time is smoothed (each frame closes a tenth of the gap), so the first labels read far too high; while the game is
/// paused it shows the last rate before the pause. On the desktop
/// F3 shows and hides it; it starts as the scene set it (<see cref="visible"/>).
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    public const float updateInterval = 10.0f;
    static readonly Color LabelColour = new(1, 0, 0, 1);

    public float deltaTime = 0.0f;
    public float framesTime = 0.0f;
    public bool canshow;
    /// <summary>Whether the label is drawn at all; F3 flips it.</summary>
    public bool visible = true;

    // The label text changes only when the whole frame rate does: no string per frame.
    string _text = "";
    long _textKey = long.MinValue;

    protected override void Start() => canshow = false;

    protected override void Update()
    {
        // Not while the options page waits for a key to bind: F3 is refused there, not obeyed.
        if (Input.GetKeyDown(Key.F3) && !GameOptions.CapturingKey) visible = !visible;
        // The real frame time, whatever the game speed; paused (no game time passes), the label keeps the rate of play.
        if (Time.deltaTime > 0f) deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        framesTime += Time.unscaledDeltaTime;
        if (framesTime > updateInterval) canshow = true;
    }

    /// <summary>The GUI pass: runs after every component's Update, where the labels of this frame are queued.</summary>
    protected override void LateUpdate()
    {
        if (!visible) return;
        var labels = UiSystem.Of(Runtime).Labels;
        var label = Label(Runtime.ScreenSize);
        labels.Add(label);
        if (canshow)
        {
            labels.Add(label);
            canshow = false;
        }
    }

    /// <summary>The label for a screen of the given size in pixels: the top strip, 2 % of the height, font 4 % of it.</summary>
    public ImmediateLabel Label(System.Numerics.Vector2 screen)
    {
        int w = (int)screen.X, h = (int)screen.Y;
        int height = h * 2 / 100;
        int fontSize = h * 4 / 100;
        // Immediate-mode areas are measured from the top; labels here from the bottom.
        var area = new Rect(0, h - height, w, height);
        return new ImmediateLabel(area, Text(), fontSize, LabelColour, TextAnchor.UpperCenter);
    }

    /// <summary>" (60 fps)": the smoothed rate rounded to a whole number (the milliseconds are an unused argument).</summary>
    public string Text()
    {
        float msec = deltaTime * 1000.0f;
        float fps = 1.0f / deltaTime;
        _ = msec;
        if (!float.IsFinite(fps)) return Texts.Format("fps.overlay", fps.ToString("0.", CultureInfo.InvariantCulture));
        long key = (long)Math.Round(fps, MidpointRounding.AwayFromZero);
        if (key != _textKey)
        {
            _textKey = key;
            _text = Texts.Format("fps.overlay", fps.ToString("0.", CultureInfo.InvariantCulture));
        }
        return _text;
    }
}
