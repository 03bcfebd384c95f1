namespace Lumorra.Game.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Removes its object <see cref="delayTime"/> seconds after its first frame.</summary>
public sealed class ObjectDestroyer : Behaviour
{
    public float delayTime = 1f;

    protected override void Start() => Objects.Destroy(GameObject, delayTime);
}
