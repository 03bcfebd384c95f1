namespace Lumorra.Game.Objects.Hazards;

/// <summary>A ball of the conveyor: it rolls along world +x and, at the end marker "right_Cube", starts again at x = −6.5.</summary>
public sealed class BallsMoveForward : Behaviour
{
    public const string EndMarkerName = "right_Cube";
    public const float StartX = -6.5f;

    /// <summary>World units per second.</summary>
    public float movingSpeed = 2f;

    protected override void Update() => Transform.Position += Vector3.UnitX * (movingSpeed * Time.deltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != EndMarkerName) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(StartX, p.Y, p.Z);
    }
}
