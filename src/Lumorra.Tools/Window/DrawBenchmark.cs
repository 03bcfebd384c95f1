/*
 * Times a scene drawn in a real window and reports the median and 99th percentile of its frames.
 * Run builds the scene in a headless host, opens a window on that host's runtime, and then polls,
 * steps and draws in a loop, keeping the times in arrays that Percentile reads afterwards.
 * BuildScene supplies the default scene, made with the Add, BuildHud and UiElement helpers, and a
 * caller can pass its own builder instead. The Spinner components turn the rings whenever the
 * runtime steps a frame.
 */
using System.Diagnostics;

namespace Lumorra.Tools.Window;

/// <summary>Frame times of a drawn scene, in milliseconds.</summary>
public sealed record DrawBenchmarkResult(int Frames, double MedianMs, double P99Ms, double DrawMedianMs, double DrawP99Ms,
    int ObjectsDrawn, int ObjectsCulled, int Batches, int Triangles, int FullDetailTriangles, string GlVersion)
{
    public override string ToString() =>
        $"draw benchmark: {Frames} frames, frame median {MedianMs:0.00} ms, p99 {P99Ms:0.00} ms; " +
        $"draw+swap median {DrawMedianMs:0.00} ms, p99 {DrawP99Ms:0.00} ms; " +
        $"{ObjectsDrawn} objects drawn ({ObjectsCulled} culled) in {Batches} batches, " +
        $"{Triangles} triangles sent ({FullDetailTriangles} at full detail); GL {GlVersion}";
}

/// <summary>
/// Opens an uncapped window on a scene and times whole frames (input, runtime frame, draw and swap).
/// The default scene is a track-like corridor of about 300 objects and 40k triangles with a small HUD.
/// </summary>
public static class DrawBenchmark
{
    public static DrawBenchmarkResult Run(Action<Scene>? build = null, int frames = 600, TextWriter? output = null,
        int width = WindowOptions.DefaultWidth, int height = WindowOptions.DefaultHeight)
    {
        // Percentile needs at least one value to pick from, so zero frames are refused before any
        // window is opened.
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "Run at least one frame.");
        using var headless = new HeadlessHost(new RuntimeOptions
        {
            BuildList = new[] { new SceneDefinition("Draw benchmark", build ?? BuildScene) },
            ScreenSize = new Vector2(width, height),
        }).Open();
        // Declared after the headless host, so it is disposed first, while the runtime it draws
        // still exists.
        using var host = new WindowHost(headless.Runtime, new WindowOptions { Width = width, Height = height, Uncapped = true });
        host.Open();

        const int warmUp = 30;
        var frameMs = new double[frames];
        var drawMs = new double[frames];
        // Negative values of i are the warm-up: 30 full frames run from -30 to -1, and recording
        // starts at 0. Closing the window ends the loop.
        for (int i = -warmUp; i < frames && !host.ShouldClose; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.PollInput();
            // The runtime advances by a fixed time whatever the real frame took, so the scene
            // moves the same amount per frame on a fast or a slow machine.
            headless.Runtime.Frame(HeadlessHost.DefaultFrameTime);
            host.Draw();
            // Leaves warm-up frames out, and keeps the negative index away from the arrays.
            if (i < 0) continue;
            frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The window's own timing of the draw, kept apart from the whole frame: a 5 ms frame
            // with a 3 ms draw spent about 2 ms on input and the runtime.
            drawMs[i] = host.LastDrawSeconds * 1000;
        }
        // Object, batch and triangle counts describe the last frame drawn, not an average over the
        // run.
        var stats = host.World.LastStats;
        var result = new DrawBenchmarkResult(frames, Percentile(frameMs, 0.5), Percentile(frameMs, 0.99),
            Percentile(drawMs, 0.5), Percentile(drawMs, 0.99), stats.Drawn, stats.Culled, stats.Batches, stats.Triangles, stats.FullDetailTriangles, host.GlVersion);
        output?.WriteLine(result);
        return result;
    }

    /// <summary>
    /// Nearest-rank percentile: the result is a measured value, never an interpolated one. For 600
    /// frames, 0.5 gives index 299 and 0.99 gives index 593. The clamp keeps q = 0 at the first
    /// element.
    /// </summary>
    static double Percentile(double[] values, double q)
    {
        // Sorting a copy leaves the caller's array in frame order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>A corridor seen from behind the ring's position: rings, frames, spheres, cubes and pillars, plus a HUD.</summary>
    public static void BuildScene(Scene scene)
    {
        var camGo = Make.Entity("Main Camera", new Vector3(0, 6, -10)).SetTag("MainCamera");
        var cam = camGo.AddComponent<Camera>();
        // Well beyond the farthest gate, which stands at z = 124.
        cam.FarClip = 400;
        camGo.Transform.LookAt(new Vector3(0, 0, 30));
        Make.Entity("Sun").SetEulerAngles(new Vector3(50, -30, 0)).AddComponent<DirectionalLight>();

        // The loops below pick colours by index: 0 and 1 for rings, 2 and 3 for blocks, 3 for
        // pillars, 4 for gates, 5 for balls. Reordering the list recolours the scene.
        var palette = new[]
        {
            new Material("Orange", new Color(1f, 0.55f, 0.1f)), new Material("Blue", new Color(0.2f, 0.4f, 0.95f)),
            new Material("Red", new Color(0.9f, 0.2f, 0.2f)), new Material("White", new Color(0.95f, 0.95f, 0.95f)),
            new Material("Purple", new Color(0.7f, 0.25f, 0.8f)), new Material("Yellow", new Color(1f, 0.85f, 0.2f)),
        };
        palette[5].SetColor(Material.EmissionColor, new Color(0.3f, 0.25f, 0f));

        var ground = Add("Ground", MeshShape.Plane, new Material("Ground", new Color(0.35f, 0.6f, 0.3f)), new Vector3(0, 0, 60), new Vector3(2, 1, 14));
        _ = ground;
        // Counts what the loops make, for the check at the end; the ground is not included.
        int made = 0;
        for (int i = 0; i < 60; i++, made++)
        {
            // The remainder gives three lanes at x = -3, 0 and 3, and each ring stands 2 further
            // along, from z = 4 to 122.
            var ring = Add("Ring " + i, MeshShape.Torus(0.15f), palette[i % 2], new Vector3((i % 3 - 1) * 3f, 1.5f, 4 + i * 2f), Vector3.One * 2.2f);
            ring.Transform.EulerAngles = new Vector3(90, 0, 0);
            // Each ring gets its own speed, from 40 to 99, so they do not turn in step.
            ring.AddComponent<Spinner>().Speed = new Vector3(0, 0, 40 + i);
        }
        for (int i = 0; i < 30; i++, made++)
            Add("Ball " + i, MeshShape.Sphere, palette[5], new Vector3((i % 5 - 2) * 2.2f, 0.5f, 6 + i * 4f), Vector3.One);
        // Six blocks share each z: two sides by three heights. Block 7 has an odd index, so x =
        // 5.5; 7 / 2 % 3 is 0, so y = 0.5; and 7 / 6 is 1, so z = 6. The integer divisions are
        // what form the groups.
        for (int i = 0; i < 180; i++, made++)
            Add("Block " + i, MeshShape.Cube, palette[2 + i % 2], new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 0.5f + (i / 2 % 3), 2 + i / 6 * 4f), Vector3.One * 0.9f);
        for (int i = 0; i < 20; i++, made++)
            Add("Gate " + i, MeshShape.SquareFrame(0.12f), palette[4], new Vector3(0, 2.5f, 10 + i * 6f), new Vector3(6, 5, 1));
        for (int i = 0; i < 9; i++, made++)
            Add("Pillar " + i, MeshShape.Cylinder, palette[3], new Vector3(i % 2 == 0 ? -8 : 8, 2, 8 + i * 12f), new Vector3(1, 2, 1));
        // 60 rings, 30 balls, 180 blocks, 20 gates and 9 pillars make 299. The check runs in debug
        // builds only, so changing a loop means changing this sum.
        System.Diagnostics.Debug.Assert(made == 299);

        BuildHud();
    }

    static GameObject Add(string name, MeshShape shape, Material material, Vector3 position, Vector3 scale) =>
        Make.Entity(name, position).AddMesh(shape, material).SetLocalScale(scale);

    /// <summary>
    /// Gives the frame some interface work as well: ten round images, a partly filled bar with
    /// rounded corners, and four outlined texts in sizes from 40 to 76.
    /// </summary>
    static void BuildHud()
    {
        var canvas = Make.Entity("HUD");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 10; i++)
        {
            var go = UiElement("Coin " + i, canvas, new Vector2(0, 1), new Vector2(60 + i * 100, -60), new Vector2(80, 80));
            var img = go.AddComponent<Image>();
            img.Sprite = "circle";
            img.Color = new Color(1f, 0.85f, 0.2f);
        }
        var bar = UiElement("Progress", canvas, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(800, 40));
        var bi = bar.AddComponent<Image>();
        bi.Type = ImageType.Filled;
        bi.FillAmount = 0.4f;
        bi.CornerRadius = 20;
        for (int i = 0; i < 4; i++)
        {
            var t = UiElement("Label " + i, canvas, new Vector2(0.5f, 1), new Vector2(0, -260 - i * 90), new Vector2(900, 80)).AddComponent<Text>();
            t.Value = i == 0 ? "LEVEL 12" : "Score 12345";
            t.FontSize = 40 + i * 12;
            t.OutlineColor = Color.Black;
        }
    }

    /// <summary>
    /// Makes the object a child of the given parent before adding its rectangle; the caller then
    /// adds the image or text.
    /// </summary>
    static GameObject UiElement(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Make.Child(parent, name);
        go.AddRect(anchor, position, size);
        return go;
    }

    /// <summary>Keeps the benchmark's rings turning so every frame has moved transforms.</summary>
    sealed class Spinner : Behaviour
    {
        public Vector3 Speed { get; set; }
        /// <summary>
        /// Scaling by the frame's time makes Speed a rate per second: 40 over a frame of 1/60 s
        /// turns the ring by about 0.67.
        /// </summary>
        protected override void Update() => Transform.Rotate(Speed * Runtime.Current.Time.DeltaTime);
    }
}
