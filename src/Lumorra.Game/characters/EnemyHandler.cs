namespace Lumorra.Game.Characters;

/// <summary>Marks an enemy's root object; it has no behaviour of its own.</summary>
public sealed class EnemyHandler : Behaviour
{
}
