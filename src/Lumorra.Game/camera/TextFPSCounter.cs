using System.Globalization;

namespace Lumorra.Game.Camera;

/// <summary>
/// A frame-rate readout in a UI text, refreshed twice a second in real time (so it keeps going while the game
/// is paused): green above 55 frames a second, yellow above 30, red otherwise.
/// </summary>
public sealed class TextFPSCounter : Behaviour
{
    public const int targetFPS = 60;
    public const float updateInterval = 0.5f;

    public Text? text;
    public bool show;
    public int framesCount;
    public float framesTime;

    protected override void Start()
    {
        if (text == null)
        {
            text = GetComponent<Text>();
            show = true;
        }
    }

    protected override void Update()
    {
        framesCount++;
        framesTime += Time.unscaledDeltaTime;
        if (framesTime <= updateInterval) return;
        if (text != null)
        {
            if (show)
            {
                float fps = framesCount / framesTime;
                text.Value = Texts.Format("fps.counter", fps.ToString("F2", CultureInfo.InvariantCulture));
                text.Color = ReadoutColour(fps);
            }
            else text.Value = "";
        }
        framesCount = 0;
        framesTime = 0;
    }

    /// <summary>Green above 55, yellow above 30, red at 30 or less.</summary>
    public static Color ReadoutColour(float fps) => fps > 55 ? Color.Green : fps > 30 ? Color.Yellow : Color.Red;
}
