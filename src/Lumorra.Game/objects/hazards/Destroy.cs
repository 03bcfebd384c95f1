using Lumorra.Engine.Core;

namespace Lumorra.Game;

/// <summary>Removes its object <see cref="destroyTime"/> seconds after its first frame.</summary>
public sealed class Destroy : Behaviour
{
    public float destroyTime = 4f;

    protected override void Start() => Objects.Destroy(GameObject, destroyTime);
}
