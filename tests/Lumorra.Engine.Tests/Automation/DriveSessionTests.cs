/*
 * Sends one-line JSON requests to a DriveSession on a headless host running the fixture scenes,
 * and checks the JSON replies. Open builds the host at scene 0, then the session on top of it, and
 * keeps the host for Dispose. The table in Cases feeds Replies_to_requests, which sends a row's
 * lines in order to one session and compares the last reply as text. The other tests cover what
 * does not fit a row: the read loop, a window, huge names, the services report and extra
 * operations. FixtureStatics is class-wide, so the constructor resets it before a test opens its
 * host.
 */
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Tests.Automation;

public sealed class DriveSessionTests : EngineTestBase
{
    /// <summary>
    /// Set by Open and null until then, which is why Dispose uses a null check. Tests also read the
    /// frame count through it.
    /// </summary>
    HeadlessHost? _host;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every row of Cases.
    /// Without it the row that sets FixtureStatics.Level to 4 could spoil the row that expects 3.
    /// It has to come before Open: the fixture component stores itself in FixtureStatics.Live when
    /// it awakes, and a later reset would clear that.
    /// </summary>
    public DriveSessionTests() => FixtureStatics.Reset();

    /// <summary>
    /// The host is released before the base class does its own clean-up.
    /// </summary>
    public override void Dispose() { _host?.Dispose(); base.Dispose(); }

    /// <summary>
    /// Builds the host and session a test works with; each argument left out keeps that feature
    /// off. Call it once per test, because a second call replaces _host and Dispose then releases
    /// just the newer host.
    /// </summary>
    DriveSession Open(RecordingWindow? window = null, Func<JsonNode?>? report = null, Dictionary<string, Func<JsonObject, JsonNode?>>? extra = null)
    {
        // Scene 0 is the fixture scene, loaded before the session exists, so a first request
        // already finds its objects at frame 0. The field is assigned before the session is built,
        // so the host is still released if the session's constructor throws.
        _host = new HeadlessHost(new RuntimeOptions { BuildList = DriveFixture.BuildList }).Open(0);
        // FixtureComponent and FixtureStatics live in this test assembly, so it has to be listed
        // for paths that start with their names to resolve. A null extra becomes an empty
        // dictionary, meaning no added operations.
        return new DriveSession(_host, new DriveOptions
        {
            TypeAssemblies = [typeof(DriveSessionTests).Assembly],
            Window = window,
            ServicesReport = report,
            ExtraOps = extra ?? new(),
        });
    }

    /// <summary>
    /// Joins requests with the same character that Replies_to_requests splits on. This works
    /// because no request in the table contains a real line break.
    /// </summary>
    static string Lines(params string[] requests) => string.Join("\n", requests);

    /// <summary>Requests (one per line) and the reply expected to the last; a trailing "…" compares only the start.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Framing: id echo, bad lines, missing and wrong fields.
        { """{"op":"scene","id":7}""", """{"ok":true,"id":7,"value":{"index":0,"name":"Fixture","frame":0,"time":0}}""" },
        { """{"id":"a","op":"fly"}""", """{"ok":false,"id":"a","error":"unknown op 'fly'"}""" },
        { "hello", """{"ok":false,"error":"not JSON: …""" },
        { """{"op":"scene" """, """{"ok":false,"error":"not JSON: …""" },
        { """{"op":"scene","op":"get"}""", """{"ok":false,"error":"…""" },
        { "[1,2]", """{"ok":false,"error":"a request is a JSON object, such as {\"op\":\"scene\"}"}""" },
        { """{"id":1}""", """{"ok":false,"id":1,"error":"missing field 'op' (a string)"}""" },
        { """{"op":3}""", """{"ok":false,"error":"missing field 'op' (a string)"}""" },
        { """{"op":"get","id":null}""", """{"ok":false,"id":null,"error":"get: missing field 'path'"}""" },
        { """{"op":"step","frames":-1}""", """{"ok":false,"error":"step: 'frames' must be a whole number from 0 to 216000, got -1"}""" },
        { """{"op":"step","frames":"2"}""", """{"ok":false,"error":"step: 'frames' must be a whole number from 0 to 216000, got \"2\""}""" },
        { Lines("""{"op":"fly"}""", """{"op":"scene"}"""), """{"ok":true,"value":{"index":0,"name":"Fixture","frame":0,"time":0}}""" },
        // Text that is not whole UTF-16 (a lone surrogate) anywhere in a request: refused, its id echoed as sent.
        { """{"op":"scene","id":"\udc00"}""", """{"ok":false,"id":"\udc00","error":"the request holds text that is not valid Unicode (a lone surrogate) at $.id"}""" },
        { """{"id":7,"op":"get","\ud800":1}""", """{"ok":false,"id":7,"error":"the request holds text that is not valid Unicode (a lone surrogate) in a field name of the request"}""" },
        { """{"\ud800":1,"id":7,"op":"get"}""", """{"ok":false,"id":7,"error":"the request holds text that is not valid Unicode (a lone surrogate) in a field name of the request"}""" },
        { """{"id":[1,{"a":2}],"op":"prefs","set":{"b":["x","\ud800"]}}""", """{"ok":false,"id":[1,{"a":2}],"error":"the request holds text that is not valid Unicode (a lone surrogate) at $.set.b[1]"}""" },

        // Time: step, run (also while paused), until (success, timeout with last value, paused, unresolved).
        { """{"op":"step","frames":3}""", """{"ok":true,"value":{"frames":3,"frame":3,"time":0.05}}""" },
        { """{"op":"step","frames":2,"dt":0.5}""", """{"ok":true,"value":{"frames":2,"frame":2,"time":1}}""" },
        { """{"op":"run","seconds":1}""", """{"ok":true,"value":{"frames":60,"frame":60,"time":1}}""" },
        { Lines("""{"op":"set","path":"Time.timeScale","value":0}""", """{"op":"run","seconds":0.5}"""), """{"ok":true,"value":{"frames":30,"frame":30,"time":0}}""" },
        { """{"op":"until","path":"FixtureComponent.frames","equals":5,"timeout":1}""", """{"ok":true,"value":{"frames":5,"value":5}}""" },
        { """{"op":"until","path":"FixtureComponent.label","equals":"hello","timeout":1}""", """{"ok":true,"value":{"frames":0,"value":"hello"}}""" },
        { """{"op":"until","path":"FixtureComponent.label","equals":"bye","timeout":0.05}""", """{"ok":false,"error":"until: FixtureComponent.label did not become \"bye\" within 0.05 s (3 frames); last value \"hello\""}""" },
        { Lines("""{"op":"set","path":"Time.timeScale","value":0}""", """{"op":"until","path":"FixtureComponent.frames","equals":99,"timeout":0.05}"""),
          """{"ok":false,"error":"until: FixtureComponent.frames did not become 99 within 0.05 s (3 frames); last value 3"}""" },
        { """{"op":"until","path":"Marker.x","equals":1,"timeout":0}""", """{"ok":false,"error":"until: Marker.x did not become 1 within 0 s (0 frames); last value unresolved (Marker.x: no type named 'Marker')"}""" },
        // Object references compare by the object they name (its path may be left out).
        { """{"op":"until","path":"FixtureComponent.target","equals":{"object":"Enemy"},"timeout":0}""", """{"ok":true,"value":{"frames":0,"value":{"object":"Enemy","path":"Enemy"}}}""" },
        { """{"op":"until","path":"FixtureComponent.target","equals":{"object":"Enemy","path":"Enemy"},"timeout":0}""", """{"ok":true,"value":{"frames":0,"value":{"object":"Enemy","path":"Enemy"}}}""" },
        { """{"op":"until","path":"FixtureComponent.target","equals":{"object":"PlayBtn"},"timeout":0}""", """{"ok":false,"error":"until: FixtureComponent.target did not become {\"object\":\"PlayBtn\"} within 0 s (0 frames); last value {\"object\":\"Enemy\",\"path\":\"Enemy\"}"}""" },
        // A component that stops time during run: run returns at that frame.
        { Lines("""{"op":"set","path":"FixtureComponent.stopTimeAtFrame","value":10}""", """{"op":"run","seconds":5}"""), """{"ok":true,"value":{"frames":10,"frame":10,"time":0.166667}}""" },

        // Bounds: every request returns; a refused one changes nothing.
        { """{"op":"step","frames":216001}""", """{"ok":false,"error":"step: 'frames' must be a whole number from 0 to 216000, got 216001"}""" },
        { """{"op":"step","frames":1,"dt":1.5}""", """{"ok":false,"error":"step: 'dt' must be a number from 0 to 1, got 1.5"}""" },
        { """{"op":"step","frames":1,"dt":-0.1}""", """{"ok":false,"error":"step: 'dt' must be a number from 0 to 1, got -0.1"}""" },
        { Lines("""{"op":"step","frames":1,"dt":1e400}""", """{"op":"step","frames":1}"""), """{"ok":true,"value":{"frames":1,"frame":1,"time":0.016667}}""" },
        { """{"op":"run","seconds":2147483648}""", """{"ok":false,"error":"run: 'seconds' must be a number from 0 to 3600, got 2147483648"}""" },
        { """{"op":"until","path":"FixtureComponent.frames","equals":-1,"timeout":3601}""", """{"ok":false,"error":"until: 'timeout' must be a number from 0 to 3600, got 3601"}""" },
        { Lines("""{"op":"pointer","down":true}""", """{"op":"drag","dy":1e300,"frames":1}"""), """{"ok":false,"error":"drag: 'dy' must be a number from -100000 to 100000, got 1e300"}""" },
        { """{"op":"pointer","x":1e300}""", """{"ok":false,"error":"pointer: 'x' must be a number from -100000 to 100000, got 1e300"}""" },
        { Lines("""{"op":"pointer","x":10,"down":"yes"}""", """{"op":"pointer"}"""), """{"ok":true,"value":{"down":false,"position":[270,480]}}""" },
        { """{"op":"wheel","notches":1e39}""", """{"ok":false,"error":"wheel: 'notches' must be a number from -1000 to 1000, got 1e39"}""" },
        { Lines("""{"op":"set","path":"Time.timeScale","value":0.000000001}""", """{"op":"run","seconds":1}"""), """{"ok":false,"error":"run: 1 s of game time did not pass within 216000 frames (time scale 1E-09)"}""" },

        // Reading: every value kind, private and class-wide members, aliases, transform and object fallbacks.
        { """{"op":"get","path":"FixtureComponent.count"}""", """{"ok":true,"value":0}""" },
        { """{"op":"get","path":"FixtureComponent.speed"}""", """{"ok":true,"value":0.1}""" },
        { """{"op":"get","path":"FixtureComponent.offset"}""", """{"ok":true,"value":[1,2,3]}""" },
        { """{"op":"get","path":"FixtureComponent.turn"}""", """{"ok":true,"value":[0,0,0]}""" },
        { """{"op":"get","path":"FixtureComponent.tint"}""", """{"ok":true,"value":[1,0,0,1]}""" },
        { """{"op":"get","path":"FixtureComponent.mode"}""", """{"ok":true,"value":"Idle"}""" },
        { """{"op":"get","path":"FixtureComponent.numbers[1]"}""", """{"ok":true,"value":20}""" },
        { """{"op":"get","path":"FixtureComponent.words"}""", """{"ok":true,"value":["a","b"]}""" },
        { """{"op":"get","path":"FixtureComponent.maybe"}""", """{"ok":true,"value":null}""" },
        { """{"op":"get","path":"FixtureComponent.target"}""", """{"ok":true,"value":{"object":"Enemy","path":"Enemy"}}""" },
        { """{"op":"get","path":"FixtureComponent.target.tag"}""", """{"ok":true,"value":"Enemy"}""" },
        { """{"op":"get","path":"FixtureComponent.target.position"}""", """{"ok":true,"value":[1,0,5]}""" },
        { """{"op":"get","path":"FixtureComponent.caption.text"}""", """{"ok":true,"value":"Score 0"}""" },
        { """{"op":"get","path":"FixtureComponent.caption"}""", """{"ok":true,"value":{"object":"Caption","path":"Canvas/Caption"}}""" },
        { """{"op":"get","path":"FixtureComponent.localScale"}""", """{"ok":true,"value":[1,1,1]}""" },
        { """{"op":"get","path":"FixtureComponent.activeSelf"}""", """{"ok":true,"value":true}""" },
        { """{"op":"get","path":"FixtureComponent"}""", """{"ok":true,"value":{"object":"Holder","path":"Holder"}}""" },
        { """{"op":"get","path":"FixtureStatics.Level"}""", """{"ok":true,"value":3}""" },
        { """{"op":"get","path":"FixtureStatics.secret"}""", """{"ok":true,"value":"hidden"}""" },
        { """{"op":"get","path":"FixtureStatics.ratio"}""", """{"ok":true,"value":0.25}""" },
        { """{"op":"get","path":"Time.frameCount"}""", """{"ok":true,"value":0}""" },

        // Paths that resolve to nothing.
        { """{"op":"get","path":"Nope.x"}""", """{"ok":false,"error":"Nope.x: no type named 'Nope'"}""" },
        { """{"op":"get","path":"FixtureComponent.nothing"}""", """{"ok":false,"error":"FixtureComponent.nothing: FixtureComponent has no member 'nothing'"}""" },
        { """{"op":"get","path":"FixtureStatics.nothing"}""", """{"ok":false,"error":"FixtureStatics.nothing: FixtureStatics has no class-wide member 'nothing'"}""" },
        { """{"op":"get","path":"Image.fillAmount"}""", """{"ok":false,"error":"Image.fillAmount: no active Image in the loaded scenes"}""" },
        { """{"op":"get","path":"FixtureComponent.nothingHere.name"}""", """{"ok":false,"error":"FixtureComponent.nothingHere.name: FixtureComponent.nothingHere is null"}""" },
        { """{"op":"get","path":"FixtureComponent.words[5]"}""", """{"ok":false,"error":"FixtureComponent.words[5]: index 5 is out of range (FixtureComponent.words has 2)"}""" },
        { """{"op":"get","path":"FixtureComponent.count[0]"}""", """{"ok":false,"error":"FixtureComponent.count[0]: FixtureComponent.count is a Int32, not a list"}""" },
        { """{"op":"get","path":"FixtureComponent.numbers[x]"}""", """{"ok":false,"error":"FixtureComponent.numbers[x]: bad index in 'numbers[x]' (use name[0])"}""" },
        { """{"op":"get","path":"FixtureComponent..count"}""", """{"ok":false,"error":"FixtureComponent..count: '' is not a member name"}""" },
        { """{"op":"get","path":"FixtureComponent.Broken"}""", """{"ok":false,"error":"FixtureComponent.Broken: reading it threw InvalidOperationException: not today"}""" },

        // Writing: each kind, through fallbacks, into structs held by fields and properties, class-wide.
        { Lines("""{"op":"set","path":"FixtureComponent.count","value":5}""", """{"op":"get","path":"FixtureComponent.count"}"""), """{"ok":true,"value":5}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.speed","value":0.75}""", """{"op":"get","path":"FixtureComponent.speed"}"""), """{"ok":true,"value":0.75}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.turn","value":[0,90,0]}""", """{"op":"get","path":"FixtureComponent.turn"}"""), """{"ok":true,"value":[0,90,0]}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.tint","value":[0,0.5,1]}""", """{"op":"get","path":"FixtureComponent.tint"}"""), """{"ok":true,"value":[0,0.5,1,1]}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.mode","value":"running"}""", """{"op":"get","path":"FixtureComponent.mode"}"""), """{"ok":true,"value":"Running"}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.numbers[2]","value":99}""", """{"op":"get","path":"FixtureComponent.numbers"}"""), """{"ok":true,"value":[10,20,99]}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.words","value":["x"]}""", """{"op":"get","path":"FixtureComponent.words"}"""), """{"ok":true,"value":["x"]}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.maybe","value":4}""", """{"op":"get","path":"FixtureComponent.maybe"}"""), """{"ok":true,"value":4}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.target","value":{"object":"PlayBtn"}}""", """{"op":"get","path":"FixtureComponent.target"}"""), """{"ok":true,"value":{"object":"PlayBtn","path":"Canvas/PlayBtn"}}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.caption","value":null}""", """{"op":"get","path":"FixtureComponent.caption"}"""), """{"ok":true,"value":null}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.offset.y","value":9}""", """{"op":"get","path":"FixtureComponent.offset"}"""), """{"ok":true,"value":[1,9,3]}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.localPosition.x","value":4}""", """{"op":"get","path":"FixtureComponent.position"}"""), """{"ok":true,"value":[4,0,0]}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.target.activeSelf","value":false}""", """{"op":"get","path":"FixtureComponent.target.activeInHierarchy"}"""), """{"ok":true,"value":false}""" },
        { Lines("""{"op":"set","path":"FixtureStatics.Level","value":4}""", """{"op":"get","path":"FixtureStatics.Level"}"""), """{"ok":true,"value":4}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.caption.text","value":"Score 9"}""", """{"op":"get","path":"FixtureComponent.caption.Value"}"""), """{"ok":true,"value":"Score 9"}""" },

        // Writing the wrong type, or what cannot be written.
        { """{"op":"set","path":"FixtureComponent.count","value":"five"}""", """{"ok":false,"error":"FixtureComponent.count: expected a whole number (Int32), got \"five\""}""" },
        { """{"op":"set","path":"FixtureComponent.count","value":1.5}""", """{"ok":false,"error":"FixtureComponent.count: expected a whole number (Int32), got 1.5"}""" },
        { """{"op":"set","path":"FixtureComponent.count","value":3000000000}""", """{"ok":false,"error":"FixtureComponent.count: expected a whole number (Int32), got 3000000000"}""" },
        { """{"op":"set","path":"FixtureComponent.count","value":null}""", """{"ok":false,"error":"FixtureComponent.count: expected a whole number (Int32), got null"}""" },
        { """{"op":"set","path":"FixtureComponent.offset","value":[1,2]}""", """{"ok":false,"error":"FixtureComponent.offset: expected [x,y,z] (Vector3), got [1,2]"}""" },
        { """{"op":"set","path":"FixtureComponent.tint","value":"red"}""", """{"ok":false,"error":"FixtureComponent.tint: expected [r,g,b,a] (Color), got \"red\""}""" },
        { """{"op":"set","path":"FixtureComponent.mode","value":"Flying"}""", """{"ok":false,"error":"FixtureComponent.mode: expected one of Idle, Running, Done (FixtureMode), got \"Flying\""}""" },
        { """{"op":"set","path":"FixtureComponent.mode","value":1}""", """{"ok":false,"error":"FixtureComponent.mode: expected one of Idle, Running, Done (FixtureMode), got 1"}""" },
        { """{"op":"set","path":"FixtureComponent.label","value":true}""", """{"ok":false,"error":"FixtureComponent.label: expected a string, got true"}""" },
        { """{"op":"set","path":"FixtureComponent.target","value":{"object":"Nobody"}}""", """{"ok":false,"error":"FixtureComponent.target: no active object named \"Nobody\""}""" },
        { """{"op":"set","path":"FixtureComponent.caption","value":{"object":"Holder"}}""", """{"ok":false,"error":"FixtureComponent.caption: object \"Holder\" has no Text"}""" },
        { """{"op":"set","path":"FixtureComponent.target","value":"Enemy"}""", """{"ok":false,"error":"FixtureComponent.target: expected {\"object\": name} (GameObject), got \"Enemy\""}""" },
        { """{"op":"set","path":"FixtureComponent.words","value":["x",2]}""", """{"ok":false,"error":"FixtureComponent.words[1]: expected a string, got 2"}""" },
        { """{"op":"set","path":"FixtureComponent.fixedId","value":1}""", """{"ok":false,"error":"FixtureComponent.fixedId: fixedId is read-only"}""" },
        { """{"op":"set","path":"FixtureStatics.Fixed","value":1}""", """{"ok":false,"error":"FixtureStatics.Fixed: Fixed is read-only"}""" },
        { """{"op":"set","path":"FixtureComponent","value":1}""", """{"ok":false,"error":"FixtureComponent: names an object, not a field or property"}""" },
        { """{"op":"set","path":"FixtureComponent.count"}""", """{"ok":false,"error":"set: missing field 'value'"}""" },
        // Numbers the field cannot hold, or the runtime cannot honour, are refused and leave the field as it was.
        { """{"op":"set","path":"FixtureComponent.speed","value":1e308}""", """{"ok":false,"error":"FixtureComponent.speed: 1e308 is outside the range of a float (±3.4028235E+38)"}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.speed","value":1e308}""", """{"op":"get","path":"FixtureComponent.speed"}"""), """{"ok":true,"value":0.1}""" },
        { """{"op":"set","path":"FixtureComponent.offset","value":[1,1e39,3]}""", """{"ok":false,"error":"FixtureComponent.offset: 1e39 is outside the range of a float (±3.4028235E+38)"}""" },
        { """{"op":"set","path":"FixtureStatics.Ratio","value":1e400}""", """{"ok":false,"error":"FixtureStatics.Ratio: 1e400 is outside the range of a float (±3.4028235E+38)"}""" },
        { """{"op":"set","path":"Time.timeScale","value":-1}""", """{"ok":false,"error":"Time.timeScale: -1 is outside its range 0 to 100"}""" },
        { """{"op":"set","path":"Time.fixedDeltaTime","value":0}""", """{"ok":false,"error":"Time.fixedDeltaTime: 0 is outside its range 0.001 to 1"}""" },
        { Lines("""{"op":"set","path":"Time.fixedDeltaTime","value":0}""", """{"op":"get","path":"Time.fixedDeltaTime"}"""), """{"ok":true,"value":0.02}""" },

        // Calls: overloads by count, optional parameters, conversions, class-wide, object fallback, failures.
        { """{"op":"call","path":"FixtureComponent.Add","args":[2,3]}""", """{"ok":true,"value":5}""" },
        { """{"op":"call","path":"FixtureComponent.Add","args":[2]}""", """{"ok":true,"value":102}""" },
        { """{"op":"call","path":"FixtureComponent.add","args":[2]}""", """{"ok":true,"value":102}""" },
        { """{"op":"call","path":"FixtureComponent.Add"}""", """{"ok":false,"error":"FixtureComponent.Add: takes 1 or 2 argument(s), got 0"}""" },
        { """{"op":"call","path":"FixtureComponent.Add","args":["a","b"]}""", """{"ok":false,"error":"FixtureComponent.Add argument 1 (a): expected a whole number (Int32), got \"a\""}""" },
        { """{"op":"call","path":"FixtureComponent.Describe","args":["ring"]}""", """{"ok":true,"value":"ringx2"}""" },
        { Lines("""{"op":"call","path":"FixtureComponent.Place","args":[[7,8,9],"Done"]}""", """{"op":"get","path":"FixtureComponent.mode"}"""), """{"ok":true,"value":"Done"}""" },
        { """{"op":"call","path":"FixtureComponent.Twice","args":[4]}""", """{"ok":true,"value":8}""" },
        // A sequence with no component to run on is run through and its steps listed.
        { """{"op":"call","path":"FixtureComponent.Countdown","args":[3]}""", """{"ok":true,"value":[3,2,1]}""" },
        { """{"op":"call","path":"FixtureComponent.Fail"}""", """{"ok":false,"error":"FixtureComponent.Fail threw InvalidOperationException: broken on purpose"}""" },
        { """{"op":"call","path":"FixtureComponent.Nope"}""", """{"ok":false,"error":"FixtureComponent.Nope: FixtureComponent has no operation 'Nope'"}""" },
        { """{"op":"call","path":"FixtureComponent.Add","args":2}""", """{"ok":false,"error":"call: 'args' must be an array, got 2"}""" },
        { """{"op":"call","path":"FixtureComponent"}""", """{"ok":false,"error":"FixtureComponent: name an operation, as Type.Method or Type.member.Method"}""" },
        { Lines("""{"op":"call","path":"FixtureComponent.target.SetActive","args":[false]}""", """{"op":"find","name":"Enemy"}"""),
          """{"ok":true,"value":[{"name":"Enemy","tag":"Enemy","active":false,"position":[1,0,5],"path":"Enemy"},{"name":"Enemy","tag":"Enemy","active":false,"position":[0,0,0],"path":"Enemy"}]}""" },
        // A returned sequence runs on the component that owns the operation: first step at once, then a step a frame,
        // and it stops with its owner's object.
        { Lines("""{"op":"call","path":"FixtureComponent.Blink","args":[3]}""", """{"op":"get","path":"FixtureComponent.blinks"}"""), """{"ok":true,"value":1}""" },
        { Lines("""{"op":"call","path":"FixtureComponent.Blink","args":[3]}""", """{"op":"step","frames":5}""", """{"op":"get","path":"FixtureComponent.blinks"}"""), """{"ok":true,"value":3}""" },
        { Lines("""{"op":"call","path":"FixtureComponent.Blink","args":[3]}""", """{"op":"set","path":"FixtureComponent.activeSelf","value":false}""", """{"op":"step","frames":5}""",
                """{"op":"set","path":"FixtureStatics.Live.activeSelf","value":true}""", """{"op":"step","frames":2}""", """{"op":"get","path":"FixtureStatics.Live.blinks"}"""),
          """{"ok":true,"value":1}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.activeSelf","value":false}""", """{"op":"call","path":"FixtureStatics.Live.Blink","args":[3]}"""),
          """{"ok":false,"error":"FixtureStatics.Live.Blink: Holder is inactive, so its sequence cannot start"}""" },
        { Lines("""{"op":"set","path":"FixtureComponent.activeSelf","value":false}""", """{"op":"get","path":"FixtureComponent.count"}"""),
          """{"ok":false,"error":"FixtureComponent.count: no active FixtureComponent in the loaded scenes"}""" },

        // Game code that throws during a step (here a scene builder) is an error reply; the session goes on.
        { Lines("""{"op":"call","path":"FixtureComponent.LoadScene","args":[2]}""", """{"op":"step","frames":1}"""), """{"ok":false,"error":"step failed: InvalidOperationException: scene builder failed"}""" },
        { Lines("""{"op":"call","path":"FixtureComponent.LoadScene","args":[2]}""", """{"op":"step","frames":1}""", """{"op":"scene"}"""), """{"ok":true,"value":{"index":0,"name":"Fixture","frame":1,"time":0.016667}}""" },
        { Lines("""{"op":"call","path":"FixtureComponent.LoadScene","args":[1]}""", """{"op":"step","frames":1}""", """{"op":"scene"}"""), """{"ok":true,"value":{"index":1,"name":"Second","frame":1,"time":0.016667}}""" },
        { """{"op":"call","path":"FixtureComponent.LoadScene","args":[9]}""", """{"ok":false,"error":"FixtureComponent.LoadScene threw ArgumentOutOfRangeException: No scene with build index 9 (the build list has 3). (Parameter 'buildIndex')"}""" },

        // Buttons.
        { Lines("""{"op":"click","name":"PlayBtn"}""", """{"op":"get","path":"FixtureComponent.count"}"""), """{"ok":true,"value":1}""" },
        { """{"op":"click","name":"LockedBtn"}""", """{"ok":false,"error":"click: button 'LockedBtn' is not interactable"}""" },
        { """{"op":"click","name":"HiddenBtn"}""", """{"ok":false,"error":"click: no active, visible button named 'HiddenBtn'"}""" },
        { """{"op":"click","name":"Caption"}""", """{"ok":false,"error":"click: no active, visible button named 'Caption'"}""" },
        { Lines("""{"op":"set","path":"Canvas.enabled","value":false}""", """{"op":"click","name":"PlayBtn"}"""), """{"ok":false,"error":"click: no active, visible button named 'PlayBtn'"}""" },

        // Pointer, drag and keys are seen by the next frame.
        { """{"op":"pointer","down":true}""", """{"ok":true,"value":{"down":true,"position":[270,480]}}""" },
        { Lines("""{"op":"pointer","down":true}""", """{"op":"step","frames":1}""", """{"op":"get","path":"FixtureComponent.held"}"""), """{"ok":true,"value":true}""" },
        { """{"op":"pointer","down":"yes"}""", """{"ok":false,"error":"pointer: 'down' must be true or false, got \"yes\""}""" },
        { """{"op":"drag","dy":30,"frames":3}""", """{"ok":false,"error":"drag: the pointer is not held (send {\"op\":\"pointer\",\"down\":true} first)"}""" },
        { Lines("""{"op":"pointer","down":true}""", """{"op":"drag","dy":30,"frames":3}"""), """{"ok":true,"value":{"down":true,"position":[270,510]}}""" },
        { Lines("""{"op":"pointer","down":true}""", """{"op":"drag","dy":30,"frames":3}""", """{"op":"get","path":"FixtureComponent.axisY"}"""), """{"ok":true,"value":3}""" },
        { Lines("""{"op":"pointer","down":true}""", """{"op":"drag","dy":-60,"frames":2}""", """{"op":"scene"}"""), """{"ok":true,"value":{"index":0,"name":"Fixture","frame":2,"time":0.033333}}""" },
        { Lines("""{"op":"pointer","down":true}""", """{"op":"drag","dy":30,"frames":0}"""), """{"ok":false,"error":"drag: 'frames' must be a whole number from 1 to 216000, got 0"}""" },
        { Lines("""{"op":"key","key":"space"}""", """{"op":"step","frames":3}""", """{"op":"get","path":"FixtureComponent.spaceHeldFrames"}"""), """{"ok":true,"value":1}""" },
        { Lines("""{"op":"key","key":"Esc"}""", """{"op":"step","frames":1}""", """{"op":"get","path":"FixtureComponent.keysDown"}"""), """{"ok":true,"value":"Escape"}""" },
        { """{"op":"key","key":"Banana"}""", """{"ok":false,"error":"key: unknown key 'Banana' (use a name such as Space, Escape, Up, A, Alpha1, F1, PadA)"}""" },

        // Finding objects, settings, screenshots without a window, quitting.
        { """{"op":"find","tag":"Enemy"}""", """{"ok":true,"value":[{"name":"Enemy","tag":"Enemy","active":true,"position":[1,0,5],"path":"Enemy"},{"name":"Enemy","tag":"Enemy","active":false,"position":[0,0,0],"path":"Enemy"}]}""" },
        { """{"op":"find","name":"PlayBtn"}""", """{"ok":true,"value":[{"name":"PlayBtn","tag":"Untagged","active":true,"position":[0,0,0],"path":"Canvas/PlayBtn"}]}""" },
        { """{"op":"find","name":"Nobody"}""", """{"ok":true,"value":[]}""" },
        { """{"op":"find"}""", """{"ok":false,"error":"find: give a 'tag' or a 'name'"}""" },
        { """{"op":"prefs"}""", """{"ok":true,"value":{}}""" },
        { """{"op":"prefs","set":{"coins":3,"best":12}}""", """{"ok":true,"value":{"best":12,"coins":3}}""" },
        { Lines("""{"op":"prefs","set":{"best":1}}""", """{"op":"prefs","set":{"best":2,"coins":1.5}}"""), """{"ok":false,"error":"prefs: 'coins' must be a whole number (32-bit), got 1.5"}""" },
        { Lines("""{"op":"prefs","set":{"best":1}}""", """{"op":"prefs","set":{"best":2,"coins":1.5}}""", """{"op":"prefs"}"""), """{"ok":true,"value":{"best":1}}""" },
        { """{"op":"prefs","set":[1]}""", """{"ok":false,"error":"prefs: 'set' must be an object, got [1]"}""" },
        { """{"op":"screenshot","path":"shot.png"}""", """{"ok":false,"error":"no window (start drive with --window)"}""" },
        { """{"op":"quit","id":9}""", """{"ok":true,"id":9,"value":null}""" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Replies_to_requests(string requests, string expected)
    {
        // A new session for each row, with no window, report or extra operations. The screenshot
        // row relies on this when it expects the reply that there is no window.
        var session = Open();
        // Split returns at least one element, so this empty start value is replaced before the
        // comparison.
        string reply = "";
        // One session takes all lines in order, so state carries over. In the drag row the first
        // line holds the pointer, the second moves it by 30 over 3 frames, and the third reads
        // axisY as 3, the sum of what the component saw in those frames.
        foreach (var line in requests.Split('\n')) reply = session.Execute(line);
        // The ellipsis is a single character, so dropping the last one leaves exactly the expected
        // start. It suits rows whose error goes on with wording the table does not fix, such as
        // the details of a JSON syntax error. The other rows compare the whole text, which also
        // pins field order, number format and the absence of spaces.
        if (expected.EndsWith('…')) Assert.StartsWith(expected[..^1], reply);
        else Assert.Equal(expected, reply);
    }

    /// <summary>
    /// The three operations look a name up in different ways, get and call as a path and click as a
    /// button, and each puts the name it could not find into its error. All of them have to shorten
    /// it.
    /// </summary>
    [Theory]
    [InlineData("get", "path")]
    [InlineData("click", "name")]
    [InlineData("call", "path")]
    public void A_huge_name_is_not_echoed_whole_in_the_error(string op, string field)
    {
        // 10,485,760 letters. A plain letter needs no JSON escaping, so the string can be placed
        // in the request as it is.
        string huge = new('a', 10 * 1024 * 1024);
        // With two dollar signs, double braces mark a value and single braces stay literal JSON.
        // The id comes after the huge field, so it has to be picked up from the end of the
        // request.
        var reply = JsonNode.Parse(Open().Execute($$"""{"op":"{{op}}","{{field}}":"{{huge}}","id":3}"""))!;
        // The reply still parses and carries its id, so the shortening applies to the error text.
        // Cutting the finished reply line instead would leave broken JSON.
        Assert.Equal(3, reply["id"]!.GetValue<int>());
        string error = reply["error"]!.GetValue<string>();
        // The failure message is cut to 200 characters so that a failing run does not print
        // millions of them. It is built even when the assertion passes, so Math.Min is needed:
        // slicing an error shorter than 200 characters at 200 would throw.
        Assert.True(error.Length <= DriveSession.MaxErrorLength, error[..Math.Min(200, error.Length)]);
        // A shortened error must still tell the reader how long the full text was.
        Assert.Contains("characters in all)", error);
    }

    /// <summary>
    /// Run reads lines until quit or the end of the input, and this covers the quit path. The input
    /// mixes good, blank and malformed lines so that one pass shows which of them get a reply.
    /// </summary>
    [Fact]
    public void The_loop_answers_each_line_in_order_skips_blank_lines_and_stops_at_quit()
    {
        var session = Open();
        var output = new StringWriter();
        // Six lines go in: a step, an empty line, a line of spaces, a malformed one, quit, and a
        // scene request that comes too late. Ordinary strings are used here because the \n must be
        // real line breaks.
        session.Run(new StringReader("{\"op\":\"step\",\"frames\":1,\"id\":1}\n\n   \nnot json\n{\"op\":\"quit\",\"id\":2}\n{\"op\":\"scene\",\"id\":3}\n"), output);
        // The last reply also ends in a line break, which would otherwise add an empty entry. The
        // exact comparison of the quit reply further down needs lines that end in \n alone, since
        // a \r would stay attached to it.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The step, the malformed line and quit are answered. The two blank lines get no reply,
        // and neither does the scene request after quit.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("{\"ok\":true,\"id\":1,", lines[0]);
        // A line that cannot be parsed has no id to echo, so the error follows ok directly. The
        // loop goes on afterwards, as the reply to quit shows.
        Assert.StartsWith("{\"ok\":false,\"error\":\"not JSON", lines[1]);
        // Quit is answered like any other request before the loop stops, so a client waiting for
        // its reply is not left hanging.
        Assert.Equal("{\"ok\":true,\"id\":2,\"value\":null}", lines[2]);
        // Tells a requested quit apart from input that simply ran out; the end-of-input test
        // expects false here.
        Assert.True(session.QuitRequested);
        // The single step is what moved the game. Blank lines, the malformed line and quit advance
        // no frame.
        Assert.Equal(1, _host!.Runtime.Time.FrameCount);
    }

    /// <summary>
    /// Forever is static, so no component owns its sequence and the call runs it through and lists
    /// the steps. With no limit on that listing the call would not return. Blink, by contrast,
    /// belongs to a component and takes a step per frame.
    /// </summary>
    [Fact]
    public void A_sequence_that_never_ends_is_listed_up_to_the_limit()
    {
        var reply = JsonNode.Parse(Open().Execute("""{"op":"call","path":"FixtureComponent.Forever"}"""))!;
        var items = reply["value"]!.AsArray();
        // The listed items, plus one more entry for the marker that says the list was cut.
        Assert.Equal(DriveLimits.MaxListedItems + 1, items.Count);
        // The marker is a string while the sequence yields whole numbers, so a reader can tell it
        // from an item. The cast would throw if the last entry were a number.
        Assert.Equal("…", (string?)items[^1]);
    }

    /// <summary>
    /// The other way out of Run: the input ends and no quit was sent.
    /// </summary>
    [Fact]
    public void The_loop_ends_at_end_of_input()
    {
        var session = Open();
        var output = new StringWriter();
        // The request has no line break after it, so this also checks that an unfinished last line
        // is still carried out and answered.
        session.Run(new StringReader("{\"op\":\"step\",\"frames\":2}"), output);
        Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Reaching the end of the input must not look like a quit request, so a caller can tell
        // the two apart.
        Assert.False(session.QuitRequested);
    }

    /// <summary>
    /// Four operations move time: step, run, drag and until. Each has to draw every frame it plays,
    /// so the test uses all four and compares the total. It then checks which screenshot requests
    /// reach the window.
    /// </summary>
    [Fact]
    public void With_a_window_every_stepped_frame_is_drawn_and_screenshots_are_saved()
    {
        // Counts draws and notes screenshot paths without opening a real window or writing an
        // image, so the test needs no display.
        var window = new RecordingWindow();
        var session = Open(window);
        // Three frames, three draws.
        session.Execute("""{"op":"step","frames":3}""");
        // 0.05 s at 1/60 s per frame is 3 more frames, which makes 6.
        session.Execute("""{"op":"run","seconds":0.05}""");
        // Drag is refused while the pointer is not held, so this has to come first. It changes
        // input state without playing a frame, and so adds no draw.
        session.Execute("""{"op":"pointer","down":true}""");
        // The movement is spread over 2 frames, which makes 8.
        session.Execute("""{"op":"drag","dy":10,"frames":2}""");
        // The component counts its own updates and stands at 8 by now, so the condition is met
        // after 2 more frames, well inside the one-second timeout.
        session.Execute("""{"op":"until","path":"FixtureComponent.frames","equals":10,"timeout":1}""");
        // 3 from step, 3 from run, 2 from drag and 2 from until.
        Assert.Equal(10, window.Draws);

        // The folder has to exist, because the session refuses a path whose folder is missing. A
        // uniquely named temporary one keeps parallel runs apart.
        var dir = Directory.CreateTempSubdirectory("lumorra-drive-").FullName;
        // The finally block removes the folder even when an assertion in between throws.
        try
        {
            var shot = Path.Combine(dir, "frame.png");
            // The path is turned into a JSON string first, which adds the quotes and escapes the
            // backslashes of a Windows path. Pasted in raw, those would be read as JSON escapes.
            // That is why the template has no quotes around it.
            var reply = JsonNode.Parse(session.Execute($$"""{"op":"screenshot","path":{{JsonValue.Create(shot).ToJsonString()}}}"""))!;
            // The reply gives back the path as requested. It is compared after parsing, so the way
            // the reply escapes it does not matter.
            Assert.Equal(shot, (string?)reply["value"]);
            // The window received exactly this path, once. Nothing is written to disk, so the test
            // looks at the request and not at a file.
            Assert.Equal([shot], window.Screenshots);
            // The name is refused for its ending, before any question of whether the folder
            // exists.
            Assert.Equal("""{"ok":false,"error":"screenshot: the path must end in .png"}""", session.Execute("""{"op":"screenshot","path":"frame.bmp"}"""));
            // The subfolder none is not created, so the name ends correctly but its folder is
            // missing.
            var missing = Path.Combine(dir, "none", "frame.png");
            // Just the start is compared, because the folder name differs from run to run.
            Assert.StartsWith("""{"ok":false,"error":"screenshot: no folder""", session.Execute($$"""{"op":"screenshot","path":{{JsonValue.Create(missing).ToJsonString()}}}"""));
            // Still the one entry from the successful request: both refusals were made before the
            // window was asked to save anything.
            Assert.Single(window.Screenshots);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The services reply combines two sources in one object: what the ServicesReport function
    /// returns, and the log lines under the key log.
    /// </summary>
    [Fact]
    public void Services_reports_what_the_game_recorded_and_the_log()
    {
        // The function builds a new object on each call. A JsonNode can have one parent at a time,
        // so a shared instance already placed in one reply could not be added to another.
        var session = Open(report: () => new JsonObject { ["ads"] = new JsonObject { ["shown"] = 1 } });
        var value = JsonNode.Parse(session.Execute("""{"op":"services"}"""))!["value"]!;
        // The game's own entries sit at the top level of the value, beside log and not nested
        // under a key of their own.
        Assert.Equal(1, (int)value["ads"]!["shown"]!);
        var log = value["log"]!.AsArray().Select(n => (string)n!).ToList();
        // Open loaded the scene before it created the session, so the log has to include entries
        // from before the first request. Matching the start alone leaves open what follows the
        // words loaded in.
        Assert.Contains(log, l => l.StartsWith("Scene 0:Fixture loaded in", StringComparison.Ordinal));
    }

    /// <summary>
    /// An extra operation is a function from the request object to a result node. The session wraps
    /// the result as value, echoes the id and turns an exception into an error reply, so the
    /// function deals with none of that.
    /// </summary>
    [Fact]
    public void Extra_ops_get_the_request_and_their_failures_are_error_replies()
    {
        // One handler covers both outcomes: it throws when result is crash and otherwise sends the
        // result back. DeepClone is needed because the node still belongs to the request, and
        // adding a node that has a parent to another object throws. If the field is missing, the
        // null check gives a null result.
        var extra = new Dictionary<string, Func<JsonObject, JsonNode?>>
        {
            ["ad"] = req => (string?)req["result"] == "crash" ? throw new InvalidOperationException("no ad") : new JsonObject { ["result"] = req["result"]?.DeepClone() },
        };
        var session = Open(extra: extra);
        // The handler does not touch the id, so its place in the reply shows that the session adds
        // it. The handler's object appears unchanged as value.
        Assert.Equal("""{"ok":true,"id":4,"value":{"result":"completed"}}""", session.Execute("""{"op":"ad","result":"completed","id":4}"""));
        // The error names the operation, the exception type and the message, in the same form as a
        // step that fails in game code. The request had no id, so the reply has none.
        Assert.Equal("""{"ok":false,"error":"ad failed: InvalidOperationException: no ad"}""", session.Execute("""{"op":"ad","result":"crash"}"""));
    }

    /// <summary>
    /// A name clash is refused when the session is set up, not when the operation is first used.
    /// Otherwise requests for step would quietly depend on which of the two was looked up first.
    /// </summary>
    [Fact]
    public void An_extra_op_may_not_hide_a_built_in_one()
    {
        // The handler's body does not matter, because the clash lies in the key step, which the
        // session already answers itself.
        var extra = new Dictionary<string, Func<JsonObject, JsonNode?>> { ["step"] = _ => null };
        // Throws accepts exactly this exception type, not a derived one. The host was stored
        // before the session's constructor threw, so Dispose still releases it.
        Assert.Throws<ArgumentException>(() => Open(extra: extra));
    }
}
