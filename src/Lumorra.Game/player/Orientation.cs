namespace Lumorra.Game.Player;

/// <summary>The two fixed orientations the ring and the camera turn between, and the turn itself.</summary>
public static class Orientation
{
    /// <summary>Circle ring travelling +z: its hole axis (local +y) tipped onto the direction of travel.</summary>
    public static readonly Quaternion CircleForward = EulerMath.FromEuler(90, 0, 0);
    /// <summary>Circle ring travelling −x.</summary>
    public static readonly Quaternion CircleLeft = EulerMath.FromEuler(90, 0, 90);
    /// <summary>Square ring travelling +z: its hole axis is already local +z.</summary>
    public static readonly Quaternion SquareForward = EulerMath.FromEuler(0, 0, 0);
    public static readonly Quaternion SquareLeft = EulerMath.FromEuler(0, -90, 0);
    public static readonly Quaternion CameraForward = EulerMath.FromEuler(90, 0, 0);
    public static readonly Quaternion CameraLeft = EulerMath.FromEuler(90, 0, 90);

    /// <summary>Both orientation-driven turns close this share of the remaining angle per second of frame time.</summary>
    public const float TurnRate = 5f;

    /// <summary>
    /// Normalised linear interpolation along the shorter way, with the factor clamped to 0..1: each call closes
    /// a fixed share of the remaining angle, and a factor of 1 or more lands exactly on the target.
    /// </summary>
    public static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t >= 1f) return Quaternion.Normalize(to);
        return Quaternion.Lerp(from, to, t);
    }
}
