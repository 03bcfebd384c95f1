using System.Numerics;
using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>A screen-space marker that sits over a world object as the main camera sees it.</summary>
public sealed class AimTarger : Behaviour
{
    public GameObject? targerInWorldPos;
    public bool _3d;
    public Vector3 destination;

    protected override void Update()
    {
        var cam = GameplayManager._instance?.mainCameraRef?.GetComponent<Camera>();
        if (cam == null || GameObject.IsNullOrDestroyed(targerInWorldPos)) return;
        // Pixels from the bottom-left corner, z the distance in front of the camera.
        Transform.Position = cam.WorldToScreenPoint(targerInWorldPos!.Transform.Position);
    }
}
