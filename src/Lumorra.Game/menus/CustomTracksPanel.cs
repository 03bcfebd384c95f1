namespace Lumorra.Game.Menus;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The level map's CUSTOM tab: the player's own tracks (the editor saves them in the data folder's
/// <c>levels/</c>), one row each, a playable one played like any level, one with problems listed with its first
/// problem and never loaded. The folder is read and every track checked on a worker thread when the tab opens,
/// and the rows are made a few per frame, so that a folder of hundreds of tracks costs the map no long frame.
/// </summary>
public sealed class CustomTracksPanel : Behaviour
{
    /// <summary>The player's tracks folder, set by the desktop when the game starts; null when there is none.</summary>
    public static string? Folder;

    const int RowsPerFrame = 4;
    public const float RowPitch = 124, RowWidth = 880, RowHeight = 112;

    public GameObject? levelsView, customView;
    public RectTransform? customContent;
    public Text? customStatusTxt;
    public Image? levelsTabImage, customTabImage;

    Task<(IReadOnlyList<CustomTrack> Tracks, int Overflow, string? Problem)>? _listing;
    IReadOnlyList<CustomTrack> _tracks = Array.Empty<CustomTrack>();
    readonly List<GameObject> _rows = new();
    int _built;
    bool _chosen;

    /// <summary>Whether the custom list is the one showing.</summary>
    public bool ShowingCustom => customView != null && customView.ActiveSelf;
    /// <summary>True while the folder is being read and checked.</summary>
    public bool Listing => _listing != null || _built < _tracks.Count;
    public IReadOnlyList<CustomTrack> Tracks => _tracks;
    public IReadOnlyList<GameObject> Rows => _rows;

    public void ShowLevels()
    {
        levelsView?.SetActive(true);
        customView?.SetActive(false);
        Tabs();
    }

    public void ShowCustom()
    {
        levelsView?.SetActive(false);
        customView?.SetActive(true);
        Tabs();
        Refresh();
    }

    void Tabs()
    {
        bool custom = ShowingCustom;
        if (levelsTabImage != null) levelsTabImage.Color = custom ? GamePalette.Ink.WithAlpha(0.12f) : GamePalette.Rose;
        if (customTabImage != null) customTabImage.Color = custom ? GamePalette.Rose : GamePalette.Ink.WithAlpha(0.12f);
    }

    /// <summary>Reads the folder again (each track checked off the frame) and rebuilds the list.</summary>
    public void Refresh()
    {
        foreach (var row in _rows) Objects.Destroy(row);
        _rows.Clear();
        _tracks = Array.Empty<CustomTrack>();
        _built = 0;
        if (customStatusTxt != null) customStatusTxt.Value = Texts.Get("levels.customChecking");
        var folder = Folder;
        if (folder == null)
        {
            _listing = null;
            if (customStatusTxt != null) customStatusTxt.Value = Texts.Get("levels.customEmpty");
            return;
        }
        _listing = Task.Run(() =>
        {
            var list = CustomTracks.List(folder, out int overflow, out var problem);
            return (list, overflow, problem);
        });
    }

    protected override void OnDisable() => _chosen = false;

    protected override void Update()
    {
        if (_listing is { IsCompleted: true } done)
        {
            _listing = null;
            var (tracks, overflow, problem) = done.IsCompletedSuccessfully ? done.Result : (Array.Empty<CustomTrack>(), 0, done.Exception?.InnerException?.Message);
            _tracks = tracks;
            if (customContent != null) customContent.SizeDelta = new Vector2(customContent.SizeDelta.X, 30 + tracks.Count * RowPitch + 30);
            if (customStatusTxt != null)
                customStatusTxt.Value = problem ?? (tracks.Count == 0 ? Texts.Get("levels.customEmpty")
                    : overflow > 0 ? Texts.Format("levels.customMore", Texts.Number(overflow)) : "");
        }
        for (int n = 0; n < RowsPerFrame && _built < _tracks.Count && customContent != null; n++, _built++)
            _rows.Add(Row(_built, _tracks[_built]));
    }

    GameObject Row(int i, CustomTrack t)
    {
        var at = new Vector2(0, -(30 + i * RowPitch + RowHeight / 2));
        var tile = UiKit.Panel("CustomTrack" + i, customContent!.Transform, new Vector2(0.5f, 1), at, new Vector2(RowWidth, RowHeight), t.Playable ? Color.FromHex("#FFF1E0") : Color.FromHex("#EEEAF5"), 36);
        var name = UiKit.Label("CustomTrackName" + i, tile.Transform, t.Name, new Vector2(0, 0.5f), new Vector2(330, t.Playable ? 20 : 30), new Vector2(620, 50), 46, GamePalette.Ink, TextAnchor.MiddleLeft);
        name.ShrinkToFit = true;
        var info = t.Playable ? t.FileName + "   " + RecordTexts.StarLine(LevelRecords.Read(LevelRecords.CustomId(t.FileName)).Stars) : Texts.Format("levels.customNotPlayable", t.Problem ?? "");
        // A problem is a sentence: it wraps onto two lines under the name instead of shrinking to a hairline.
        var line = t.Playable
            ? UiKit.Label("CustomTrackInfo" + i, tile.Transform, info, new Vector2(0, 0.5f), new Vector2(330, -28), new Vector2(620, 40), 28, GamePalette.Ink.WithAlpha(0.6f), TextAnchor.MiddleLeft)
            : UiKit.Label("CustomTrackInfo" + i, tile.Transform, info, new Vector2(0, 0.5f), new Vector2(430, -22), new Vector2(820, 64), 26, Color.FromHex("#C1121F"), TextAnchor.MiddleLeft);
        line.ShrinkToFit = t.Playable;
        if (t.Playable)
        {
            var play = UiKit.Button("CustomTrackPlay" + i, tile.Transform, Texts.Get("levels.customPlay"), new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(180, 80), GamePalette.Rose, Color.White, 40);
            play.OnClick.AddListener(() => Play(t));
        }
        return tile.GameObject;
    }

    /// <summary>Plays a custom track: the game scene reloads with it in place of the level number's track.</summary>
    public void Play(CustomTrack track)
    {
        if (_chosen || !track.Playable || GameplayManager._instance is not { } gm) return;
        var template = CustomTracks.Template(track);
        if (template == null) return;
        _chosen = true;
        StaticChecks.customLevelTemplate = template;
        StaticChecks.customTrack = track;
        StartCoroutine(gm.LoadSceneCustom(0));
    }
}
