namespace Lumorra.Game.Menus;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>The player's words on the options page, from the texts catalogue ("options.*").</summary>
public static class OptionTexts
{
    public static string Title => Texts.Get("options.title");
    public static string OpenButton => Texts.Get("options.open");
    public static string On => Texts.Get("options.on");
    public static string Off => Texts.Get("options.off");
    public static string PressAKey => Texts.Get("options.pressAKey");
    public static string Cancelled => Texts.Get("options.cancelled");
    public static string Refused => Texts.Get("options.refused");
    public static string Swapped => Texts.Get("options.swapped");

    /// <summary>An option's label: the text "option." and its name ("option.volumeMusic").</summary>
    public static string Label(OptionId id) => Texts.Get(LabelIds[(int)id]);

    static readonly string[] LabelIds = Enum.GetValues<OptionId>().Select(i => "option." + i).ToArray();

    /// <summary>How a value reads on the page.</summary>
    public static string Value(OptionDef d, int value) => d.Kind switch
    {
        OptionKind.Switch => value == 1 ? On : Off,
        OptionKind.Choice when d.Id == OptionId.colorVision => Texts.Get(value switch
        {
            1 => "options.protan", 2 => "options.deutan", 3 => "options.tritan", _ => "options.normal",
        }),
        OptionKind.Key => KeyNames.Shown(KeyNames.FromCode(value)),
        _ => GameOptions.Show(d, value),
    };
}

/// <summary>
/// The options page: one row per option with its current value; the arrows beside a value step it, a switch or
/// key row is one control. A change takes effect and is stored at once. A key row waits for the next key: Esc
/// cancels, a key another action holds is swapped, and a key the game keeps is refused with its reason on the page.
/// </summary>
public sealed class OptionsPage : Behaviour
{
    public GameObject? panel;
    /// <summary>The value text of each option, by <see cref="OptionId"/>.</summary>
    public Text?[] valueTxts = new Text?[GameOptions.All.Count];
    /// <summary>The line under the rows: what the key row waits for, or why a key was refused.</summary>
    public Text? messageTxt;

    OptionId? _capturing;
    bool _releaseKeys;
    static OptionsPage? _mainInstance;

    /// <summary>The options page; none until the game scene is built.</summary>
    public static OptionsPage? _instance => SceneSingleton.Optional(ref _mainInstance);

    /// <summary>The option whose key row is waiting for a key, if any.</summary>
    public OptionId? Capturing => _capturing;

    protected override void Start() => Refresh();

    public void OptionsShowBtnFunc()
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        if (messageTxt != null) messageTxt.Value = "";
        Refresh();
        panel?.SetActive(true);
    }

    public void OptionsHideBtnFunc()
    {
        SoundsAndSfxHandler.CloseBtnSFXPlay();
        EndCapture();
        panel?.SetActive(false);
    }

    /// <summary>One step of an option up (+1) or down (−1); a switch flips, a key row starts waiting for a key.</summary>
    public void OptionStepBtnFunc(OptionId id, int direction)
    {
        var d = GameOptions.Def(id);
        if (d.Kind == OptionKind.Key) { StartCapture(id); return; }
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        GameOptions.TrySet(id, GameOptions.Stepped(id, direction), out _);
        if (messageTxt != null) messageTxt.Value = "";
        Refresh();
    }

    void StartCapture(OptionId id)
    {
        SoundsAndSfxHandler.ButtonClickSFXPlay();
        _capturing = id;
        GameOptions.CapturingKey = true;
        UiSystem.Of(Runtime).KeysCaptured = true;
        if (messageTxt != null) messageTxt.Value = OptionTexts.PressAKey;
        Refresh();
    }

    void EndCapture()
    {
        _capturing = null;
        // The key that ended it still goes down this frame: the menus and the shell hear keys again from the next one.
        _releaseKeys = true;
    }

    /// <summary>Canvas units a drag across a value goes for one step.</summary>
    public const float DragStep = 60f;
    int _dragging = -1;
    float _dragFrom;

    /// <summary>A drag sideways across a number or choice steps it: right up, left down, one step every <see cref="DragStep"/>.</summary>
    void DragValues()
    {
        var input = Runtime.Input;
        if (!input.PrimaryHeld) { _dragging = -1; return; }
        if (input.PrimaryPressed)
        {
            _dragging = -1;
            foreach (var d in GameOptions.All)
            {
                if (d.Kind is not (OptionKind.Range or OptionKind.Choice)) continue;
                var rt = valueTxts[(int)d.Id]?.GetComponent<RectTransform>();
                var canvas = rt?.Canvas;
                if (rt == null || canvas == null || !rt.GameObject.ActiveInHierarchy) continue;
                var p = canvas.ScreenToCanvas(input.PointerPosition);
                if (!rt.WorldRect.Contains(p) || !ScrollRect.VisibleAt(rt, p)) continue;
                _dragging = (int)d.Id;
                _dragFrom = p.X;
            }
            return;
        }
        if (_dragging < 0) return;
        var text = valueTxts[_dragging];
        var c = text?.GetComponent<RectTransform>()?.Canvas;
        if (c == null) return;
        float x = c.ScreenToCanvas(input.PointerPosition).X;
        while (x - _dragFrom >= DragStep) { _dragFrom += DragStep; OptionStepBtnFunc((OptionId)_dragging, +1); }
        while (_dragFrom - x >= DragStep) { _dragFrom -= DragStep; OptionStepBtnFunc((OptionId)_dragging, -1); }
    }

    protected override void Update()
    {
        if (panel != null && panel.ActiveInHierarchy) DragValues();
        if (_releaseKeys)
        {
            _releaseKeys = false;
            if (_capturing == null)
            {
                UiSystem.Of(Runtime).KeysCaptured = false;
                GameOptions.CapturingKey = false;
            }
        }
        if (_capturing is not { } id) return;
        var down = Runtime.Input.KeysDown;
        if (down.Count == 0) return;
        var before = KeyNames.FromCode(GameOptions.Get(id));
        if (down.Contains(Key.Escape) || down.Contains(Key.PadB))
        {
            SoundsAndSfxHandler.CloseBtnSFXPlay();
            EndCapture();
            Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, OptionTexts.Cancelled, KeyNames.Shown(before)));
            return;
        }
        var key = FirstKey(down);
        if (key == Key.None) return; // pad buttons and the like: keep waiting
        var holder = HolderOf(key, id);
        string message;
        if (GameOptions.TrySet(id, KeyNames.Code(key), out var problem))
        {
            SoundsAndSfxHandler.ButtonClickSFXPlay();
            message = holder is { } other
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, OptionTexts.Swapped, OptionTexts.Label(id), KeyNames.Shown(key), OptionTexts.Label(other), KeyNames.Shown(before))
                : "";
        }
        else
        {
            SoundsAndSfxHandler.NotEnoughCoinsSFXPlay();
            message = string.Format(System.Globalization.CultureInfo.InvariantCulture, OptionTexts.Refused, problem ?? "", KeyNames.Shown(before));
        }
        EndCapture();
        Say(message);
    }

    void Say(string text)
    {
        if (messageTxt != null) messageTxt.Value = text;
        Refresh();
    }

    static Key FirstKey(IReadOnlySet<Key> down)
    {
        foreach (var k in down)
        {
            if (k >= Key.PadA) continue;
            return KeyNames.Code(k) != 0 ? k : Key.None;
        }
        return Key.None;
    }

    static OptionId? HolderOf(Key key, OptionId except)
    {
        foreach (var d in GameOptions.All)
            if (d.Kind == OptionKind.Key && d.Id != except && GameOptions.Get(d.Id) == KeyNames.Code(key)) return d.Id;
        return null;
    }

    /// <summary>Shows every option's current value.</summary>
    public void Refresh()
    {
        foreach (var d in GameOptions.All)
        {
            var t = valueTxts[(int)d.Id];
            if (t == null) continue;
            t.Value = _capturing == d.Id ? "…" : OptionTexts.Value(d, GameOptions.Get(d.Id));
        }
    }

    protected override void OnDestroy()
    {
        if (_capturing == null && !_releaseKeys) return;
        GameOptions.CapturingKey = false;
        _capturing = null;
        if (Runtime.HasCurrent) UiSystem.Of(Runtime).KeysCaptured = false;
    }

    /// <summary>Forgets the instance found (a fresh process has none); the next use finds the running one.</summary>
    internal static void ForgetInstance() => _mainInstance = null;
}
