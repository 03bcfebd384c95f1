using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The desktop's share sheet: an in-game panel drawn by the game (an <see cref="IShareSheetView"/>) that shows
/// the subject and the text, with "Copy" (the text to the clipboard), "E-mail" (a mailto address with both,
/// handed to the opener) and a close control. A new share replaces the one showing. Without a view (headless
/// tools) the sheet is only recorded. Main thread only.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet, IReportsToDrive
{
    readonly IClipboard _clipboard;
    readonly IUrlOpener _opener;
    readonly DiagnosticLog _log;
    readonly Func<DesktopShareSheet, SharedText, IShareSheetView>? _view;
    IShareSheetView? _showingView;

    public DesktopShareSheet(IClipboard clipboard, IUrlOpener opener, DiagnosticLog log, Func<DesktopShareSheet, SharedText, IShareSheetView>? view = null)
    {
        _clipboard = clipboard;
        _opener = opener;
        _log = log;
        _view = view;
    }

    /// <summary>Every share asked for, in order.</summary>
    public List<SharedText> Shares { get; } = new();

    /// <summary><c>shares</c>: each share sheet opened, {subject, text}.</summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe()
    {
        var list = new JsonArray();
        foreach (var s in Shares) list.Add(new JsonObject { ["subject"] = s.Subject, ["text"] = s.Text });
        return [("shares", list)];
    }

    /// <summary>The share the sheet shows now, if any.</summary>
    public SharedText? Showing { get; private set; }

    /// <summary>The picture of the sheet showing now, if any.</summary>
    public IShareSheetView? View => _showingView;

    public void Share(string subject, string text)
    {
        var share = new SharedText(subject ?? "", text ?? "");
        Shares.Add(share);
        _showingView?.Remove();
        Showing = share;
        _showingView = _view?.Invoke(this, share);
        _log.Info($"Share sheet: {share.Subject} ({share.Text.Length} characters).");
    }

    /// <summary>"Copy": the text goes to the clipboard.</summary>
    public void Copy()
    {
        if (Showing is { } share) _clipboard.SetText(share.Text);
    }

    /// <summary>"E-mail": a mail with the subject and the text, the recipient left for the player.</summary>
    public void Email()
    {
        if (Showing is { } share) _opener.Open(MailTo(share));
    }

    /// <summary>The close control.</summary>
    public void Close()
    {
        _showingView?.Remove();
        _showingView = null;
        Showing = null;
    }

    /// <summary>mailto:?subject=…&amp;body=… with both parts percent-encoded.</summary>
    public static string MailTo(SharedText share) =>
        "mailto:?subject=" + Uri.EscapeDataString(share.Subject) + "&body=" + Uri.EscapeDataString(share.Text);
}

/// <summary>The picture of a showing share sheet, drawn by the game.</summary>
public interface IShareSheetView
{
    void Remove();
}

/// <summary>
/// The desktop clipboard. The text is kept here; once a window is open its host connects the system clipboard
/// (<see cref="Connect"/>), which then gets every text too. Without a window the text stays in the game.
/// </summary>
public sealed class DesktopClipboard(DiagnosticLog log) : IClipboard, IReportsToDrive
{
    Action<string>? _system;
    bool _saidNoWindow;

    /// <summary>The last text put on the clipboard.</summary>
    public string? Text { get; private set; }

    /// <summary>The window host's system clipboard; null disconnects it (the window closed).</summary>
    public void Connect(Action<string>? systemClipboard) => _system = systemClipboard;

    public IEnumerable<(string Field, JsonNode? Value)> Describe() => [("clipboard", Text)];

    public void SetText(string text)
    {
        Text = text ?? "";
        if (_system == null)
        {
            if (!_saidNoWindow) log.Info("Clipboard: no window, so the text stays in the game.");
            _saidNoWindow = true;
            return;
        }
        _system(Text);
        log.Info($"Clipboard: {Text.Length} characters copied.");
    }
}
