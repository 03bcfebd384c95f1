namespace Lumorra.Game.Camera;

/// <summary>
/// The celebration shot. When the finish line is crossed the path rig stops following the ring and glides back
/// and up from the finish point, so the camera ends well outside the arch with the whole arch, the crowd beside
/// it, the confetti and the ring's place framed in the middle of the view; nothing of the arch comes near the
/// lens. It sits on the rig and runs after the rig's own step, so the camera's shake (on the camera itself)
/// still plays on top. A new level run (the flag cleared) puts it back to rest.
/// </summary>
public sealed class FinishCamera : Behaviour
{
    /// <summary>How far the rig pulls back along its view and rises, world units; and how long the glide takes.</summary>
    public float pullBack = 7f, rise = 2.9f, glideSeconds = 1.4f;

    bool _framing;
    Vector3 _from, _to;
    float _age;

    /// <summary>True once the finish shot has taken over the rig.</summary>
    public bool IsFraming => _framing;
    /// <summary>Where the rig ends.</summary>
    public Vector3 Destination => _to;

    protected override void LateUpdate()
    {
        if (!StaticChecks.isLevelFinish)
        {
            _framing = false;
            return;
        }
        if (!_framing)
        {
            _framing = true;
            _age = 0;
            _from = Transform.Position;
            // Back along the way the camera looks (levelled), so the shot keeps the run's direction.
            var cam = GameplayManager._instance?.mainCameraRef?.Transform;
            var look = cam?.Forward ?? Vector3.UnitZ;
            look.Y = 0;
            look = look.LengthSquared() > 1e-6f ? Vector3.Normalize(look) : Vector3.UnitZ;
            _to = _from - look * pullBack + new Vector3(0, rise, 0);
        }
        _age += Time.deltaTime;
        float t = Math.Clamp(_age / MathF.Max(glideSeconds, 1e-3f), 0f, 1f);
        float eased = t * t * (3 - 2 * t);
        Transform.Position = Vector3.Lerp(_from, _to, eased);
    }
}
