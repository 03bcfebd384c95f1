using System.Collections;

namespace Lumorra.Engine.Tests.Automation;

public enum FixtureMode { Idle, Running, Done }

/// <summary>Class-wide state the drive paths reach without a scene object.</summary>
public static class FixtureStatics
{
    public static int Level = 3;
#pragma warning disable CS0414 // only read through reflection
    static string secret = "hidden";
#pragma warning restore CS0414
    public static float Ratio { get; set; } = 0.25f;
    public const int Fixed = 7;
    /// <summary>The fixture component, reachable while its object is inactive.</summary>
    public static FixtureComponent? Live;

    public static void Reset() { Level = 3; secret = "hidden"; Ratio = 0.25f; Live = null; }
}

/// <summary>One component with a field of every kind the drive values convert, and operations to call.</summary>
public sealed class FixtureComponent : Behaviour
{
    public int count;
#pragma warning disable CS0414, IDE0044 // editor-visible private state, reached through reflection
    float speed = 0.1f;
#pragma warning restore CS0414, IDE0044
    public Vector3 offset = new(1, 2, 3);
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.Red;
    public FixtureMode mode;
    public string label = "hello";
    public int[] numbers = { 10, 20, 30 };
    public List<string> words = new() { "a", "b" };
    public GameObject? target;
    public GameObject? nothingHere;
    public Text? caption;
    public readonly int fixedId = 9;
    public int? maybe;
    public int Broken => throw new InvalidOperationException("not today");

    // What the component saw of input and time, frame by frame.
    public int frames;
    public int blinks;
    public bool held;
    public float axisY;
    public string keysDown = "";
    public int spaceHeldFrames;
    /// <summary>The frame at which this component stops time (a pause menu would), or -1.</summary>
    public int stopTimeAtFrame = -1;

    protected internal override void Awake() => FixtureStatics.Live = this;

    protected internal override void Update()
    {
        frames++;
        held = Input.GetMouseButton(0);
        axisY += Input.GetAxis("Mouse Y");
        if (Runtime.Input.KeysDown.Count > 0) keysDown = string.Join(",", Runtime.Input.KeysDown);
        if (Input.GetKey(Key.Space)) spaceHeldFrames++;
        if (frames == stopTimeAtFrame) Time.timeScale = 0;
    }

    public int Add(int a, int b) => a + b;
    public int Add(int a) => a + 100;
    public string Describe(string what, int times = 2) => $"{what}x{times}";
    public void Place(Vector3 at, FixtureMode m) { offset = at; mode = m; }
    public void Fail() => throw new InvalidOperationException("broken on purpose");
    public static int Twice(int x) => 2 * x;
    public void LoadScene(int index) => Runtime.Scenes.LoadScene(index);

    public static IEnumerator Countdown(int from)
    {
        for (int i = from; i > 0; i--) yield return i;
    }

    public static IEnumerator Forever()
    {
        for (int i = 0; ; i++) yield return i;
    }

    public IEnumerator Blink(int times)
    {
        for (int i = 0; i < times; i++)
        {
            blinks++;
            yield return null;
        }
    }
}

/// <summary>A window that only counts what it was asked to do.</summary>
public sealed class RecordingWindow : IDriveWindow
{
    public int Draws;
    public List<string> Screenshots { get; } = new();
    public void Draw() => Draws++;
    public void SaveScreenshot(string path) => Screenshots.Add(path);
}

/// <summary>
/// The fixture build list: 0 "Fixture" (the component on "Holder", a canvas with a live, a locked and a hidden
/// button and a caption, two "Enemy" objects, one inactive), 1 "Second", 2 "Broken" (its builder throws).
/// </summary>
public static class DriveFixture
{
    public static SceneDefinition[] BuildList =>
    [
        new("Fixture", BuildFixture),
        new("Second", _ => new GameObject("Marker")),
        new("Broken", _ => throw new InvalidOperationException("scene builder failed")),
    ];

    static void BuildFixture(Scene scene)
    {
        var holder = new GameObject("Holder") { Tag = "Player" };
        var fc = holder.AddComponent<FixtureComponent>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = UiChild(canvas, "PlayBtn").AddComponent<Button>();
        play.OnClick.AddListener(() => fc.count++);
        UiChild(canvas, "LockedBtn").AddComponent<Button>().Interactable = false;
        var hidden = UiChild(canvas, "HiddenBtn");
        hidden.AddComponent<Button>();
        hidden.SetActive(false);
        fc.caption = UiChild(canvas, "Caption").AddComponent<Text>();
        fc.caption.Value = "Score 0";
        var enemy = new GameObject("Enemy") { Tag = "Enemy" };
        enemy.Transform.Position = new Vector3(1, 0, 5);
        var sleeping = new GameObject("Enemy") { Tag = "Enemy" };
        sleeping.SetActive(false);
        fc.target = enemy;
    }

    static GameObject UiChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }
}
