/*
 * Builds a physics scene in a Runtime of its own, steps it in a loop and reports what a step costs
 * in time and memory. Run moves the ring and kicks the bodies before the step, with the stopwatch
 * around the step alone. Warm-up steps go through the same loop but record nothing; the later ones
 * fill an array that is sorted for the median, p99 and maximum. EntryCounter sits on the ring and
 * counts its enter callbacks, printed with the body positions so that runs can be compared.
 */
using System.Diagnostics;

namespace Lumorra.Tools.Bench;

/// <summary>
/// Step cost of a level-sized physics scene: 300 static pieces (track tiles, side walls, gate triggers), the
/// compound ring moved by its transform along +z at 14 units/s with a kinematic body and resized every step,
/// and 20 dynamic bodies on their own pad, kept awake by regular kicks. Prints the median and p99 of a step and the bytes allocated per step.
/// </summary>
public static class PhysicsBenchmark
{
    public sealed record Result(double MedianMilliseconds, double P99Milliseconds, double MaxMilliseconds, double BytesPerStep);

    public static Result Run(TextWriter output, int warmupSteps = 1000, int measuredSteps = 3000)
    {
        bool hadRuntime = Runtime.HasCurrent;
        Runtime? previous = hadRuntime ? Runtime.Current : null;
        var rt = new Runtime(new RuntimeOptions());
        try
        {
            var world = PhysicsWorld.Of(rt);
            int total = warmupSteps + measuredSteps;
            float dt = rt.Time.FixedDeltaTime;
            // The ring covers 14 * dt * total units, and 20 more leave track beyond its end: if dt
            // were 0.02, 4000 steps would give 1120 + 20 = 1140, one piece every 3.8 units.
            float length = 14f * dt * total + 20f;

            for (int i = 0; i < 300; i++)
            {
                float z = length * i / 300f;
                var go = new GameObject($"Piece{i}");
                var box = go.AddComponent<BoxCollider>();
                // Piece 0 becomes the pad under the dynamic bodies, its top at y = 0; continue
                // keeps it out of the switch, where 0 % 3 would make it a track tile.
                if (i == 0) { go.Transform.Position = new Vector3(0, -0.5f, -30); box.Size = new Vector3(40, 1, 40); continue; }
                switch (i % 3)
                {
                    // Tiles are every third piece, so each is three spacings long, plus 0.1 to
                    // overlap the next.
                    case 0: go.Transform.Position = new Vector3(0, -1.5f, z); box.Size = new Vector3(6, 1, 3 * length / 300f + 0.1f); break;
                    // i % 3 == 1 gives 1, 4, 7, 10, which alternate odd and even, so the walls
                    // alternate between +x and -x.
                    case 1: go.Transform.Position = new Vector3((i & 1) == 0 ? -3.2f : 3.2f, 0.5f, z); box.Size = new Vector3(0.4f, 3, 1); break;
                    default: go.Transform.Position = new Vector3(0, 0.5f, z); box.Size = new Vector3(2.4f, 2.4f, 0.1f); box.IsTrigger = true; break;
                }
            }

            var ring = new GameObject("Ring");
            ring.AddComponent<CompoundCollider>().SetParts(CompoundCollider.Ring(1f, 0.15f, 16));
            ring.AddComponent<Rigidbody>().IsKinematic = true;
            var counter = ring.AddComponent<EntryCounter>();
            ring.Transform.Position = new Vector3(0, 0.5f, -2);
            ring.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

            var bodies = new Rigidbody[20];
            for (int i = 0; i < bodies.Length; i++)
            {
                var go = new GameObject($"Body{i}");
                // Five columns and four layers: body 7 has column 2 and layer 1, so it starts at x
                // = 0, y = 1.7, z = -29.
                go.Transform.Position = new Vector3(-2.2f + (i % 5) * 1.1f, 0.5f + (i / 5) * 1.2f, -30 + (i % 3));
                if ((i & 1) == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
                else go.AddComponent<SphereCollider>().Radius = 0.35f;
                bodies[i] = go.AddComponent<Rigidbody>();
            }

            var times = new double[measuredSteps];
            long allocated = 0;
            var sw = new Stopwatch();
            for (int s = 0; s < total; s++)
            {
                var p = ring.Transform.Position;
                ring.Transform.Position = p + new Vector3(0, 0, 14f * dt);
                ring.Transform.LocalScale = new Vector3(1f + 0.35f * MathF.Sin(s * 0.05f));
                if (s % 50 == 0)
                    for (int i = 0; i < bodies.Length; i++) bodies[i].AddImpulse(new Vector3(0, 1f, 0));

                bool measured = s >= warmupSteps;
                // Read outside the stopwatch and for this thread alone: memory allocated by other
                // threads during the step is not counted.
                long before = measured ? GC.GetAllocatedBytesForCurrentThread() : 0;
                sw.Restart();
                world.Step(dt);
                sw.Stop();
                if (!measured) continue;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                times[s - warmupSteps] = sw.Elapsed.TotalMilliseconds;
            }

            // Sorting must come before the picks below: 3000 steps give the median at index 1500,
            // p99 at 2970 and the maximum last. measuredSteps has to be at least 1, as an empty
            // array has no median to read.
            Array.Sort(times);
            double median = times[times.Length / 2];
            double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
            output.WriteLine($"physics: {world.ColliderCount} colliders, {bodies.Length} dynamic bodies, {measuredSteps} steps after {warmupSteps} warm-up");
            output.WriteLine($"step median {median:0.000} ms, p99 {p99:0.000} ms, max {times[^1]:0.000} ms");
            output.WriteLine($"allocated {allocated / (double)measuredSteps:0.0} bytes per step ({allocated} bytes in all)");
            output.WriteLine($"ring entries: {counter.Triggers} trigger, {counter.Collisions} collision");
            // Equal between runs in one process; Jitter's step is not repeatable from process to process.
            var sum = Vector3.Zero;
            int fallen = 0;
            foreach (var b in bodies) { sum += b.Transform.Position; if (b.Transform.Position.Y < -2) fallen++; }
            output.WriteLine($"body position sum {sum.X:R} {sum.Y:R} {sum.Z:R}; {fallen} bodies below the pad");
            return new Result(median, p99, times[^1], allocated / (double)measuredSteps);
        }
        finally
        {
            // Runs on failure too: the shutdown comes first, then the physics world is disposed,
            // and last the runtime that was current at entry, if there was one, becomes current
            // again.
            rt.Shutdown();
            if (rt.TryGetSystem<PhysicsWorld>(out var world)) world.Dispose();
            previous?.MakeCurrent();
        }
    }

    sealed class EntryCounter : Behaviour
    {
        public int Triggers;
        public int Collisions;
        protected override void OnTriggerEnter(Collider other) => Triggers++;
        protected override void OnCollisionEnter(Collision collision) => Collisions++;
    }
}
