/*
 * Drives a headless game with JSON "key" and "step" commands sent to a DriveSession, and reads the
 * results straight from the runtime, the UI system and the game's statics. Small local functions
 * build on one another: Ok sends a command and checks the reply, Tap and Hold press keys, WaitFor
 * steps until a condition holds, and FocusTo walks the focus to a named control. The test is one
 * long sequence in which each stage starts from the screen the previous one left, so stages cannot
 * be reordered freely.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Game.Tests.Gameplay;

/// <summary>
/// The whole game without a pointer, through the automation interface's keys only: start level 1, play it to the
/// finish, take the next level, buy a skin, open the map and replay level 1; once with the keyboard, once with
/// the pad's buttons.
/// </summary>
public class KeysOnlyPlayTests : GameTestBase
{
    /// <summary>
    /// Grow and Shrink carry the same key names as Up and Down in both sets, so one key moves the
    /// focus in menus and sizes the ring in play.
    /// </summary>
    public sealed record Keys(string Up, string Down, string Left, string Right, string Press, string Back, string Grow, string Shrink);

    public static TheoryData<string> Inputs() => new() { "keyboard", "pad" };

    static Keys For(string input) => input == "pad"
        ? new Keys("PadUp", "PadDown", "PadLeft", "PadRight", "PadA", "PadB", "PadUp", "PadDown")
        : new Keys("Up", "Down", "Left", "Right", "Enter", "Escape", "Up", "Down");

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_level_is_played_and_finished_a_skin_bought_and_level_1_replayed_from_the_map_without_a_pointer(string input)
    {
        var k = For(input);
        var store = new MemorySettingsStore();
        // Set before the host opens, and used further down as the baseline that shows the level's
        // coins were added.
        store.SetInt(StoredKeys.totalCoins, 20000);
        var services = new DeviceServices { Settings = store, SystemInfo = new FixedSystemInfo() };
        using var host = new HeadlessHost(new RuntimeOptions { BuildList = GameBuild.BuildList, Services = services, Seed = 5 }).Open(0);
        var drive = new DriveSession(host, new DriveOptions { TypeAssemblies = [typeof(StaticChecks).Assembly] });
        var rt = host.Runtime;
        var ui = UiSystem.Of(rt);
        // Fails with the command and the full reply unless the reply says ok, so a rejected
        // command shows up where it was sent and not as a later puzzling state.
        JsonNode? Ok(string line)
        {
            var reply = JsonNode.Parse(drive.Execute(line))!;
            Assert.True(reply["ok"]!.GetValue<bool>(), line + " → " + reply.ToJsonString());
            return reply["value"];
        }
        // Two frames follow the key so that the game has handled it before the test reads the
        // outcome.
        void Tap(string key) { Ok($$"""{"op":"key","key":"{{key}}"}"""); Ok("""{"op":"step","frames":2}"""); }
        // Steps no frames itself; the caller's next step command lets the change take effect.
        void Hold(string key, bool held) => Ok($$"""{"op":"key","key":"{{key}}","hold":{{(held ? "true" : "false")}}}""");
        bool Active(string name) => rt.AllObjects().Any(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);
        void WaitFor(Func<bool> what, string why, double seconds = 15)
        {
            // Counts time as 60 frames a second in steps of five: the default 15 seconds gives 180
            // rounds, or 900 frames. The condition is tested before each round, so stepping ends
            // as soon as it holds.
            for (int i = 0; i < seconds * 60 / 5 && !what(); i++) Ok("""{"op":"step","frames":5}""");
            Assert.True(what(), why);
        }
        // What a player does: press the arrow toward the control until the ring is on it.
        void FocusTo(string name)
        {
            for (int i = 0; i < 16; i++)
            {
                var f = ui.Focused;
                if (f != null && ui.FocusVisible && f.Name == name) return;
                // With no visible focus there is nothing to steer from, so Down is pressed to
                // bring the ring up, at the cost of one of the 16 tries.
                if (f == null || !ui.FocusVisible) { Tap(k.Down); continue; }
                var target = rt.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<RectTransform>()!.WorldRect.Center;
                var d = target - f.GetComponent<RectTransform>()!.WorldRect.Center;
                // The longer axis decides, and a tie goes to the vertical. With d = (30, -80) the
                // key is Down, since Y grows upwards.
                Tap(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? k.Right : k.Left) : (d.Y > 0 ? k.Up : k.Down));
            }
            Assert.Fail($"the focus did not reach {name} (it is on {ui.Focused?.Name})");
        }

        WaitFor(() => Active("PlayBtn"), "the main menu did not show");
        // The first arrow only makes the focus appear, on PLAY; it does not move on from there.
        Tap(k.Down);
        Assert.Equal("PlayBtn", ui.Focused?.Name);
        Tap(k.Press);
        WaitFor(() => StaticChecks.canManualControl, "play did not start");

        // Level 1 to the finish, sized by the grow and shrink keys only.
        var gm = GameplayManager._instance!;
        var ring = PlayerController._instance!;
        var pilot = RingPilot.ForLevel(rt, gm.currentlevelGraphicsObj!, squareRing: false);
        bool growing = false, shrinking = false;
        // Gives up after 5400 frames, 90 seconds at 60 a second, so a stuck ring fails the test
        // instead of hanging it.
        for (int frame = 0; frame < 60 * 90 && !StaticChecks.isLevelFinish; frame++)
        {
            float size = ring.Transform.LocalScale.X, target = pilot.Plan(ring.distanceTravelled, size);
            // A dead band of 0.04 keeps the keys from flickering: at size 1.00 a target of 1.03
            // holds neither key, and 1.05 holds grow. Both can't be true at once.
            bool grow = target > size + 0.04f, shrink = target < size - 0.04f;
            // Sends a command only when the wanted state changes; the assignment inside the
            // argument remembers what was sent.
            if (grow != growing) Hold(k.Grow, growing = grow);
            if (shrink != shrinking) Hold(k.Shrink, shrinking = shrink);
            Ok("""{"op":"step","frames":1}""");
        }
        // The level can end with a key still down, and these are also the menu arrows, so both are
        // released before the card is used.
        Hold(k.Grow, false);
        Hold(k.Shrink, false);
        Assert.True(StaticChecks.isLevelFinish, $"level 1 was not finished (ring at {ring.distanceTravelled:0.#})");
        // A full bar at the finish: the pilot has to bring the ring through without lost life.
        Assert.Equal(1f, gm.playerLifeStatusBarFillImage!.FillAmount);

        WaitFor(() => Active("nextLevelBtn"), "the completed card did not offer the next level");
        WaitFor(() => ui.FocusVisible && ui.Focused?.Name == "nextLevelBtn", "the focus did not come to the completed card");
        Tap(k.Press);
        WaitFor(() => StaticChecks.currentLevel == 2 && Active("PlayBtn"), "the next level did not load");
        // Read after the next level has loaded, so the price check below starts from the banked
        // total.
        int coins = StaticChecks.totalCoins;
        Assert.True(coins > 20000, "the level's coins were not banked");

        // The settings panel opened by keys takes the focus (not PLAY below it), and gives it back to SETTINGS on closing.
        FocusTo("settingOnBtn");
        Tap(k.Press);
        Assert.True(Active("settingMenuParent"));
        Assert.Equal("soundOnBtn", ui.Focused?.Name);
        Tap(k.Back);
        Assert.False(Active("settingMenuParent"));
        Assert.Equal("settingOnBtn", ui.Focused?.Name);

        // A skin bought from the skins panel.
        FocusTo("skinBtn");
        Tap(k.Press);
        Assert.True(Active("skinsMenuParent"));
        FocusTo("SkinBtn1");
        Tap(k.Press);
        // The price must leave the total exactly once, and the stored flag shows that the purchase
        // reached the settings and not just the screen.
        Assert.Equal(coins - SkinsHandler.PriceStep, StaticChecks.totalCoins);
        Assert.Equal(1, store.GetInt(StoredKeys.isSkinsUnlocked + "1"));
        Tap(k.Back);
        Assert.False(Active("skinsMenuParent"));

        // The map, and level 1 again from it.
        FocusTo("LevelsBtn");
        Tap(k.Press);
        Assert.True(Active("levelsMenuParent"));
        FocusTo("LevelBtn1");
        Tap(k.Press);
        // The level number alone would not show that the map has closed and the menu is back, so
        // the three are awaited together.
        WaitFor(() => StaticChecks.currentLevel == 1 && Active("PlayBtn") && !Active("levelsMenuParent"), "level 1 did not load from the map");
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Lines));
    }
}
