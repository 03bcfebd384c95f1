namespace Lumorra.Engine.Effects;

/// <summary>
/// Shakes its object while <see cref="ShakeTime"/> is above zero: the local position is the rest position
/// plus an offset that glides between random points within a sphere of <see cref="ShakeAmount"/> (a new one
/// <see cref="Frequency"/> times a second, drawn from the game's seeded random source), and the time runs
/// down by the frame time. At zero the object is put back at rest.
/// Setting the time restarts the shake with that much time left; it does not add to what is left.
/// It works in local space, so the camera can sit under a moving rig: the rest position is taken at Start
/// and follows the local position whenever the camera is not shaking.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Seconds of shaking left (scaled time). Set it to start or restart a shake.</summary>
    public float ShakeTime;
    /// <summary>Radius of the random offset, in the parent's units.</summary>
    public float ShakeAmount = 0.7f;
    /// <summary>
    /// How many times a second the shake heads for a new random point, gliding between them. A new point every
    /// frame would flicker every hard edge in view at the frame rate (a flash hazard); ten a second reads as a jolt.
    /// </summary>
    public float Frequency = 10f;

    Vector3 _rest, _from, _to;
    float _phase;
    bool _shaking;

    /// <summary>Where the object sits when it is not shaking.</summary>
    public Vector3 RestPosition => _rest;

    protected internal override void Start() => _rest = Transform.LocalPosition;

    protected internal override void Update()
    {
        var t = Transform;
        if (ShakeTime > 0)
        {
            // One draw a frame, as ever, so the game's random sequence does not depend on the shake's pace.
            var point = Runtime.Random.InsideUnitSphere * ShakeAmount;
            if (!_shaking) { _from = Vector3.Zero; _to = point; _phase = 0f; }
            _shaking = true;
            _phase += Runtime.Time.DeltaTime * Frequency;
            if (_phase >= 1f)
            {
                _phase -= MathF.Floor(_phase);
                _from = _to;
                _to = point;
            }
            float k = _phase * _phase * (3f - 2f * _phase);
            t.LocalPosition = _rest + Vector3.Lerp(_from, _to, k);
            ShakeTime -= Runtime.Time.DeltaTime;
            if (ShakeTime > 0) return;
            ShakeTime = 0;
        }
        if (_shaking)
        {
            t.LocalPosition = _rest;
            _shaking = false;
        }
        else _rest = t.LocalPosition;
    }

    protected internal override void OnDisable()
    {
        // Leave the camera at rest if it is switched off mid-shake; what is left resumes when it is back.
        if (_shaking && gameObjectField is { IsDestroyed: false }) Transform.LocalPosition = _rest;
        _shaking = false;
    }
}
