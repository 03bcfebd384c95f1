using System.Collections;

namespace Lumorra.Game.Objects.Scenery;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>
/// Makes the buildings glow through a slow sequence of colours. Every colour key of every gradient is one stop;
/// each frame the emission colour of the shared buildings material eases towards the current stop, and a timed
/// sequence moves on to the next stop every <see cref="buildingColorChangingDelayArcade"/> seconds (arcade mode),
/// or makes one change after <see cref="buildingColorChangingDelayStory"/> seconds (story mode). Because the
/// material is shared, every renderer that draws with it changes together, and the colour stays after the scene.
/// </summary>
public sealed class MeshColorChanger : Behaviour
{
    public const string EmissionProperty = Material.EmissionColor;

    public float buildingColorChangingSpeed = 5;
    public float buildingColorChangingDelayArcade = 15;
    public float buildingColorChangingDelayStory = 15;
    public float fogColorChangingspeed = 5;
    public float bgColorSpeed = 5;
    public int selectedGradientNumber;
    public bool isStoryMode;
    public bool isArcadeMode;
    public Gradient[] allColorGradients = Array.Empty<Gradient>();
    public Camera? _cam;
    public Material? buildingsMat;
    public Color[][] allColors = Array.Empty<Color[]>();
    public Color currentTargetColor;
    public int colorArrayIndex;

    protected override void Start()
    {
        // The level checker refuses a colour flow without gradients or keys; a scene made in code may still lack them.
        if (allColorGradients.Length == 0 || Array.Exists(allColorGradients, g => g == null || g.ColorKeys.Length == 0))
        {
            Debug.LogWarning("MeshColorChanger needs at least one gradient with at least one colour key");
            Enabled = false;
            return;
        }
        Initialisation();
    }

    void Initialisation()
    {
        GetAllGradientsColors();
        StartCoroutine(ColorFlowEffects());
    }

    /// <summary>The first target is the first key of the first gradient; every gradient's keys become its stops, in key order.</summary>
    public void GetAllGradientsColors()
    {
        currentTargetColor = allColorGradients[0].ColorKeys[0].Color;
        allColors = new Color[allColorGradients.Length][];
        for (int g = 0; g < allColorGradients.Length; g++)
        {
            var keys = allColorGradients[g].ColorKeys;
            var colors = new Color[keys.Length];
            for (int k = 0; k < keys.Length; k++) colors[k] = keys[k].Color;
            allColors[g] = colors;
        }
        WrapMessage();
    }

    protected override void Update()
    {
        if (buildingsMat == null) return;
        // Once the glow has arrived it is left alone until the target or the material changes.
        if (buildingsMat.Version == _settledVersion && currentTargetColor == _settledOn) return;
        var now = buildingsMat.GetColor(EmissionProperty);
        float factor = MathF.Min(Time.deltaTime * buildingColorChangingSpeed, 1f);
        var next = Color.Lerp(now, currentTargetColor, factor);
        bool arrived = Near(next, currentTargetColor);
        buildingsMat.SetColor(EmissionProperty, arrived ? currentTargetColor : next);
        if (arrived)
        {
            _settledVersion = buildingsMat.Version;
            _settledOn = currentTargetColor;
        }
    }

    // Closer than this in every channel is the same colour on any screen.
    const float Arrived = 1f / 4096f;

    int _settledVersion = -1;
    // Said at every wrap past the last gradient; made once per gradient count, at the start.
    string? _wrapMessage;
    int _wrapMessageCount = -1;

    string WrapMessage()
    {
        if (_wrapMessageCount != allColors.Length)
        {
            _wrapMessageCount = allColors.Length;
            _wrapMessage = "you have set invalid Gradient. Total Gradients are : " + allColors.Length;
        }
        return _wrapMessage!;
    }
    Color _settledOn;

    static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < Arrived && MathF.Abs(a.g - b.g) < Arrived && MathF.Abs(a.b - b.b) < Arrived && MathF.Abs(a.a - b.a) < Arrived;

    public IEnumerator ColorFlowEffects()
    {
        selectedGradientNumber = Rand.Range(0, allColorGradients.Length);
        Debug.Log("color Array Index : " + colorArrayIndex + " And gradient : " + selectedGradientNumber);
        bool running = true;
        while (running)
        {
            if (isArcadeMode)
            {
                yield return Wait.Seconds(buildingColorChangingDelayArcade);
                TakeStop();
                colorArrayIndex++;
                if (colorArrayIndex >= allColors[selectedGradientNumber].Length)
                {
                    colorArrayIndex = 0;
                    // On to the next gradient, the first again after the last: the walk never runs past the list
                    // (it used to, and the next stop then logged an "invalid" gradient at every wrap).
                    selectedGradientNumber = (selectedGradientNumber + 1) % allColors.Length;
                }
            }
            else if (isStoryMode)
            {
                yield return Wait.Seconds(buildingColorChangingDelayStory);
                TakeStop();
                running = false;
            }
            else
            {
                Debug.Log("Error Please Enable any one mode arcade or story");
            }
            if (running) yield return null;
        }
    }

    /// <summary>Aims at stop <see cref="colorArrayIndex"/> of the selected gradient, back at the first gradient after the last.</summary>
    void TakeStop()
    {
        if (selectedGradientNumber >= allColors.Length)
        {
            Debug.Log(WrapMessage());
            selectedGradientNumber = 0;
        }
        currentTargetColor = allColors[selectedGradientNumber][colorArrayIndex];
    }
}
