namespace Lumorra.Game.State;

/// <summary>How an option's value is chosen and stored.</summary>
public enum OptionKind
{
    /// <summary>A whole number from <see cref="OptionDef.Min"/> to <see cref="OptionDef.Max"/>, changed by <see cref="OptionDef.Step"/>.</summary>
    Range,
    /// <summary>One of <see cref="OptionDef.Values"/>, shown by its label.</summary>
    Choice,
    /// <summary>0 or 1.</summary>
    Switch,
    /// <summary>A key (stored as its <see cref="KeyNames"/> code, given and shown by name).</summary>
    Key,
}

/// <summary>One option: its name (the stored key and the <c>--set</c> name), kind, range and default.</summary>
public sealed class OptionDef
{
    public required OptionId Id { get; init; }
    public required string Name { get; init; }
    public required OptionKind Kind { get; init; }
    public required int Default { get; init; }
    public int Min { get; init; }
    public int Max { get; init; } = 1;
    public int Step { get; init; } = 1;
    /// <summary>The allowed values of a choice, in the order the page steps through them.</summary>
    public int[] Values { get; init; } = [];
    /// <summary>The names a choice is given and shown by (same order as <see cref="Values"/>); empty for numbers.</summary>
    public string[] Labels { get; init; } = [];
    /// <summary>Unit shown after a number ("%").</summary>
    public string Unit { get; init; } = "";

    public bool IsValid(int value) => Kind switch
    {
        OptionKind.Range => value >= Min && value <= Max,
        OptionKind.Choice => Array.IndexOf(Values, value) >= 0,
        OptionKind.Switch => value is 0 or 1,
        OptionKind.Key => KeyNames.FromCode(value) != Engine.Core.Key.None,
        _ => false,
    };
}

/// <summary>The options, by number (their order on the page).</summary>
public enum OptionId
{
    volumeEffects, volumeMusic, volumeInterface, haptics, gameSpeed, dragRange, invertDrag, holdToGrow,
    reduceMotion, colorVision, textScale, ghost, keyGrow, keyShrink, keyPause, keyFullscreen,
}

/// <summary>The colour-vision palettes.</summary>
public enum ColorVision { normal, protan, deutan, tritan }

/// <summary>
/// The player's options: one model that the options page, the command line (<c>--set NAME=VALUE</c>), drive's
/// <c>services.settings</c> and the systems that use them all read. Each is stored under its own name in the
/// settings store the moment it changes. A stored value out of range or of the wrong kind is replaced by the
/// default with one log line (the store keeps it until the option changes); a <c>--set</c> value applies to this
/// run only and is not stored.
/// </summary>
public static class GameOptions
{
    static readonly OptionDef[] s_all =
    [
        Range(OptionId.volumeEffects, 0, 100, 10, 100, "%"),
        Range(OptionId.volumeMusic, 0, 100, 10, 100, "%"),
        Range(OptionId.volumeInterface, 0, 100, 10, 100, "%"),
        Range(OptionId.haptics, 0, 100, 10, 100, "%"),
        new() { Id = OptionId.gameSpeed, Name = nameof(OptionId.gameSpeed), Kind = OptionKind.Choice, Default = 100, Values = [100, 90, 80, 70], Unit = "%" },
        Range(OptionId.dragRange, 15, 65, 5, 33, "%"),
        Switch(OptionId.invertDrag),
        Switch(OptionId.holdToGrow),
        Switch(OptionId.reduceMotion),
        new() { Id = OptionId.colorVision, Name = nameof(OptionId.colorVision), Kind = OptionKind.Choice, Default = 0, Values = [0, 1, 2, 3], Labels = ["normal", "protan", "deutan", "tritan"] },
        new() { Id = OptionId.textScale, Name = nameof(OptionId.textScale), Kind = OptionKind.Choice, Default = 100, Values = [100, 125, 150], Unit = "%" },
        // The ghost of the level's best run rides beside the ring (1) or stays away (0).
        new() { Id = OptionId.ghost, Name = nameof(OptionId.ghost), Kind = OptionKind.Switch, Default = 1 },
        KeyOption(OptionId.keyGrow, Key.Up),
        KeyOption(OptionId.keyShrink, Key.Down),
        KeyOption(OptionId.keyPause, Key.Escape),
        KeyOption(OptionId.keyFullscreen, Key.F11),
    ];

    static readonly int[] s_values = Defaults();
    static readonly bool[] s_overridden = new bool[s_all.Length];

    public static IReadOnlyList<OptionDef> All => s_all;

    /// <summary>True while the options page waits for the key to bind: the keys then mean nothing else.</summary>
    public static bool CapturingKey { get; set; }
    public static OptionDef Def(OptionId id) => s_all[(int)id];

    /// <summary>The option of that name, or null.</summary>
    public static OptionDef? Find(string name)
    {
        foreach (var d in s_all) if (string.Equals(d.Name, name, StringComparison.Ordinal)) return d;
        return null;
    }

    public static int Get(OptionId id) => s_values[(int)id];

    // What the systems read, by name.
    public static float VolumeEffects => s_values[(int)OptionId.volumeEffects] / 100f;
    public static float VolumeMusic => s_values[(int)OptionId.volumeMusic] / 100f;
    public static float VolumeInterface => s_values[(int)OptionId.volumeInterface] / 100f;
    public static float Haptics => s_values[(int)OptionId.haptics] / 100f;
    public static float GameSpeed => s_values[(int)OptionId.gameSpeed] / 100f;
    public static float DragRange => s_values[(int)OptionId.dragRange] / 100f;
    public static bool InvertDrag => s_values[(int)OptionId.invertDrag] == 1;
    public static bool HoldToGrow => s_values[(int)OptionId.holdToGrow] == 1;
    public static bool ReduceMotion => s_values[(int)OptionId.reduceMotion] == 1;
    public static ColorVision ColorVision => (ColorVision)s_values[(int)OptionId.colorVision];
    public static float TextScale => s_values[(int)OptionId.textScale] / 100f;
    public static Key GrowKey => KeyNames.FromCode(s_values[(int)OptionId.keyGrow]);
    public static Key ShrinkKey => KeyNames.FromCode(s_values[(int)OptionId.keyShrink]);
    public static Key PauseKey => KeyNames.FromCode(s_values[(int)OptionId.keyPause]);
    public static Key FullscreenKey => KeyNames.FromCode(s_values[(int)OptionId.keyFullscreen]);
    /// <summary>True when the run's records carry the slower-speed mark.</summary>
    public static bool BelowFullSpeed => s_values[(int)OptionId.gameSpeed] < 100;

    /// <summary>Every option back to its default (tests, a fresh in-process run).</summary>
    public static void ResetToDefaults()
    {
        for (int i = 0; i < s_all.Length; i++) { s_values[i] = s_all[i].Default; s_overridden[i] = false; }
        CapturingKey = false;
    }

    /// <summary>
    /// Reads every option from the store (a bad stored value: the default and one log line), then the command
    /// line's <c>--set</c> values for this run (a bad one: ignored with one log line), and applies them.
    /// </summary>
    public static void Load(Runtime rt)
    {
        var store = rt.Services.Settings;
        for (int i = 0; i < s_all.Length; i++)
        {
            var d = s_all[i];
            s_overridden[i] = false;
            s_values[i] = d.Default;
            if (!store.HasKey(d.Name)) continue;
            int v = store.GetInt(d.Name, d.Default);
            if (d.IsValid(v)) s_values[i] = v;
            else rt.Log.Warn($"Stored \"{d.Name}\" = {v} is not {Expected(d)}; using {Show(d, d.Default)}.");
        }
        foreach (var d in s_all)
        {
            if (!rt.Services.Config.TryGetValue(d.Name, out var text)) continue;
            if (TryParse(d, text, out int v, out var why)) { s_values[(int)d.Id] = v; s_overridden[(int)d.Id] = true; }
            else rt.Log.Warn($"--set {d.Name}={text}: {why}; keeping {Show(d, s_values[(int)d.Id])}.");
        }
        Apply(rt);
    }

    /// <summary>
    /// Sets an option, stores it and applies it at once. False (and nothing changes) for a value the option does not
    /// take, or a key the game keeps for itself; <paramref name="problem"/> then says why in the player's words.
    /// Binding a key another key option holds swaps the two.
    /// </summary>
    public static bool TrySet(OptionId id, int value, out string? problem)
    {
        var d = Def(id);
        problem = null;
        if (!d.IsValid(value)) { problem = $"{d.Name} takes {Expected(d)}"; return false; }
        if (d.Kind == OptionKind.Key)
        {
            var key = KeyNames.FromCode(value);
            var reserved = ReservedReason(key, id);
            if (reserved != null) { problem = reserved; return false; }
            // A key another action holds is swapped: that action takes this one's old key, if it may.
            for (int i = 0; i < s_all.Length; i++)
            {
                if (i == (int)id || s_all[i].Kind != OptionKind.Key || s_values[i] != value) continue;
                var old = KeyNames.FromCode(s_values[(int)id]);
                var why = old == Key.Escape && (OptionId)i != OptionId.keyPause ? Texts.Get("options.escKeeps") : null;
                if (why != null) { problem = Texts.Format("options.heldBy", KeyNames.Shown(key), OptionTexts.Label((OptionId)i), why); return false; }
                s_values[i] = s_values[(int)id];
                Store(s_all[i]);
            }
        }
        s_values[(int)id] = value;
        s_overridden[(int)id] = false;
        Store(d);
        if (Runtime.HasCurrent) Apply(Runtime.Current);
        return true;
    }

    static void Store(OptionDef d) { if (Runtime.HasCurrent) PlayerPrefs.SetInt(d.Name, s_values[(int)d.Id]); }

    /// <summary>The next value one step up (+1) or down (−1), held at the ends for numbers and going round for choices.</summary>
    public static int Stepped(OptionId id, int direction)
    {
        var d = Def(id);
        int v = s_values[(int)id];
        switch (d.Kind)
        {
            case OptionKind.Range:
                int next = direction > 0 ? (v / d.Step + 1) * d.Step : ((v + d.Step - 1) / d.Step - 1) * d.Step;
                return Math.Clamp(next, d.Min, d.Max);
            case OptionKind.Choice:
                int at = Array.IndexOf(d.Values, v);
                int n = d.Values.Length;
                return d.Values[((at < 0 ? 0 : at) + (direction > 0 ? 1 : n - 1)) % n];
            case OptionKind.Switch: return 1 - v;
            default: return v;
        }
    }

    /// <summary>
    /// Why a key cannot take an action, or null: Enter presses the control in focus, Tab moves the focus, F3 shows the
    /// frame rate, Esc goes back (it may only pause), and the full-screen key (F11 unless rebound) stays full screen.
    /// </summary>
    public static string? ReservedReason(Key key, OptionId forOption)
    {
        switch (key)
        {
            case Key.None: return Texts.Get("options.noSuchKey");
            case Key.Enter: return Texts.Get("options.enterKeeps");
            case Key.Tab: return Texts.Get("options.tabKeeps");
            case Key.F3: return Texts.Get("options.f3Keeps");
            case Key.Escape when forOption != OptionId.keyPause: return Texts.Get("options.escKeeps");
        }
        if (forOption != OptionId.keyFullscreen && key == FullscreenKey) return Texts.Format("options.fullscreenKeeps", KeyNames.Shown(key));
        return null;
    }

    /// <summary>Parses a value as given on the command line or typed: numbers, a choice's label, 0/1/on/off, a key's name.</summary>
    public static bool TryParse(OptionDef d, string text, out int value, out string why)
    {
        value = 0;
        why = "";
        text = text.Trim();
        switch (d.Kind)
        {
            case OptionKind.Key:
                var key = KeyNames.FromName(text);
                if (key == Key.None) { why = $"\"{text}\" is not a key name"; return false; }
                var reserved = ReservedReason(key, d.Id);
                if (reserved != null) { why = reserved; return false; }
                value = KeyNames.Code(key);
                return true;
            case OptionKind.Switch:
                if (text is "on" or "true") text = "1";
                else if (text is "off" or "false") text = "0";
                break;
            case OptionKind.Choice when d.Labels.Length > 0:
                int at = Array.IndexOf(d.Labels, text);
                if (at >= 0) { value = d.Values[at]; return true; }
                break;
        }
        if (text.EndsWith('%')) text = text[..^1];
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value) || !d.IsValid(value))
        {
            why = $"takes {Expected(d)}";
            return false;
        }
        return true;
    }

    /// <summary>What an option takes, for messages.</summary>
    public static string Expected(OptionDef d) => d.Kind switch
    {
        OptionKind.Range => $"a whole number from {d.Min} to {d.Max}",
        OptionKind.Choice => "one of " + string.Join(", ", d.Labels.Length > 0 ? d.Labels : Array.ConvertAll(d.Values, v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        OptionKind.Switch => "0 or 1",
        _ => "a key name",
    };

    /// <summary>How a value reads (the page, the log, drive).</summary>
    public static string Show(OptionDef d, int value) => d.Kind switch
    {
        OptionKind.Choice when d.Labels.Length > 0 && Array.IndexOf(d.Values, value) is var at and >= 0 => d.Labels[at],
        OptionKind.Switch => value == 1 ? "on" : "off",
        OptionKind.Key => KeyNames.Name(KeyNames.FromCode(value)),
        _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + d.Unit,
    };

    public static bool IsOverridden(OptionId id) => s_overridden[(int)id];

    /// <summary>Hands every option to the system that uses it (volumes, game speed, text size); the rest are read where they act.</summary>
    public static void Apply(Runtime rt)
    {
        var sfx = SfxPlayer.Of(rt);
        sfx.SetBusVolume(SoundBus.Effects, VolumeEffects);
        sfx.SetBusVolume(SoundBus.Music, VolumeMusic);
        sfx.SetBusVolume(SoundBus.Interface, VolumeInterface);
        rt.Time.GameSpeed = GameSpeed;
        UiSystem.Of(rt).TextScale = TextScale;
        MotionComfort.Of(rt).Gentle = ReduceMotion;
        HazardPalette.Apply(ColorVision);
    }

    static int[] Defaults()
    {
        var v = new int[s_all.Length];
        for (int i = 0; i < v.Length; i++) v[i] = s_all[i].Default;
        return v;
    }

    static OptionDef Range(OptionId id, int min, int max, int step, int def, string unit) =>
        new() { Id = id, Name = id.ToString(), Kind = OptionKind.Range, Min = min, Max = max, Step = step, Default = def, Unit = unit };

    static OptionDef Switch(OptionId id) => new() { Id = id, Name = id.ToString(), Kind = OptionKind.Switch, Default = 0 };

    static OptionDef KeyOption(OptionId id, Key key) => new() { Id = id, Name = id.ToString(), Kind = OptionKind.Key, Default = KeyNames.Code(key) };
}

/// <summary>
/// Key names and the codes the store keeps them under. The store holds whole numbers only, so a key is kept as a
/// fixed code that never depends on the order of any list in the code: letters and digits as their character,
/// the others as the desktop keyboard library's key numbers (Space 32, Escape 256, Enter 257, F1 290 …).
/// </summary>
public static class KeyNames
{
    static readonly (Key Key, int Code, string Name)[] s_table = Build();

    static (Key, int, string)[] Build()
    {
        var list = new List<(Key, int, string)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, 'A' + i, ((char)('A' + i)).ToString()));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, '0' + i, ((char)('0' + i)).ToString()));
        list.Add((Key.Space, 32, "Space"));
        list.Add((Key.Escape, 256, "Esc"));
        list.Add((Key.Enter, 257, "Enter"));
        list.Add((Key.Tab, 258, "Tab"));
        list.Add((Key.Backspace, 259, "Backspace"));
        list.Add((Key.Right, 262, "Right"));
        list.Add((Key.Left, 263, "Left"));
        list.Add((Key.Down, 264, "Down"));
        list.Add((Key.Up, 265, "Up"));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, 290 + i, "F" + (i + 1)));
        return list.ToArray();
    }

    public static int Code(Key key)
    {
        foreach (var (k, c, _) in s_table) if (k == key) return c;
        return 0;
    }

    public static Key FromCode(int code)
    {
        foreach (var (k, c, _) in s_table) if (c == code) return k;
        return Key.None;
    }

    public static string Name(Key key)
    {
        foreach (var (k, _, n) in s_table) if (k == key) return n;
        return key.ToString();
    }

    /// <summary>A key as the options page shows it, in the language in use ("Esc", "Leertaste"); letters, digits and F keys as printed.</summary>
    public static string Shown(Key key)
    {
        string name = Name(key);
        string id = "key." + name;
        return Texts.EnglishCatalogue.Has(id) ? Texts.Get(id) : Texts.Format("key.printed", name);
    }

    /// <summary>A key by its name, any case; "Escape" and "Return" are taken too. None when there is no such key.</summary>
    public static Key FromName(string name)
    {
        if (string.Equals(name, "Escape", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        if (string.Equals(name, "Return", StringComparison.OrdinalIgnoreCase)) return Key.Enter;
        foreach (var (k, _, n) in s_table) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return k;
        return Key.None;
    }
}
