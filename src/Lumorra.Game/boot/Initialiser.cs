using System.Collections;
using Lumorra.Engine.Core;
using Lumorra.Engine.Rendering;
using Lumorra.Engine.Services;
using Lumorra.Engine.UI;
using Lumorra.Game.Content.Texts;
using Lumorra.Game.State;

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

    protected override void Start() => InisialisationFunc();

    protected override void Update()
    {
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
        var load = Runtime.Scenes.LoadSceneAsync(GameSceneBuildIndex);
        while (!load.IsDone) yield return null;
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
