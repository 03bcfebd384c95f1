namespace Lumorra.Game.Menus;

/// <summary>
/// The level-completed card's stars: the ones this run earned come in one by one, each with a sound; stars the
/// level already held beyond them stand dimmer beside them, the rest are empty outlines. "NEW BEST" follows the
/// last star when the score beat the stored one (or the level was finished for the first time). The row and the
/// SHARE control show only on a completed level's card.
/// </summary>
public sealed class LevelStarsReveal : Behaviour
{
    public const string Filled = "★", Empty = "☆";

    public GameObject? content;
    public Text[] stars = Array.Empty<Text>();
    public GameObject? newBestBadge;
    /// <summary>Shown beside "NEW BEST" when the record was made with the game slowed.</summary>
    public GameObject? assistedMark;
    public GameObject? shareBtn;
    public float firstDelay = 0.35f, interval = 0.4f;
    public Color earned = Color.FromHex("#FFC21A"), held = Color.FromHex("#FFC21A").WithAlpha(0.38f), empty = new(0.1f, 0.05f, 0.25f, 0.28f);

    static readonly TweenArgs s_pop = new() { Time = 0.35f, IsLocal = true };

    RecordChange? _change;
    float _elapsed;
    /// <summary>Stars of this run shown so far.</summary>
    public int StarsShown { get; private set; }
    public bool NewBestShown => newBestBadge != null && newBestBadge.ActiveSelf;

    protected override void OnEnable()
    {
        _change = null;
        _elapsed = 0;
        StarsShown = 0;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var gm = GameplayManager._instance;
        var change = gm != null && StaticChecks.isLevelFinish ? gm.levelRecordChange : null;
        if (content != null && content.ActiveSelf != change.HasValue) content.SetActive(change.HasValue);
        if (shareBtn != null && shareBtn.ActiveSelf != change.HasValue) shareBtn.SetActive(change.HasValue);
        if (change is not { } c) { _change = null; return; }
        if (_change == null)
        {
            _change = c;
            _elapsed = 0;
            StarsShown = 0;
            for (int i = 0; i < stars.Length; i++)
            {
                bool heldBefore = i < c.Before.Stars;
                stars[i].Value = heldBefore ? Filled : Empty;
                stars[i].Color = heldBefore ? held : empty;
            }
            newBestBadge?.SetActive(false);
            assistedMark?.SetActive(false);
        }

        _elapsed += Time.deltaTime;
        while (StarsShown < c.RunStars && StarsShown < stars.Length && _elapsed >= firstDelay + StarsShown * interval)
        {
            var star = stars[StarsShown];
            star.Value = Filled;
            star.Color = earned;
            Tween.PunchScale(star.GameObject, new Vector3(0.6f, 0.6f, 0), s_pop);
            SoundsAndSfxHandler.StarEarnedSFXPlay();
            StarsShown++;
        }
        if (c.NewBest && newBestBadge != null && !newBestBadge.ActiveSelf && _elapsed >= firstDelay + c.RunStars * interval)
        {
            newBestBadge.SetActive(true);
            assistedMark?.SetActive(c.After.Assisted);
            Tween.PunchScale(newBestBadge, new Vector3(0.3f, 0.3f, 0), s_pop);
        }
    }
}
