namespace Lumorra.Game.Player;

/// <summary>
/// Pausing on the desktop: during play, Esc or the window losing focus stops game time and shows the
/// "Paused" overlay; Esc, a click or any key resumes. Only the time scale changes, so nothing of the run
/// is lost: the ring, its sequences and the physics all wait where they were.
/// </summary>
public sealed class GamePause : Behaviour
{
    public GameObject? pausedOverlay;
    public bool isPaused;

    float _timeScaleBefore = 1f;
    bool _hadFocus = true;

    protected override void Start() => pausedOverlay?.SetActive(false);

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GameInputBlocked) return; // a video covers the game: it stands still anyway
        bool focus = input.HasFocus;
        bool lostFocus = _hadFocus && !focus;
        _hadFocus = focus;

        if (isPaused)
        {
            if (focus && (input.KeysDown.Count > 0 || input.PrimaryPressed)) Resume();
            return;
        }
        if (!StaticChecks.canManualControl) return;
        if (lostFocus || Input.GetKeyDown(GameOptions.PauseKey) || Input.GetKeyDown(Key.PadStart)) Pause();
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        pausedOverlay?.SetActive(true);
        Scenes.Effects.FlyTextMotion.HideLive(Runtime, true);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        Time.timeScale = _timeScaleBefore;
        pausedOverlay?.SetActive(false);
        Scenes.Effects.FlyTextMotion.HideLive(Runtime, false);
    }

    protected override void OnDestroy()
    {
        // A scene reload while paused must not leave the next level frozen.
        if (isPaused) Time.timeScale = _timeScaleBefore;
    }
}
