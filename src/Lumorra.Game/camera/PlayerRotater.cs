namespace Lumorra.Game.Camera;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>
/// Lets the player turn this object about the world's up axis by dragging on it: a drag counts when the
/// pointer (or a finger) went down over the object's own collider, as the main camera sees it.
/// </summary>
public sealed class PlayerRotater : Behaviour
{
    /// <summary>Degrees per second per unit of horizontal pointer axis.</summary>
    public float rotSpeed = 50f;

    bool _dragging;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) _dragging = PointerIsOverMe();
        if (!Input.GetMouseButton(0)) { _dragging = false; return; }
        if (_dragging) OnMouseDrag();
    }

    /// <summary>One frame of a drag that began on this object.</summary>
    public void OnMouseDrag()
    {
        if (!StaticChecks.canManualControl) return;
        float degrees = Input.GetAxis("Mouse X") * rotSpeed * Time.deltaTime;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * Transform.Rotation;
    }

    bool PointerIsOverMe()
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        var p = Input.mousePosition;
        var near = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, cam.NearClip));
        var far = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, cam.NearClip + 1f));
        if (!Runtime.TryGetSystem<PhysicsWorld>(out var world) || !world.Raycast(near, far - near, out var hit, cam.FarClip, includeTriggers: true)) return false;
        for (var t = hit.Collider.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
