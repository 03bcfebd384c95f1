namespace Lumorra.Game.Scenes.Effects;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>
/// Keeps a flat effect (a ring of light) square to the main camera's view, whichever way the track runs: its
/// local rotation as built is how it should look to a camera facing +z.
/// </summary>
public sealed class FaceCamera : Behaviour
{
    Quaternion _asBuilt;

    protected override void OnEnable()
    {
        _asBuilt = Transform.LocalRotation;
        Face();
    }

    protected override void LateUpdate() => Face();

    void Face()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Rotation = EulerMath.LookRotation(cam.Transform.Forward, Vector3.UnitY) * _asBuilt;
    }
}
