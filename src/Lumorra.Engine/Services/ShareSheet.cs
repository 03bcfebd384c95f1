namespace Lumorra.Engine.Services;

/// <summary>What a share sheet was opened with.</summary>
public readonly record struct SharedText(string Subject, string Text);

/// <summary>The device's share sheet: the player picks where a subject and a text go.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);
}

/// <summary>Keeps every share, in order (tests, tools).</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<SharedText> Shares { get; } = new();
    public void Share(string subject, string text) => Shares.Add(new SharedText(subject, text));
}
