namespace Lumorra.Desktop.Hosting;

/// <summary>There is no display to open a window on (no X11 or Wayland session, or the window failed to open).</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
