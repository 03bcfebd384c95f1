namespace Lumorra.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    /// <summary>Pixels from the bottom-left corner.</summary>
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>Keys the game and the desktop shell use; the backend maps its own codes onto these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // The first gamepad's buttons reach the game as keys of their own: the south face button (A), the east (B),
    // west (X), north (Y), the d-pad, Start and Back. Kept after the keyboard so that no code above moves.
    PadA, PadB, PadX, PadY, PadUp, PadDown, PadLeft, PadRight, PadStart, PadBack,
    // The track editor's keys: either Control, either Shift, Delete, and zoom.
    Delete, Control, Shift, Minus, Equal,
}

/// <summary>
/// One frame of input as data. The desktop backend or the automation driver fills it before the frame;
/// components read it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _held = new();
    readonly List<Touch> _touches = new();

    // The list's code made for this struct is not in the precompiled image: run once here, so the first touch in
    // play does not wait for the compiler.
    static InputState()
    {
        var touches = new List<Touch>();
        for (int i = 0; i < 5; i++) touches.Add(default);
        _ = touches[0];
        touches.Clear();
    }

    /// <summary>Pointer in pixels from the bottom-left corner of the game view.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryHeld { get; set; }
    public bool PrimaryPressed { get; set; }
    public bool PrimaryReleased { get; set; }
    /// <summary>Pointer movement this frame in axis units (pixels × <see cref="PointerAxisScale"/>), up and right positive.</summary>
    public float AxisX { get; set; }
    public float AxisY { get; set; }
    /// <summary>Axis units per pixel of pointer movement.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;
    /// <summary>Analogue vertical input (keyboard or gamepad), -1..1.</summary>
    public float VerticalAxis { get; set; }
    /// <summary>Mouse wheel this frame in notches: positive rolls away from the user (scrolls toward the top).</summary>
    public float ScrollWheel { get; set; }
    public bool TouchSupported { get; set; }
    /// <summary>Pointer movement this frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>
    /// When set, a held primary pointer also reaches the game as touch 0 (began, moved, stationary, ended)
    /// in frames without real touches: the desktop's mouse then drives the phone game's touch path.
    /// </summary>
    public bool EmulateTouchFromPointer { get; set; }
    public bool HasFocus { get; set; } = true;
    /// <summary>Set by the runtime for frames under a modal canvas: components then read no input through <see cref="Input"/>.</summary>
    public bool GameInputBlocked { get; internal set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public IReadOnlySet<Key> KeysDown => _down;
    public IReadOnlySet<Key> KeysHeld => _held;

    public void SetTouches(IEnumerable<Touch> touches) { _touches.Clear(); _touches.AddRange(touches); }
    public void AddTouch(Touch t) => _touches.Add(t);
    public void PressKey(Key k) { _down.Add(k); _held.Add(k); }
    public void HoldKey(Key k, bool held) { if (held) _held.Add(k); else _held.Remove(k); }

    /// <summary>At the end of a frame, clears what lasts one frame only (presses, movement, touches); held state stays.</summary>
    public void EndFrame()
    {
        _down.Clear();
        _touches.Clear();
        AxisX = AxisY = 0;
        ScrollWheel = 0;
        PointerDelta = Vector2.Zero;
        PrimaryPressed = PrimaryReleased = false;
    }

    /// <summary>Moves the pointer, accumulating the movement axes.</summary>
    public void MovePointer(Vector2 to)
    {
        var d = to - PointerPosition;
        PointerDelta += d;
        AxisX += d.X * PointerAxisScale;
        AxisY += d.Y * PointerAxisScale;
        PointerPosition = to;
    }

    /// <summary>Adds the emulated touch for this frame (see <see cref="EmulateTouchFromPointer"/>).</summary>
    public void ApplyTouchEmulation()
    {
        if (!EmulateTouchFromPointer || _touches.Count > 0) return;
        TouchPhase phase;
        if (PrimaryPressed) phase = TouchPhase.Began;
        else if (PrimaryReleased) phase = TouchPhase.Ended;
        else if (!PrimaryHeld) return;
        else phase = PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        _touches.Add(new Touch { FingerId = 0, Position = PointerPosition, DeltaPosition = PointerDelta, Phase = phase });
    }

    public void SetPrimary(bool held)
    {
        if (held && !PrimaryHeld) PrimaryPressed = true;
        if (!held && PrimaryHeld) PrimaryReleased = true;
        PrimaryHeld = held;
    }
}

/// <summary>Static view of this frame's input, for components.</summary>
public static class Input
{
    // Never filled: what components read while a modal canvas covers the game.
    static readonly InputState Nothing = new();
    static InputState S
    {
        get
        {
            var s = Runtime.Current.Input;
            return s.GameInputBlocked ? Nothing : s;
        }
    }
    public static Vector2 mousePosition => S.PointerPosition;
    /// <summary>"Mouse X", "Mouse Y" (pointer movement) and "Vertical" (keys or stick).</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => S.AxisX,
        "Mouse Y" => S.AxisY,
        "Vertical" => S.VerticalAxis,
        _ => 0f,
    };
    public static bool GetMouseButton(int button) => button == 0 && S.PrimaryHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PrimaryPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PrimaryReleased;
    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static bool touchSupported => S.TouchSupported;
    public static bool GetKeyDown(Key k) => S.KeysDown.Contains(k);
    public static bool GetKey(Key k) => S.KeysHeld.Contains(k);
}
