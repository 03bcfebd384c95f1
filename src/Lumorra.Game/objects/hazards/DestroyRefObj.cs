namespace Lumorra.Game.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Names one more object to remove when its own object is struck (the ring's hazard handler calls it).</summary>
public sealed class DestroyRefObj : Behaviour
{
    public GameObject? targetToDestroy;

    public void DestroyRefFunc() => Objects.Destroy(targetToDestroy);
}
