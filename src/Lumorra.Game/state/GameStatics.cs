namespace Lumorra.Game.State;

/// <summary>
/// The game's process-wide state, put back to what a fresh process has. A warm-up that plays a scratch game,
/// a tool that runs several games in one process and every test start from here.
/// </summary>
/// <remarks>
/// Reset: the running runtime (shut down), the shared fields and the build switches of <see cref="StaticChecks"/>,
/// the options, the instances the singletons found, the components' class-wide values and live lists, the run
/// tape, the language in use and the texts folder, the shared theme's colours, the custom tracks folder and the
/// once-per-process log lines. Kept: what is read or made from the shipped content and is the same in every
/// process (levels and their templates, skins, animations, text catalogues, sound clips and music, effect
/// templates, the engine's memos by type); a fresh process would make exactly the same again.
/// </remarks>
public static class GameStatics
{
    /// <summary>Puts every static a game session changes back to its value in a fresh process.</summary>
    public static void Reset()
    {
        ResetPlay();
        Texts.ResetStatics();
        CustomTracksPanel.Folder = null;
    }

    /// <summary>
    /// Puts back what playing changes, as <see cref="Reset"/> does, but keeps what the host set up for its session
    /// before any play: the language in use with the texts folder, and the custom tracks folder. The boot screen's
    /// warm-up ends with it: its scratch game speaks the session's language, and putting the texts back to English
    /// would make the window build its fonts again for nothing.
    /// </summary>
    public static void ResetPlay()
    {
        EngineStatics.Reset();

        StaticChecks.ResetToDefaults(); // the options too
        // The build switches are fixed per build; only a test or a tool changes them.
        StaticChecks.canCollectAnalyticsData = true;
        StaticChecks.isTestingWithZorvane = false;
        StaticChecks.testingKPINoAds = false;

        GameplayManager.ResetStatics();
        PlayerController.ResetStatics();
        LevelsHandler.ResetStatics();
        SkinsHandler.ResetStatics();
        OptionsPage.ForgetInstance();
        Share.ResetStatics();
        AdManager.ForgetInstance();
        LevelProgressHandler.ResetStatics();
        CameraFollow.ForgetInstance();

        DancingEnemyAnimatorHandler.ResetStatics();
        CoinMoveToDestination.canCollectAllCoins = false;
        CoinHandler.ResetStatics();
        Grenade.ResetStatics();
        FlyTextMotion.ResetStatics();
        FlyTextKeepOut.ResetStatics();
        HazardPalette.ResetStatics();
        RunTape.ResetStatics();

        GameLanguage.ResetStatics();
        GameTheme.RestoreSharedColours();
        LevelRecords.ResetReports();
        GameClips.ResetReport();
    }
}
