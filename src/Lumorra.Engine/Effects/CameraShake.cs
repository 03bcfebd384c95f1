using System.Numerics;

namespace Lumorra.Engine;

/// <summary>
/// Shakes its object while <see cref="ShakeTime"/> is above zero: each frame the local position is the
/// rest position plus a random point within a sphere of <see cref="ShakeAmount"/>, drawn from the game's
/// seeded random source, and the time runs down by the frame time. At zero the object is put back at rest.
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

    Vector3 _rest;
    bool _shaking;

    /// <summary>Where the object sits when it is not shaking.</summary>
    public Vector3 RestPosition => _rest;

    protected internal override void Start() => _rest = Transform.LocalPosition;

    protected internal override void Update()
    {
        var t = Transform;
        if (ShakeTime > 0)
        {
            _shaking = true;
            t.LocalPosition = _rest + Runtime.Random.InsideUnitSphere * ShakeAmount;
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
