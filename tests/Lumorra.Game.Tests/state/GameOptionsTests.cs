/*
 * Drives GameOptions through launches that are simulated in one process. Host resets the statics,
 * wires a settings store and optional launch config into a headless runtime and makes that runtime
 * current; the test then calls GameOptions.Load, which turns stored and given values into option
 * values. The store object is the only thing a test carries from one launch to the next, so
 * handing the same store to Host twice stands for a restart. Results are read back from three
 * places: the option itself, the store, and the runtime's log lines.
 */
namespace Lumorra.Game.Tests.State;

/// <summary>The options model: what a stored or given value turns into, key bindings, and what the systems hear.</summary>
public class GameOptionsTests : GameTestBase
{
    /// <summary>
    /// Load is left to the caller, so a test can look at the options between the reset and the
    /// load. The caller also owns the returned host and disposes it.
    /// </summary>
    static HeadlessHost Host(MemorySettingsStore store, Dictionary<string, string>? config = null)
    {
        GameStatics.Reset(); // each host is a launch
        var services = new DeviceServices { Settings = store, SystemInfo = new FixedSystemInfo(), Config = config ?? new(StringComparer.Ordinal) };
        var host = new HeadlessHost(new RuntimeOptions { Services = services });
        host.Runtime.MakeCurrent();
        return host;
    }

    /// <summary>
    /// A value that does not fit becomes the option's default and is not moved to the nearest legal
    /// value: -10 for volumeMusic reads as 100, not 0, and 85 for gameSpeed reads as 100, not 80 or
    /// 90.
    /// </summary>
    public static TheoryData<string, int, int> StoredValues() => new()
    {
        // name, stored, read back
        { "volumeMusic", 70, 70 },
        { "volumeMusic", 101, 100 },
        { "volumeMusic", -10, 100 },
        { "gameSpeed", 70, 70 },
        { "gameSpeed", 85, 100 },
        { "dragRange", 15, 15 },
        { "dragRange", 66, 33 },
        { "invertDrag", 1, 1 },
        { "invertDrag", 2, 0 },
        { "colorVision", 3, 3 },
        { "colorVision", 4, 0 },
        { "textScale", 150, 150 },
        { "textScale", 200, 100 },
        { "keyGrow", 'W', 'W' },
        { "keyGrow", 12345, 265 },
    };

    /// <summary>
    /// Rows where stored and expected are equal stand for values that fit, and the test derives the
    /// expected number of log lines from that: 0 for 70 read as 70, 1 for 85 read as 100. A row for
    /// a damaged value must therefore never use the default itself as the stored number.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_is_read_when_it_fits_and_is_the_default_with_one_line_when_not(string name, int stored, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt(name, stored);
        using var host = Host(store);
        GameOptions.Load(host.Runtime);
        var d = GameOptions.Find(name)!;
        Assert.Equal(expected, GameOptions.Get(d.Id));
        int lines = host.Runtime.Log.Lines.Count(l => l.Contains($"\"{name}\""));
        Assert.Equal(stored == expected ? 0 : 1, lines);
        // The damaged value stays stored until the option changes.
        Assert.Equal(stored, store.GetInt(name));
    }

    [Fact]
    public void Every_option_survives_a_restart_and_reaches_its_system()
    {
        var store = new MemorySettingsStore();
        using (var first = Host(store))
        {
            GameOptions.Load(first.Runtime);
            Assert.True(GameOptions.TrySet(OptionId.volumeEffects, 40, out _));
            Assert.True(GameOptions.TrySet(OptionId.volumeInterface, 0, out _));
            Assert.True(GameOptions.TrySet(OptionId.gameSpeed, 80, out _));
            Assert.True(GameOptions.TrySet(OptionId.textScale, 125, out _));
            Assert.True(GameOptions.TrySet(OptionId.keyPause, KeyNames.Code(Key.P), out _));
            // A refused value leaves the option alone, so the 80 set above is what the second
            // launch finds, and the reason lists the speeds that can be chosen.
            Assert.False(GameOptions.TrySet(OptionId.gameSpeed, 50, out var why));
            Assert.Contains("100, 90, 80, 70", why);
        }
        using var second = Host(store);
        // Host has reset the options and nothing is loaded yet, so the 40 in the store does not
        // show. Without this check, a value left over in a static could pass for one read from the
        // store.
        Assert.Equal(100, GameOptions.Get(OptionId.volumeEffects)); // reset before loading
        GameOptions.Load(second.Runtime);
        Assert.Equal(40, GameOptions.Get(OptionId.volumeEffects));
        Assert.Equal(Key.P, GameOptions.PauseKey);
        var rt = second.Runtime;
        // Options hold whole percentages while the systems take factors: 40 becomes 0.4, 80
        // becomes 0.8 and 125 becomes 1.25.
        Assert.Equal(0.4f, SfxPlayer.Of(rt).BusVolume(SoundBus.Effects));
        Assert.Equal(0f, SfxPlayer.Of(rt).BusVolume(SoundBus.Interface));
        Assert.Equal(0.8f, rt.Time.GameSpeed);
        Assert.Equal(1.25f, UiSystem.Of(rt).TextScale);
        Assert.DoesNotContain(rt.Log.Lines, l => l.Contains("Stored"));
    }

    [Fact]
    public void A_command_line_value_applies_for_the_run_only_and_a_bad_one_is_a_line()
    {
        var store = new MemorySettingsStore();
        store.SetInt("gameSpeed", 90);
        // Config values are text and may be numbers, choice names or on/off words. "Banana" names
        // no key, so keyGrow keeps its default, Up, and the log gets a line quoting the setting.
        var config = new Dictionary<string, string>(StringComparer.Ordinal) { ["gameSpeed"] = "70", ["colorVision"] = "deutan", ["keyGrow"] = "Banana", ["reduceMotion"] = "on" };
        using var host = Host(store, config);
        GameOptions.Load(host.Runtime);
        Assert.Equal(70, GameOptions.Get(OptionId.gameSpeed));
        Assert.True(GameOptions.IsOverridden(OptionId.gameSpeed));
        Assert.Equal(ColorVision.deutan, GameOptions.ColorVision);
        Assert.True(GameOptions.ReduceMotion);
        Assert.Equal(Key.Up, GameOptions.GrowKey);
        Assert.Single(host.Runtime.Log.Lines, l => l.Contains("--set keyGrow=Banana"));
        // The override wins for this run (70), but the player's own 90 is still in the store for
        // the next launch.
        Assert.Equal(90, store.GetInt("gameSpeed"));
    }

    /// <summary>
    /// Taking a key that another action holds swaps the two keys, provided the other action may
    /// have the key given up. Up for keyPause fails on that second condition: the swap would hand
    /// Esc to Grow, which the Escape row shows is refused.
    /// </summary>
    public static TheoryData<OptionId, Key, bool, string?> Bindings() => new()
    {
        // option, new key, taken, reason shown
        { OptionId.keyGrow, Key.W, true, null },
        { OptionId.keyGrow, Key.Down, true, null },          // shrink's key: swapped
        { OptionId.keyGrow, Key.F11, false, "F11 is the full-screen key" },
        { OptionId.keyGrow, Key.Escape, false, "Esc goes back and cancels" },
        { OptionId.keyShrink, Key.Enter, false, "Enter presses the control in focus" },
        { OptionId.keyShrink, Key.F3, false, "F3 shows the frame rate" },
        { OptionId.keyPause, Key.Up, false, "Up belongs to Grow key, and Esc goes back and cancels" },
        { OptionId.keyFullscreen, Key.F10, true, null },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_key_binding_is_taken_swapped_or_refused_with_its_reason(OptionId id, Key key, bool taken, string? reason)
    {
        var store = new MemorySettingsStore();
        using var host = Host(store);
        GameOptions.Load(host.Runtime);
        var before = KeyNames.FromCode(GameOptions.Get(id));
        // Has to be looked up before TrySet, because a swap changes who holds the key. It is null
        // when no other key option uses it, as with W.
        var holder = GameOptions.All.FirstOrDefault(d => d.Kind == OptionKind.Key && d.Id != id && GameOptions.Get(d.Id) == KeyNames.Code(key));
        Assert.Equal(taken, GameOptions.TrySet(id, KeyNames.Code(key), out var problem));
        Assert.Equal(reason, problem);
        Assert.Equal(taken ? key : before, KeyNames.FromCode(GameOptions.Get(id)));
        if (taken)
        {
            Assert.Equal(KeyNames.Code(key), store.GetInt(GameOptions.Def(id).Name));
            // In a swap the other action ends up with the key this one had before: Grow takes Down
            // and Shrink gets Up.
            if (holder != null) Assert.Equal(before, KeyNames.FromCode(GameOptions.Get(holder.Id)));
        }
        else Assert.False(store.HasKey(GameOptions.Def(id).Name));
    }

    /// <summary>
    /// F11 is refused for Grow only while full screen holds it; the order of the two TrySet calls
    /// is what makes the second one succeed.
    /// </summary>
    [Fact]
    public void F11_is_free_for_another_action_once_full_screen_moved()
    {
        using var host = Host(new MemorySettingsStore());
        GameOptions.Load(host.Runtime);
        Assert.True(GameOptions.TrySet(OptionId.keyFullscreen, KeyNames.Code(Key.F10), out _));
        Assert.True(GameOptions.TrySet(OptionId.keyGrow, KeyNames.Code(Key.F11), out _));
        Assert.Equal(Key.F11, GameOptions.GrowKey);
    }

    [Fact]
    public void Key_names_and_codes_go_both_ways_for_every_key_a_player_can_bind()
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            // Relies on the order of the Key enum: values from PadA upward are left out, so a
            // keyboard key added after PadA would go untested here.
            if (k == Key.None || k >= Key.PadA) continue;
            int code = KeyNames.Code(k);
            Assert.NotEqual(0, code);
            Assert.Equal(k, KeyNames.FromCode(code));
            Assert.Equal(k, KeyNames.FromName(KeyNames.Name(k)));
        }
        Assert.Equal(Key.None, KeyNames.FromName("Banana"));
    }

    [Fact]
    public void Steps_hold_at_the_ends_of_a_range_and_go_round_a_choice()
    {
        using var host = Host(new MemorySettingsStore());
        GameOptions.Load(host.Runtime);
        // A range stops at its end: 100 plus one step stays 100.
        Assert.Equal(100, GameOptions.Stepped(OptionId.volumeMusic, +1));
        Assert.Equal(90, GameOptions.Stepped(OptionId.volumeMusic, -1));
        // The default of 33 lies off the grid of fives, so a step goes to the next multiple in its
        // direction, 35 or 30, and not to 38 or 28.
        Assert.Equal(35, GameOptions.Stepped(OptionId.dragRange, +1));
        Assert.Equal(30, GameOptions.Stepped(OptionId.dragRange, -1));
        // The speeds are listed as 100, 90, 80, 70, so +1 from 100 gives 90 and -1 goes round to
        // 70. Getting 70 after the call above also shows that Stepped only works out a value: had
        // it set 90, one step back would give 100.
        Assert.Equal(90, GameOptions.Stepped(OptionId.gameSpeed, +1));
        Assert.Equal(70, GameOptions.Stepped(OptionId.gameSpeed, -1));
        Assert.Equal(1, GameOptions.Stepped(OptionId.holdToGrow, +1));
    }
}
