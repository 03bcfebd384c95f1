namespace Lumorra.Desktop.Input;

/// <summary>
/// Turns the touch points seen this frame into touches with phases by comparing with the last frame:
/// new ids begin, known ids move or stay, ids that vanished end (reported once, at their last position).
/// Fixed capacity, no allocation per frame.
/// </summary>
public sealed class TouchTracker
{
    public const int MaxTouches = 10;
    const float StillEpsilon = 0.01f;

    readonly int[] _prevIds = new int[MaxTouches];
    readonly Vector2[] _prevPos = new Vector2[MaxTouches];
    int _prevCount;
    readonly int[] _curIds = new int[MaxTouches];
    readonly Vector2[] _curPos = new Vector2[MaxTouches];
    int _curCount;

    /// <summary>Starts a frame's worth of points.</summary>
    public void Begin() => _curCount = 0;

    public void Add(int id, Vector2 position)
    {
        if (_curCount >= MaxTouches) return;
        for (int i = 0; i < _curCount; i++) if (_curIds[i] == id) return;
        _curIds[_curCount] = id;
        _curPos[_curCount] = position;
        _curCount++;
    }

    /// <summary>Ends the frame: adds each touch with its phase to <paramref name="input"/> and remembers this frame.</summary>
    public void End(InputState input)
    {
        for (int i = 0; i < _curCount; i++)
        {
            int prev = IndexOf(_prevIds, _prevCount, _curIds[i]);
            var t = new Touch { FingerId = _curIds[i], Position = _curPos[i] };
            if (prev < 0) t.Phase = TouchPhase.Began;
            else
            {
                t.DeltaPosition = _curPos[i] - _prevPos[prev];
                t.Phase = t.DeltaPosition.LengthSquared() > StillEpsilon * StillEpsilon ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            input.AddTouch(t);
        }
        for (int i = 0; i < _prevCount; i++)
            if (IndexOf(_curIds, _curCount, _prevIds[i]) < 0)
                input.AddTouch(new Touch { FingerId = _prevIds[i], Position = _prevPos[i], Phase = TouchPhase.Ended });

        Array.Copy(_curIds, _prevIds, _curCount);
        Array.Copy(_curPos, _prevPos, _curCount);
        _prevCount = _curCount;
    }

    static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }

    /// <summary>
    /// Raylib on a desktop reports the mouse as touch point 0. A single point sitting on the mouse
    /// position is that echo, not a finger.
    /// </summary>
    public static bool IsMouseEcho(int count, Vector2 firstPoint, Vector2 mouse) =>
        count == 1 && Vector2.DistanceSquared(firstPoint, mouse) < 1f;
}
