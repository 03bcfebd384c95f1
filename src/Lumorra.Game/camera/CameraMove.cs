namespace Lumorra.Game.Camera;

/// <summary>A camera that sweeps around by itself: 30° a second about the vertical, rocking up to 80° about the horizontal.</summary>
public sealed class CameraMove : Behaviour
{
    const float Rad = MathF.PI / 180f;

    protected override void Update() => Transform.LocalRotation = RotationAt(Time.time);

    /// <summary>R(up, 30 t) × R(right, 80 sin 0.37 t): the tilt about the parent's right axis first, then the spin about its up axis.</summary>
    public static Quaternion RotationAt(float t) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * t * Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 80f * MathF.Sin(0.37f * t) * Rad);
}
