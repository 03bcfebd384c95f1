using Lumorra.Tools.Editor;
using Xunit.Abstractions;

namespace Lumorra.Desktop.Tests.Tools.Editor;

/// <summary>
/// The track editor in a real window, driven by pointer and keys as a person would: a new track, a gate and a bar
/// placed on the plan, saved and checked, test-played from before the gate, back with Esc, the bar undone.
/// </summary>
public sealed class EditorWindowTests(ITestOutputHelper output) : DesktopTestBase
{
    /// <summary>Pictures of the session, kept for a person to look at.</summary>
    static readonly string Shots = Path.Combine(Path.GetTempPath(), "lumorra-editor-shots");

    static void Frames(EditorWindow w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(1f / 60f, fromWindow: false);
    }

    static void Click(EditorWindow w, Vector2 at)
    {
        var input = w.Input;
        input.Mouse = at;
        Frames(w, 1);
        input.Down = true;
        input.Pressed = true;
        Frames(w, 1);
        input.Down = false;
        input.Released = true;
        Frames(w, 1);
    }

    static void Press(EditorWindow w, Key key, bool ctrl = false)
    {
        if (ctrl) w.Input.Held.Add(Key.Control);
        w.Input.Keys.Add(key);
        Frames(w, 1);
        w.Input.Held.Remove(Key.Control);
    }

    [Fact]
    public void A_new_track_is_built_saved_checked_test_played_and_undone_in_the_window()
    {
        if (WindowHost.DisplayMissing(out var why)) { output.WriteLine("Skipped: " + why); return; }
        var custom = CustomTracks.FolderIn(TempFolder);
        using var w = new EditorWindow(new EditorApp(TrackDocument.New(), custom), 1280, 800, uncapped: true);
        var app = w.App;
        Frames(w, 3);
        Assert.True(app.Result.Playable, string.Join("; ", app.Result.Problems));

        // A gate, then a bar, each picked from the palette and clicked onto the road.
        Click(w, app.PaletteButton("gate"));
        Click(w, app.PlanPoint(60));
        Click(w, app.PaletteButton("core"));
        Click(w, app.PlanPoint(100));
        Assert.Equal(new[] { "finish", "gate", "core" }, Enumerable.Range(0, app.Doc.ItemCount).Select(app.Doc.ItemKind));
        Assert.Equal(60f, app.Doc.ItemAt(1, 0), 0.51f);
        Assert.Equal(100f, app.Doc.ItemAt(2, 0), 0.51f);
        int barItem = app.Selected;
        Assert.Equal(2, barItem);
        app.WaitForCheck();
        Frames(w, 2);
        Assert.True(app.Result.Playable, string.Join("; ", app.Result.Problems));
        Directory.CreateDirectory(Shots);
        w.Host.SaveScreenshot(Path.Combine(Shots, "editor-gate-and-bar.png"));

        Press(w, Key.S, ctrl: true);
        var saved = app.Doc.FilePath!;
        Assert.StartsWith(custom, saved);
        var report = new StringWriter();
        Assert.Equal(0, LevelsCheck.Run(new[] { saved }, report));

        // The cursor before the gate (the bar stays selected), then test-play from there.
        Click(w, app.PaletteButton("select"));
        Click(w, app.PlanPoint(45));
        Assert.Equal(45f, app.Cursor, 0.51f);
        Assert.Equal(barItem, app.Selected);
        Press(w, Key.F5);
        Assert.True(w.Playing);
        var ring = PlayerController._instance!;
        Assert.True(ring.distanceTravelled >= 44, $"the ring starts at {ring.distanceTravelled}");
        for (int i = 0; i < 600 && ring.distanceTravelled < 61; i++) Frames(w, 1);
        Assert.True(ring.distanceTravelled >= 61, $"the ring reached {ring.distanceTravelled}");
        w.Host.SaveScreenshot(Path.Combine(Shots, "editor-test-play.png"));

        w.Runtime.Input.PressKey(Key.Escape);
        Frames(w, 2);
        Assert.False(w.Playing);
        Assert.Equal(barItem, app.Selected);
        Assert.Equal(45f, app.Cursor, 0.51f);

        Press(w, Key.Z, ctrl: true);
        Assert.Equal(new[] { "finish", "gate" }, Enumerable.Range(0, app.Doc.ItemCount).Select(app.Doc.ItemKind));

        // The pilot plays it from the start and slips through the gate without a hit.
        Press(w, Key.F6);
        Assert.True(w.Playing && w.PilotFlying);
        ring = PlayerController._instance!;
        var bar = GameplayManager._instance!.playerLifeStatusBarFillImage!;
        for (int i = 0; i < 900 && ring.distanceTravelled < 70; i++) Frames(w, 1);
        Assert.True(ring.distanceTravelled >= 70, $"the pilot reached {ring.distanceTravelled}");
        Assert.Equal(1f, bar.FillAmount);
        w.Runtime.Input.PressKey(Key.Escape);
        Frames(w, 2);
        Assert.False(w.Playing);

        // A bar just after the turn: the live check marks it on the plan and lists it.
        Click(w, app.PaletteButton("core"));
        Click(w, app.PlanPoint(168));
        app.WaitForCheck();
        Frames(w, 2);
        Assert.Contains(app.Result.Problems, p => p.Distance is > 160 and < 175);
        w.Host.SaveScreenshot(Path.Combine(Shots, "editor-live-problem.png"));
    }
}
