/*
 * Fills a headless scene with one particle system per kind, then draws it from a fixed camera in a
 * Raylib window, with the particle layer on every other frame. Each pass of the loop steps the
 * scene, times the drawing and files the result under frames with or without the layer. Frames
 * with it also split the layer's cost into building and flushing. After the loop the collected
 * lists are reduced to percentiles and printed.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Lumorra.Tools.Window;

/// <summary>
/// Measures the particle layer in a real window: the same scene of every particle kind (cubes, blobs, quads,
/// flakes, coins, stars and glowing sparkles) drawn with and without the layer, frames alternating, and prints
/// median and 95th-percentile milliseconds and what the layer allocates per frame. For a bench command.
/// </summary>
public static class ParticleBenchmark
{
    /// <summary>Runs the measurement; with <paramref name="screenshotPath"/> the last frame drawn with particles is saved as a PNG.</summary>
    public static void Run(TextWriter output, int particles = 500, int frames = 240, int width = 540, int height = 960, string? screenshotPath = null, float particleSize = 0.25f)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, ScreenSize = new Vector2(width, height) });
        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 3, -10);
        camGo.Transform.LookAt(Vector3.Zero);

        var kinds = Enum.GetValues<ParticleKind>();
        var palette = new[] { Engine.Rendering.Color.Red, Engine.Rendering.Color.Yellow, Engine.Rendering.Color.Blue, Engine.Rendering.Color.Green, Engine.Rendering.Color.White };
        foreach (var kind in kinds)
        {
            var ps = new GameObject($"Bench {kind}").AddComponent<ParticleSystem>();
            // The particles come from the single Emit call below, and the long lifetime keeps them
            // from expiring, so the load stays even across the measured frames.
            ps.PlayOnAwake = false;
            ps.Kind = kind;
            ps.MaxParticles = particles;
            ps.ShapeRadius = 3f;
            ps.StartSpeed = new MinMax(0.05f, 0.2f);
            ps.StartLifetime = 1000f;
            ps.StartSize = new MinMax(particleSize * 0.6f, particleSize * 1.4f);
            ps.AngularSpeed = new MinMax(90f, 360f);
            ps.ColorVariants.AddRange(palette);
            ps.Additive = kind == ParticleKind.Sparkle;
            // Integer division drops the remainder: 500 particles over seven kinds gives 71 each,
            // 497 in all, so the drawn count printed can be below the number asked.
            ps.Emit(particles / kinds.Length);
        }
        host.Step();

        var layer = new ParticleLayer();
        Raylib.InitWindow(width, height, "particles bench");
        try
        {
            var camPos = camGo.Transform.Position;
            var rl = new Camera3D
            {
                Position = Mirror(camPos),
                Target = Mirror(camPos + camGo.Transform.Forward),
                Up = Vector3.UnitY,
                FovY = camera.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            var draw = new List<double>();
            var flush = new List<double>();
            var withLayer = new List<double>();
            var without = new List<double>();
            var frame = Stopwatch.StartNew();
            long allocated = 0;
            // Even passes draw the layer and odd ones do not, so slow drift in the machine's load
            // falls on both lists alike. Closing the window ends the loop early, and the figures
            // then cover the frames drawn so far.
            for (int f = 0; f < frames * 2 && !Raylib.WindowShouldClose(); f++)
            {
                bool drawLayer = (f & 1) == 0;
                host.Step();
                // Restarted after the step, so simulation time stays out of the frame figures; the
                // clock is read after EndDrawing, which includes the buffer swap.
                frame.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
                Raylib.BeginMode3D(rl);
                Raylib.DrawPlane(new Vector3(0, -3, 0), new Vector2(20, 20), new Raylib_cs.Color(90, 110, 90, 255));
                if (drawLayer)
                {
                    // Sends the plane's pending vertices first; otherwise the flush timed below
                    // would be charged for them too.
                    Rlgl.DrawRenderBatchActive();
                    long t0 = Stopwatch.GetTimestamp();
                    // Only Draw3D sits between the two byte counts, so growth of the timing lists
                    // is not counted as the layer's.
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    layer.Draw3D(host.Runtime, camera);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    long t1 = Stopwatch.GetTimestamp();
                    Rlgl.DrawRenderBatchActive();
                    draw.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    flush.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                }
                Raylib.EndMode3D();
                // The last even pass, 478 for 240 frames, so the layer is in the picture. It is
                // read before EndDrawing swaps the buffers.
                if (screenshotPath != null && f == frames * 2 - 2)
                {
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshotPath);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                (drawLayer ? withLayer : without).Add(frame.Elapsed.TotalMilliseconds);
            }
            output.WriteLine($"particles drawn: {layer.LastDrawnCount} ({particles} asked, size {particleSize} m at ~10 m), window {width}x{height}, frames {withLayer.Count} each way");
            output.WriteLine($"layer build   : median {Pct(draw, 50):0.000} ms, p95 {Pct(draw, 95):0.000} ms (vertices into the batch)");
            output.WriteLine($"layer flush   : median {Pct(flush, 50):0.000} ms, p95 {Pct(flush, 95):0.000} ms (batch upload and draw call)");
            // The floor of 1 avoids dividing zero by zero when the window closes before any frame
            // is drawn.
            output.WriteLine($"layer allocs  : {allocated / (double)Math.Max(1, draw.Count):0} B per frame");
            output.WriteLine($"frame with    : median {Pct(withLayer, 50):0.000} ms, p95 {Pct(withLayer, 95):0.000} ms");
            output.WriteLine($"frame without : median {Pct(without, 50):0.000} ms, p95 {Pct(without, 95):0.000} ms");
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Flips Z between the engine's axes and Raylib's: the camera at (0, 3, -10) becomes (0, 3,
    /// 10).
    /// </summary>
    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Sorts a copy, leaving the caller's list in order. With 240 values, percent 95 picks index
    /// 228; the Min keeps percent 100 inside the array, and an empty list gives NaN.
    /// </summary>
    static double Pct(List<double> values, int percent)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, sorted.Length * percent / 100)];
    }
}
