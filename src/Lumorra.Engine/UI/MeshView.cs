namespace Lumorra.Engine.UI;

/// <summary>
/// A 3-D model shown inside a UI element's rectangle (a preview in a shop or a menu): one primitive mesh
/// with a material, lit like the world, fitted to the rectangle, tilted by <see cref="EulerAngles"/> and
/// turning about its view's vertical axis at <see cref="SpinSpeed"/>. The backend draws it in hierarchy
/// order with the other UI elements, so what a scroll view clips, it clips too.
/// </summary>
public sealed class MeshView : Graphic
{
    public MeshShape Shape { get; set; } = MeshShape.Torus();
    public Material? Material { get; set; }
    /// <summary>The model's tilt (degrees, applied about z, then x, then y).</summary>
    public Vector3 EulerAngles { get; set; }
    /// <summary>Degrees per second about the view's vertical axis, in unscaled time (previews turn while the game is paused).</summary>
    public float SpinSpeed { get; set; }
    /// <summary>When above 0, the model swings to and fro within this many degrees either side instead of turning all the way (its face never goes edge-on); <see cref="SpinSpeed"/> sets the pace.</summary>
    public float SwingDegrees { get; set; }
    /// <summary>How much of the rectangle the model's bounding sphere fills: 1 touches the edges; a boxy model may take more (up to 2), its corners then reaching past its bounding circle's fit.</summary>
    public float Fill { get; set; } = 0.9f;
    /// <summary>The model's scale on each axis before fitting (a flattened square frame, say).</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    public MeshView() => RaycastTarget = false;

    /// <summary>The model's rotation at a time: the spin about the view's vertical, after the tilt.</summary>
    public Quaternion RotationAt(double unscaledSeconds)
    {
        var e = EulerAngles * (MathF.PI / 180f);
        var tilt = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        double degrees = SpinSpeed * unscaledSeconds;
        float spin = SwingDegrees > 0
            ? SwingDegrees * MathF.Sin((float)(degrees % 360.0) * (MathF.PI / 180f)) * (MathF.PI / 180f)
            : (float)(degrees % 360.0) * (MathF.PI / 180f);
        return Quaternion.Concatenate(tilt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin));
    }
}
