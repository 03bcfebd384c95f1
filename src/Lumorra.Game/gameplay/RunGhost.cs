namespace Lumorra.Game.Gameplay;

/// <summary>
/// The ghost of the level's best run: a translucent ring riding the same track at that run's own pace and with its
/// own size changes, from the moment this run gets control. It is a picture only: no collider, no body, no waker,
/// and it draws nothing from the random source, so the run beside it plays exactly as it would without it.
/// The "ghost" option hides it. Per frame it allocates nothing.
/// </summary>
public sealed class RunGhost : Behaviour
{
    public MeshRenderer? circleLook, squareLook;

    float[] _points = [];
    float _step = RunTape.GhostStep, _clock = -1f;
    bool _square;
    SplinePath? _path;

    /// <summary>Whether the ghost rides this run.</summary>
    public bool Active { get; private set; }
    public float Distance { get; private set; }
    public float Size { get; private set; }

    /// <summary>Rides <paramref name="run"/> on this level's path; null leaves the ghost away.</summary>
    public void Ride(RecordedRun? run, SplinePath? path, bool square)
    {
        Active = run != null && path != null && run.Ghost.Length >= 2 && GameOptions.Get(OptionId.ghost) == 1;
        _points = Active ? run!.Ghost : [];
        _step = run?.GhostStep ?? RunTape.GhostStep;
        _path = path;
        _square = square;
        _clock = -1f;
        if (Active) Place(0);
        Show(false);
    }

    void Show(bool on)
    {
        if (circleLook != null) circleLook.Enabled = on && !_square;
        if (squareLook != null) squareLook.Enabled = on && _square;
    }

    protected override void LateUpdate()
    {
        if (!Active) return;
        if (_clock < 0 && StaticChecks.canManualControl) _clock = 0;
        if (_clock < 0) return;
        _clock += Time.deltaTime;
        Place(_clock);
        Show(true);
    }

    void Place(float t)
    {
        int pairs = _points.Length / 2;
        float at = Math.Clamp(t / _step, 0, pairs - 1);
        int i = Math.Min((int)at, pairs - 1);
        int j = Math.Min(i + 1, pairs - 1);
        float k = at - i;
        Distance = _points[2 * i] + (_points[2 * j] - _points[2 * i]) * k;
        Size = _points[2 * i + 1] + (_points[2 * j + 1] - _points[2 * i + 1]) * k;
        if (_path == null) return;
        var t3 = Transform;
        t3.Position = _path.GetPointAtDistance(Distance);
        // Faces along the path as the ring does: forward (+z) or left (-x), blended through the turns.
        var dir = _path.GetDirectionAtDistance(Distance);
        float turn = Math.Clamp(MathF.Atan2(-dir.X, dir.Z) / (MathF.PI / 2), 0, 1);
        var (from, to) = _square ? (Orientation.SquareForward, Orientation.SquareLeft) : (Orientation.CircleForward, Orientation.CircleLeft);
        t3.Rotation = Quaternion.Slerp(from, to, turn);
        t3.LocalScale = _square ? new Vector3(Size, Size, 0.5f) : new Vector3(Size, Size, Size);
    }
}
