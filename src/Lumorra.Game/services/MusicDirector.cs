namespace Lumorra.Game.Services;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// Chooses the music: the menu's loop while the main menu shows, the level's set's loop in play and on the cards
/// after it. The music steps back under what must be heard: the rewarded video (nearly silent), the pause,
/// and a sound that asks for it (the finish fanfare).
/// </summary>
public sealed class MusicDirector : Behaviour
{
    public const float VideoDuck = 0.1f, PauseDuck = 0.35f, FanfareDuck = 0.3f;

    GamePause? _pause;

    protected override void Start() => _pause = Objects.FindObjectOfType<GamePause>();

    protected override void LateUpdate() => Direct();

    /// <summary>One frame's choice of loop and duck.</summary>
    public void Direct()
    {
        var music = MusicPlayer.Of(Runtime);
        var loops = GameMusic.Ready;
        var gm = GameplayManager._instance;
        if (loops != null && gm != null)
        {
            bool menu = gm.mainMenuParent != null && gm.mainMenuParent.ActiveInHierarchy;
            music.Loop = loops[menu ? 0 : GameMusic.IndexOf(gm.currentLevelSet)];
        }

        float duck = 1f;
        if (UiSystem.Of(Runtime).CoveredByModal) duck = VideoDuck;
        else if (_pause != null && _pause.isPaused) duck = PauseDuck;
        else if (SfxPlayer.Of(Runtime).Ducking) duck = FanfareDuck;
        music.Duck = duck;
        // The player's music volume is the sound player's music bus (the options set it in one place).
        music.Volume = SfxPlayer.Of(Runtime).BusVolume(SoundBus.Music);
    }
}
