namespace Lumorra.Game.Objects.Hazards;

/// <summary>Marks a wall piece; whether it can be jumped over is a setting nothing reads yet.</summary>
public sealed class Wall : Behaviour
{
    public bool canJumpOverThisWall;
}
