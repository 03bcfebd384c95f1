/*
 * Gives motion and effect tests an open, empty scene and tolerant comparisons. A test calls Open
 * first, which also makes the new runtime the current one, then places objects with At and checks
 * results with Near or AngleBetween.
 */
namespace Lumorra.Engine.Tests;

/// <summary>An empty open scene on the headless host; tests add their few objects to it.</summary>
internal static class MotionFixture
{
    public static HeadlessHost Open(int seed = 1)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            Seed = seed,
            BuildList = new[] { new SceneDefinition("test", _ => { }) },
        });
        host.Open(0);
        // Must come before At, which creates its object without naming a runtime.
        host.Runtime.MakeCurrent();
        return host;
    }

    public static GameObject At(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)})");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The cap
        // at 1 keeps rounding from pushing the value out of Acos's range, which would give NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot product is the cosine of half the angle: for a quarter turn it is 0.707, whose
        // arccosine is 45°, doubled to 90°.
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
