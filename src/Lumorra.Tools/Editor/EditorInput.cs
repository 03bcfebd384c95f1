namespace Lumorra.Tools.Editor;

/// <summary>One frame of the editor's input in window pixels (top-left origin), made from the runtime's input or by a test.</summary>
public sealed class EditorInput
{
    public Vector2 Mouse;
    public bool Down, Pressed, Released;
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float Wheel;
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<Key> Held = new();

    public bool Ctrl => Held.Contains(Key.Control);
    public bool Shift => Held.Contains(Key.Shift);

    public void Clear()
    {
        Pressed = Released = false;
        Wheel = 0;
        Keys.Clear();
    }

    /// <summary>Reads the runtime's input; its pointer is in game-view pixels from the bottom-left, turned back into window pixels.</summary>
    public void ReadFrom(InputState input, int viewX, int viewY, int viewHeight)
    {
        var p = input.PointerPosition;
        Mouse = new Vector2(p.X + viewX, viewY + viewHeight - p.Y);
        Pressed = input.PrimaryPressed;
        Released = input.PrimaryReleased;
        Down = input.PrimaryHeld;
        Wheel = input.ScrollWheel;
        Keys.Clear();
        Keys.UnionWith(input.KeysDown);
        Held.Clear();
        Held.UnionWith(input.KeysHeld);
    }
}
