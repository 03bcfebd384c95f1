namespace Lumorra.Game.Player;

/// <summary>
/// How the pointer's axis becomes ring size. Each frame the ring grows by axis × frame time × resize speed
/// (<see cref="SizeChange"/>); the drag calibration sets the axis units per pixel through the inverse
/// (<see cref="AxisPerPixel"/>), so the two cancel and a drag's pixels map to size alone, whatever the frame
/// rate and the resize speed.
/// </summary>
public static class ResizeRate
{
    /// <summary>The size change that <paramref name="axis"/> makes over one frame of <paramref name="frameTime"/>.</summary>
    public static float SizeChange(float axis, float frameTime, float resizeSpeed) => axis * frameTime * resizeSpeed;

    /// <summary>
    /// Axis units per pixel that make a drag of <paramref name="dragPixels"/> change the size by
    /// <paramref name="sizePerDrag"/>, one frame of <paramref name="frameTime"/> at a time.
    /// </summary>
    public static float AxisPerPixel(float sizePerDrag, float dragPixels, float frameTime, float resizeSpeed) =>
        sizePerDrag / (dragPixels * MathF.Max(frameTime, 1e-4f) * MathF.Max(resizeSpeed, 1e-4f));
}
