namespace Lumorra.Game.Camera;

/// <summary>
/// A rig that travels the level's path in step with the ring (same start, same speed read every frame) and
/// turns with it at "left" markers. It never turns back for "forward": the ring's own step turns its camera
/// parent for that (and, when this rig is that parent, leaves the "left" turn to the rig, so each turn is made once). The game scene puts the rings before the rig, so a speed change the ring makes in its
/// step is already seen here in the same frame.
/// </summary>
public sealed class CamHandler : Behaviour
{
    /// <summary>The rig's own distance along the path, world units.</summary>
    public float distanceTravelled = 0f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (StaticChecks.canManualControl)
        {
            var path = PlayerController.CurrentPath();
            var player = PlayerController._instance;
            if (path != null && player != null)
            {
                distanceTravelled += player.playerAutoMoveSpeed * dt;
                Transform.Position = path.GetPointAtDistance(distanceTravelled, EndOfPathInstruction.Stop);
            }
        }
        if (PlayerController.left)
            Transform.Rotation = Orientation.Nlerp(Transform.Rotation, Orientation.CameraLeft, dt * Orientation.TurnRate);
    }
}
