using System.Reflection;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Automation;

/// <summary>The window a drive session draws into when one is open (the desktop backend implements it).</summary>
public interface IDriveWindow
{
    /// <summary>Draws the frame that was just stepped.</summary>
    void Draw();
    /// <summary>Writes the last drawn frame as a PNG file at a full path.</summary>
    void SaveScreenshot(string path);
}

/// <summary>What a drive session needs besides the host: where the game's types live and its own hooks.</summary>
public sealed class DriveOptions
{
    /// <summary>Assemblies searched for the type named by a path's first segment, in order (game first, then engine).</summary>
    public Assembly[] TypeAssemblies { get; init; } = [typeof(Runtime).Assembly];
    /// <summary>What the device services received, for the <c>services</c> op.</summary>
    public Func<JsonNode?>? ServicesReport { get; init; }
    /// <summary>Present when the session runs with a window: every stepped frame is drawn, screenshots work.</summary>
    public IDriveWindow? Window { get; init; }
    /// <summary>Game-specific ops by name; they get the whole request and return the reply's value.</summary>
    public Dictionary<string, Func<JsonObject, JsonNode?>> ExtraOps { get; init; } = new(StringComparer.Ordinal);
}

/// <summary>A request that cannot be carried out; its message is the error reply.</summary>
public sealed class DriveException(string message) : Exception(message);
