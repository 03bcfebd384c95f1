namespace Lumorra.Game.Camera;

/// <summary>An empty component: a handle to hang on an object while trying something out.</summary>
public sealed class TestForAnyPurpose : Behaviour
{
}
