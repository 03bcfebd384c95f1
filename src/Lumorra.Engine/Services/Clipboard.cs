namespace Lumorra.Engine.Services;

/// <summary>The system clipboard, text only.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard of the game's own: the last text put on it (tests, tools, runs without a window).</summary>
public sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
