/*
 * Drives the editor without a window by filling an EditorInput and running single frames of a 1280
 * by 800 layout. Frame and Press carry pointer steps, and Request runs one key press and returns
 * what the editor asks its host to do. The same EditorInput object is kept through a test, so the
 * order of changes and frames is what makes a press, a drag or a release.
 */
using Lumorra.Tools.Editor;

namespace Lumorra.Game.Tests.Tools.Editor;

/// <summary>The editor's panels and plan driven headless by pointer and keys: a drag is one undo step, a read-only file takes no edit.</summary>
public sealed class EditorAppTests
{
    static readonly GameViewRect View = new(415, 0, 450, 800);

    static void Frame(EditorApp app, EditorInput input)
    {
        app.Frame(input, 1280, 800, View, 1 / 60.0);
        input.Clear();
    }

    static void Press(EditorApp app, EditorInput input, Vector2 at)
    {
        // The pointer rests on the spot for one frame before the button goes down, so the press
        // begins there and not with a jump.
        input.Mouse = at;
        Frame(app, input);
        input.Down = input.Pressed = true;
        Frame(app, input);
    }

    [Fact]
    public void Dragging_an_item_moves_it_along_the_road_in_one_undo_step()
    {
        using var app = new EditorApp(TrackDocument.New(), customFolder: null);
        var input = new EditorInput();
        Frame(app, input);
        app.SelectPalette("gate");
        Press(app, input, app.PlanPoint(40));
        input.Down = input.Released = false;
        Frame(app, input);
        int gate = app.Selected;
        Assert.Equal("gate", app.Doc.ItemKind(gate));

        app.SelectPalette("select");
        Press(app, input, app.PlanPoint(40));
        // Four moves within one press must merge into one undo step; the last, 70.2, snaps to 70.
        foreach (float d in new[] { 45f, 52f, 61f, 70.2f })
        {
            input.Mouse = app.PlanPoint(d);
            Frame(app, input);
        }
        input.Down = false;
        input.Released = true;
        Frame(app, input);
        Assert.Equal(70f, app.Doc.ItemAt(gate, 0), 0.51f);
        Assert.Equal(app.Doc.ItemAt(gate, 0), app.Cursor);

        app.Undo();
        Assert.Equal(40f, app.Doc.ItemAt(gate, 0), 0.51f);
        // The second undo takes back the placing of the gate, leaving only the finish of a new
        // track.
        app.Undo();
        Assert.Equal(1, app.Doc.ItemCount);
    }

    [Fact]
    public void A_read_only_track_lists_its_problems_and_takes_no_edit()
    {
        // The misspelled item name makes the track invalid, which is what opens it read-only.
        var doc = TrackDocument.FromText("broken.json", TrackDocument.NewTrackText.Replace("\"finish\"", "\"finsh\""));
        using var app = new EditorApp(doc, customFolder: null);
        var input = new EditorInput();
        Frame(app, input);
        app.SelectPalette("gate");
        input.Mouse = new Vector2(200, 400);
        input.Down = input.Pressed = true;
        Frame(app, input);
        input.Keys.Add(Key.Delete);
        input.Held.Add(Key.Control);
        input.Keys.Add(Key.S);
        Frame(app, input);
        Assert.True(doc.ReadOnly);
        Assert.Equal(TrackDocument.NewTrackText.Replace("\"finish\"", "\"finsh\""), doc.Text);
        Assert.Contains("read-only", app.Status);
        Assert.Equal(EditorRequest.TestPlay, Request(app, input, Key.F5));
    }

    static EditorRequest Request(EditorApp app, EditorInput input, Key key)
    {
        input.Keys.Add(key);
        var r = app.Frame(input, 1280, 800, View, 1 / 60.0);
        input.Clear();
        return r;
    }
}
