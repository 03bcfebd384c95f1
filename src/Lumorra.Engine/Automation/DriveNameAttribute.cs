namespace Lumorra.Engine.Automation;

/// <summary>
/// Another name the automation interface accepts for a field or property, for members whose engine name
/// differs from the one the game's tools use (a label's <c>text</c> is <see cref="Text.Value"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class DriveNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
