namespace Lumorra.Game.Camera;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>
/// A screen-space marker that sits over a world object as the main camera sees it. On a canvas the screen
/// point (pixels) goes through the canvas mapping, since the element lays out in canvas units from its anchors.
/// </summary>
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
        var screen = cam.WorldToScreenPoint(targerInWorldPos!.Transform.Position);
        var rect = GetComponent<RectTransform>();
        if (rect?.Canvas != null) UiPlacement.PlaceAtScreenPoint(rect, new Vector2(screen.X, screen.Y));
        else Transform.Position = screen;
    }
}
