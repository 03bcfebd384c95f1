using System.Numerics;
using Lumorra.Engine;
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
    bool _pointerKnown;

    /// <summary>Reads everything; with <paramref name="pointer"/> false the pointer and its button are left to someone else (an autopilot).</summary>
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
        for (int k = 1; k < _held.Length; k++) input.HoldKey((Key)k, _held[k]);
    }

    static float VerticalAxis(InputState input)
    {
        float keys = 0;
        if (input.KeysHeld.Contains(Key.Up) || input.KeysHeld.Contains(Key.W)) keys += 1;
        if (input.KeysHeld.Contains(Key.Down) || input.KeysHeld.Contains(Key.S)) keys -= 1;
        if (keys != 0) return keys;
        if (!Raylib.IsGamepadAvailable(0)) return 0;
        float stick = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        return MathF.Abs(stick) < StickDeadZone ? 0 : Math.Clamp(stick, -1f, 1f);
    }
}
