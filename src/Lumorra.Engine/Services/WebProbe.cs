namespace Lumorra.Engine.Services;

/// <summary>A blocking connectivity probe: can this address be opened for reading?</summary>
public interface IWebProbe
{
    /// <summary>True when a read stream to <paramref name="url"/> opens within the probe's timeout. Never throws.</summary>
    bool CanOpen(string url);
}

/// <summary>A probe for tests and offline runs: answers what it is told.</summary>
public sealed class FixedWebProbe(bool online) : IWebProbe
{
    public bool Online { get; set; } = online;
    public List<string> Asked { get; } = new();
    public bool CanOpen(string url) { Asked.Add(url); return Online; }
}
