using System.Collections;

namespace Lumorra.Game.Boot;

/// <summary>
/// The boot scene's one component: fills the shared state from the settings store, records the
/// platform, applies the low-end graphics rule and loads the game scene in the background while the
/// "Loading..." label pulses.
/// </summary>
public sealed class Initialiser : Behaviour
{
    public int mainMenuSceneNumber = 1;
    public GameObject? analyticsObj;
    internal Text? loadingText;

    public const string LowEndGraphicsMarker = "OpenGL ES 2.0";
    const int GameSceneBuildIndex = 1;

    /// <summary>The setting that turns the boot screen's warm-up off (<c>--set bootWarmup=0</c>: to measure what it saves).</summary>
    public const string WarmupSetting = "bootWarmup";
    /// <summary>A warm-up runs only when the boot screen waits at least this long anyway (seconds); tests and drive do not wait.</summary>
    const double WarmupWorthWaiting = 0.25;
    /// <summary>The warm-up stops this long before the wait ends: putting the state back and the game scene's build fit in it.</summary>
    const double WarmupReserve = 0.12;
    /// <summary>The warm-up's share of each boot frame, beside the frame's own drawing.</summary>
    static readonly TimeSpan WarmupSlice = TimeSpan.FromMilliseconds(8);

    SceneLoad? _load;
    BootWarmup? _warmup;
    int _warmupFromFrame, _warmupSlices;

    protected override void Start()
    {
        // The game scene is asked for at once, held until the warm-up is over; the host's minimum wait runs from here.
        var load = Runtime.Scenes.LoadSceneAsync(GameSceneBuildIndex);
        if (load.EarliestUnscaledTime - Time.unscaledTime >= WarmupWorthWaiting && Runtime.Services.ConfigValue(WarmupSetting, "1").Trim() != "0")
        {
            load.AllowSceneActivation = false;
            _load = load;
            _warmup = new BootWarmup(Runtime);
            // Not in the first frame: the boot screen's first picture comes first.
            _warmupFromFrame = Time.frameCount + 1;
            return;
        }
        _load = load;
        InisialisationFunc();
    }

    protected override void Update()
    {
        if (_warmup != null) WarmupStep();
        if (loadingText == null) return;
        loadingText.Value = Texts.Get("boot.loading");
        var c = loadingText.Color;
        loadingText.Color = new Color(c.r, c.g, c.b, PingPong(Time.time, 1f));
    }

    public void InisialisationFunc()
    {
        StaticChecks.musicOnOrOff = StoredValues.GetSwitch(StoredKeys.musicOnOrOff, StaticChecks.musicOnOrOff);
        StaticChecks.vibrateOnOrOff = StoredValues.GetSwitch(StoredKeys.vibrateOnOrOff, StaticChecks.vibrateOnOrOff);
        StaticChecks.HighestUnlockedLevel = StoredValues.GetInt(StoredKeys.HighestUnlockedLevel, StaticChecks.HighestUnlockedLevel, min: 1, max: GameLimits.MaxUnlockedLevel);
        // The launch resumes at the level reached by play; a store from before that key resumes at the highest unlocked one.
        int progress = StoredValues.GetInt(StoredKeys.progressLevel, StaticChecks.HighestUnlockedLevel, min: 1);
        if (progress > StaticChecks.HighestUnlockedLevel)
        {
            Runtime.Current.Log.Warn($"Stored \"{StoredKeys.progressLevel}\" = {progress} is beyond the highest unlocked level {StaticChecks.HighestUnlockedLevel}; using that.");
            progress = StaticChecks.HighestUnlockedLevel;
        }
        StaticChecks.progressLevel = progress;
        StaticChecks.currentLevel = progress;
        StaticChecks.totalCoins = StoredValues.GetInt(StoredKeys.totalCoins, StaticChecks.totalCoins, min: 0, max: GameLimits.MaxCoins);
        // The ring keeps its skin across launches; the skins panel checks the number against the skins it has.
        StaticChecks.currentSelectedSkin = StoredValues.GetInt(StoredKeys.currentSelectedSkin, StaticChecks.currentSelectedSkin, min: 0);
        StaticChecks.canShowLevelSkipPopup = false;
        StaticChecks.debugKeys = ReadDebugKeysSetting(Runtime.Services.ConfigValue(DebugKeysSetting, "false"));
        GameOptions.Load(Runtime);
        if (StaticChecks.canCollectAnalyticsData && analyticsObj != null)
            analyticsObj.SetActive(!StaticChecks.isTestingWithZorvane);
        platformDetectorFunc();
    }

    /// <summary>The setting that lets the developer keys work (off unless it says true).</summary>
    public const string DebugKeysSetting = "debugKeys";

    bool ReadDebugKeysSetting(string value)
    {
        var v = value.Trim();
        if (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (v == "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        Runtime.Log.Warn($"Setting {DebugKeysSetting} should be true or false; the debug keys stay off.");
        return false;
    }

    public void platformDetectorFunc()
    {
        // The desktop build is the phone build: its mouse reaches the game as a touch (see the host's input).
        StaticChecks.runsInEditor = false;
        StaticChecks.runsOnIOS = false;
        StaticChecks.runsOnAndroid = true;
        StaticChecks.deviceGraphicApi = SystemInfo.graphicsDeviceVersion;
        if (StaticChecks.deviceGraphicApi.Contains(LowEndGraphicsMarker, StringComparison.Ordinal))
            Time.fixedDeltaTime = Time.timeScale * 0.04f;
        StartCoroutine(LoadSceneCustom());
    }

    public IEnumerator LoadSceneCustom()
    {
        var load = _load ?? Runtime.Scenes.LoadSceneAsync(GameSceneBuildIndex);
        load.AllowSceneActivation = true;
        while (!load.IsDone) yield return null;
    }

    void WarmupStep()
    {
        var warmup = _warmup!;
        if (Time.frameCount < _warmupFromFrame) return;
        if (!warmup.Done && Time.unscaledTime < _load!.EarliestUnscaledTime - WarmupReserve)
        {
            warmup.RunSlice(WarmupSlice);
            _warmupSlices++;
            if (!warmup.Done) return;
        }
        _warmup = null;
        warmup.Dispose();
        Runtime.Log.Info($"Boot warm-up: {warmup.Finished} of {warmup.PlayCount} plays finished, {warmup.Frames} frames, " +
            $"{warmup.Busy.TotalMilliseconds:0} ms in {_warmupSlices} boot frames (longest {warmup.Longest.TotalMilliseconds:0} ms){(warmup.Fault != null ? "; stopped by " + warmup.Fault : "")}");
        InisialisationFunc();
    }

    /// <summary>A triangle wave: rises from 0 to length over length seconds, then falls back.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float m = t % (2f * length);
        if (m < 0) m += 2f * length;
        return length - MathF.Abs(m - length);
    }
}
