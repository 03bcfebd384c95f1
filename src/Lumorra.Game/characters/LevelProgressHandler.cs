namespace Lumorra.Game.Characters;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Colour themes of the progress bar.</summary>
public enum ProgressBarTheme
{
    thememultiColorStyleZero0 = 0,
    /// <summary>
    /// InitialisationFunc chooses only between the other two themes. Under this one
    /// LevelProgressBarSetSingleColorFunc matches neither branch, so it stores the colour and
    /// refreshes the blocks but recolours nothing.
    /// </summary>
    themeSingleColorStyleOne1 = 1,
    themeSingleColorStyleTwo2 = 2,
}

/// <summary>
/// The progress bar shown during play: a fill between the current and the next level number. Its object
/// travels with the ring; each "levelprogress" marker it enters sets the target fill to the marker's
/// percentage, and the visible fill eases toward it every frame. Hidden until play starts.
/// </summary>
public sealed class LevelProgressHandler : Behaviour
{
    /// <summary>
    /// A rate per second, not a duration: larger values make the fill catch up faster.
    /// </summary>
    public float fillTime = 1f;
    public GameObject? levelProgressTriggers100Percent;
    public GameObject? levelProgressBarParent;
    public Text? levelProgressBarCurrentLevelTxt;
    public Text? levelProgressBarNextLevelTxt;
    public Image? levelProgressBarCurrentLevelImage;
    public Image? levelProgressBarNextLevelImage;
    public Image? levelProgressBarFillImage;
    public Image? levelProgressBarUnFillImage;
    public Image? lastLevelImage;
    /// <summary>The level texts whose outline is their outline effect; nothing changes them.</summary>
    public Text? currentLevelTxtOutline, nextLevelTxtOutline;
    public Image[] filledLevelBlockImages = Array.Empty<Image>();
    public Image[] unfilledLevelBlockImages = Array.Empty<Image>();
    public Image[] currentLevelBlockImages = Array.Empty<Image>();
    public Color _current_Level_Color;
    /// <summary>
    /// While true, markers drive the fill and the block segments stay hidden; while false,
    /// OnTriggerEnter ignores markers and the segments are shown by index.
    /// </summary>
    public bool isOneBlockOfLevel = true;
    public string? zz;
    public int currentBlockCountForInitialProgress = 0;

    static LevelProgressHandler? _mainInstance;
    /// <summary>The target fill, 0..1.</summary>
    public static float currentFillAmount = 0f;
    public static ProgressBarTheme currentProgressBarTheme = ProgressBarTheme.thememultiColorStyleZero0;

    /// <summary>The ring's progress bar; none in a scene without the ring rig.</summary>
    public static LevelProgressHandler? _instance => SceneSingleton.Optional(ref _mainInstance);

    protected override void Start() => InitialisationFunc();

    public void InitialisationFunc()
    {
        currentFillAmount = 0f;
        isOneBlockOfLevel = true;
        currentBlockCountForInitialProgress = 0;
        currentProgressBarTheme = StaticChecks.isRandomColorsSkinSelected == 1
            ? ProgressBarTheme.thememultiColorStyleZero0
            : ProgressBarTheme.themeSingleColorStyleTwo2;
        levelProgressBarParent?.SetActive(false);
        lastLevelImage?.GameObject.SetActive(false);
        levelProgressBarNextLevelTxt?.GameObject.SetActive(true);
        int level = StaticChecks.currentLevel;
        int size = FontSizeFor(level);
        // A custom track runs from start to finish between two plain discs: it leads to no numbered level.
        bool custom = StaticChecks.customTrack != null;
        if (levelProgressBarCurrentLevelTxt != null)
        {
            levelProgressBarCurrentLevelTxt.FontSize = size;
            levelProgressBarCurrentLevelTxt.Value = custom ? "" : level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (levelProgressBarNextLevelTxt != null)
        {
            levelProgressBarNextLevelTxt.FontSize = size;
            levelProgressBarNextLevelTxt.Value = custom ? "" : (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (levelProgressBarFillImage != null) levelProgressBarFillImage.FillAmount = 0f;
    }

    /// <summary>Smaller digits for longer level numbers: 35 below 100, 30 up to 999, 25 from 1000.</summary>
    public static int FontSizeFor(int level) => level < 100 ? 35 : level < 1000 ? 30 : 25;

    protected override void Update()
    {
        var fill = levelProgressBarFillImage;
        if (fill == null) return;
        // The share of the remaining gap closed this frame. With fillTime 1 and a 0.02 s frame, a
        // fill of 0 heading for 0.5 moves to 0.01, and later steps shrink as the gap does. The
        // upper clamp keeps a long frame from overshooting the target.
        float k = Math.Clamp(fillTime * Time.deltaTime, 0f, 1f);
        fill.FillAmount += (currentFillAmount - fill.FillAmount) * k;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isOneBlockOfLevel || !other.GameObject.CompareTag(Tags.levelprogress)) return;
        var marker = other.GameObject.GetComponent<LevelProgress>();
        // Markers hold percentages while the fill runs from 0 to 1, so 25 becomes 0.25. A tagged
        // object without the component leaves the target as it was.
        if (marker != null) currentFillAmount = marker.currentProgress / 100f;
    }

    /// <summary>Colours the bar with the level's colour, by the theme chosen at start-up.</summary>
    public void LevelProgressBarSetSingleColorFunc(Color _color)
    {
        _current_Level_Color = _color;
        if (currentProgressBarTheme == ProgressBarTheme.themeSingleColorStyleTwo2)
        {
            // This theme uses flat colours, so the corner gradients are disabled on these elements
            // before the colours are set.
            SetGradient(levelProgressBarNextLevelTxt, false);
            SetGradient(levelProgressBarFillImage, false);
            SetGradient(levelProgressBarUnFillImage, false);
            SetGradient(levelProgressBarCurrentLevelImage, false);
            if (levelProgressBarCurrentLevelTxt != null) levelProgressBarCurrentLevelTxt.Color = Color.Black;
            if (levelProgressBarNextLevelTxt != null) levelProgressBarNextLevelTxt.Color = Color.Black;
            if (levelProgressBarCurrentLevelImage != null) levelProgressBarCurrentLevelImage.Color = _color;
            // The fill is forced opaque, whereas the current-level image above keeps the alpha of
            // the given colour.
            if (levelProgressBarFillImage != null) levelProgressBarFillImage.Color = _color.WithAlpha(1f);
        }
        else if (currentProgressBarTheme == ProgressBarTheme.thememultiColorStyleZero0)
        {
            // Only the current level's text is changed in this theme; the fill and the other
            // elements keep their gradients and colours.
            SetGradient(levelProgressBarCurrentLevelTxt, false);
            if (levelProgressBarCurrentLevelTxt != null) levelProgressBarCurrentLevelTxt.Color = Color.Black;
        }
        UpdateBlocksProgressFunc(currentBlockCountForInitialProgress);
    }

    /// <summary>Shows the bar; the gameplay controller calls it right after the colour.</summary>
    public void EnableProgressBar() => levelProgressBarParent?.SetActive(true);

    /// <summary>The block-style segments: hidden for a one-block level, else filled up to the current block.</summary>
    public void UpdateBlocksProgressFunc(int currentBlock)
    {
        if (isOneBlockOfLevel)
        {
            DisableAllBlocksProgressFunc();
            return;
        }
        // With three segments and currentBlock 1, segment 0 shows as filled, 1 as current and 2 as
        // unfilled. The filled array sets the count, so the other two arrays need at least as many
        // entries.
        for (int i = 0; i < filledLevelBlockImages.Length; i++)
        {
            filledLevelBlockImages[i].GameObject.SetActive(i < currentBlock);
            currentLevelBlockImages[i].GameObject.SetActive(i == currentBlock);
            unfilledLevelBlockImages[i].GameObject.SetActive(i > currentBlock);
        }
    }

    public void DisableAllBlocksProgressFunc()
    {
        for (int i = 0; i < filledLevelBlockImages.Length; i++)
        {
            filledLevelBlockImages[i].GameObject.SetActive(false);
            unfilledLevelBlockImages[i].GameObject.SetActive(false);
            currentLevelBlockImages[i].GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Accepts a missing element or one without a gradient and then does nothing. The component is
    /// switched, not removed, so it can be enabled again.
    /// </summary>
    static void SetGradient(Component? element, bool on)
    {
        var g = element?.GetComponent<CornerGradient>();
        if (g != null) g.Enabled = on;
    }

    /// <summary>The class-wide values back to a fresh process's, the instance found forgotten.</summary>
    internal static void ResetStatics()
    {
        _mainInstance = null;
        currentFillAmount = 0f;
        currentProgressBarTheme = ProgressBarTheme.thememultiColorStyleZero0;
    }
}
