using Raylib_cs;

namespace Lumorra.Desktop.Input;

/// <summary>
/// Fills the runtime's input from raylib once per frame: pointer in game-view pixels from the bottom-left,
/// the left button as the primary press, real touches with phases, keys, the vertical axis (keys or the
/// first gamepad's left stick) and window focus. The runtime clears the one-frame parts after its frame.
/// </summary>
public sealed class InputMapper
{
    const float StickDeadZone = 0.15f;
    readonly TouchTracker _touches = new();
    readonly bool[] _held = new bool[(int)Enum.GetValues<Key>()[^1] + 1];
    internal static readonly (GamepadButton Button, Key Key)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadBack),
    };
    // The stick moves the focus as the d-pad does: one step as it passes this far, the next once it came back.
    const float StickStep = 0.6f, StickRelease = 0.3f;
    Key _stickHeld;
    bool _pointerKnown;

    /// <summary>Reads everything; with <paramref name="readPointer"/> false the pointer and its button are left to someone else (an autopilot).</summary>
    public void Poll(InputState input, GameViewRect view, bool readPointer = true)
    {
        var mouseWindow = Raylib.GetMousePosition();
        if (!readPointer)
        {
            PollKeys(input);
            input.VerticalAxis = VerticalAxis(input);
            input.HasFocus = Raylib.IsWindowFocused();
            return;
        }
        var pointer = GameViewLayout.WindowToGameView(mouseWindow, view);
        if (_pointerKnown) input.MovePointer(pointer);
        else
        {
            // The first reading is where the pointer already was, not a movement.
            input.PointerPosition = pointer;
            _pointerKnown = true;
        }
        input.SetPrimary(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.ScrollWheel += Raylib.GetMouseWheelMove();

        PollTouches(input, view, mouseWindow);
        PollKeys(input);
        input.VerticalAxis = VerticalAxis(input);
        input.HasFocus = Raylib.IsWindowFocused();
    }

    void PollTouches(InputState input, GameViewRect view, Vector2 mouseWindow)
    {
        int count = Raylib.GetTouchPointCount();
        _touches.Begin();
        if (count > 0 && !TouchTracker.IsMouseEcho(count, Raylib.GetTouchPosition(0), mouseWindow))
        {
            input.TouchSupported = true;
            for (int i = 0; i < count && i < TouchTracker.MaxTouches; i++)
                _touches.Add(Raylib.GetTouchPointId(i), GameViewLayout.WindowToGameView(Raylib.GetTouchPosition(i), view));
        }
        _touches.End(input);
    }

    void PollKeys(InputState input)
    {
        Array.Clear(_held);
        // Raylib queues presses as they arrive: a tap shorter than a frame is pressed and released
        // within one poll and its key state never shows it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var tapped = KeyMap.ToKey((KeyboardKey)code);
            if (tapped != Key.None) input.PressKey(tapped);
        }
        foreach (var (raylibKey, key) in KeyMap.Entries)
        {
            if (Raylib.IsKeyPressed(raylibKey)) input.PressKey(key);
            if (Raylib.IsKeyDown(raylibKey)) _held[(int)key] = true;
        }
        PollPad(input);
        for (int k = 1; k < _held.Length; k++) input.HoldKey((Key)k, _held[k]);
    }

    void PollPad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0)) { _stickHeld = Key.None; return; }
        foreach (var (button, key) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, button)) input.PressKey(key);
            if (Raylib.IsGamepadButtonDown(0, button)) _held[(int)key] = true;
        }
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        var dir = MathF.Abs(x) > MathF.Abs(y)
            ? (x > StickStep ? Key.PadRight : x < -StickStep ? Key.PadLeft : Key.None)
            : (y > StickStep ? Key.PadUp : y < -StickStep ? Key.PadDown : Key.None);
        if (dir != Key.None && _stickHeld == Key.None) input.PressKey(dir);
        if (dir != Key.None) _stickHeld = dir;
        else if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickRelease) _stickHeld = Key.None;
    }

    /// <summary>The stick's vertical position; the grow and shrink keys are the game's (they can be rebound).</summary>
    static float VerticalAxis(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0)) return 0;
        float stick = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        return MathF.Abs(stick) < StickDeadZone ? 0 : Math.Clamp(stick, -1f, 1f);
    }
}
