namespace Lumorra.Game.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Removes its object <see cref="destroyTime"/> seconds after its first frame.</summary>
public sealed class Destroy : Behaviour
{
    public float destroyTime = 4f;

    protected override void Start() => Objects.Destroy(GameObject, destroyTime);
}
