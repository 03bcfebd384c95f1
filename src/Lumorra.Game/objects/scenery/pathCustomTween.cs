using System.Collections;

namespace Lumorra.Game.Objects.Scenery;

/// <summary>
/// Scenery that glides around a named shape: every physics step it closes a fixed share of the gap to the
/// point it aims at, and once a second the aim moves on to the next point of the path, wrapping at the end, so
/// the object rounds the shape's corners without ever stopping. While gliding it either spins about its own axis
/// or keeps facing the player ring. With <see cref="usePathTween"/> off it hands over to its
/// <see cref="RotateContinueTween"/> instead. A level without a path of the chosen name leaves it in place.
/// </summary>
public sealed class pathCustomTween : Behaviour
{
    /// <summary>The shapes a level can hold a path for; a path is named after its enumerator.</summary>
    public enum CustomPathTypes { none = 0, circlePath = 1, trianglePath = 2, squarePath = 3, verticalPath = 4, horizontalPath = 5, zigzag = 6 }

    /// <summary>Seconds between two steps of the aim.</summary>
    public const float StepSeconds = 1f;
    /// <summary>A spin: 360 full turns over 900 seconds, 144° a second.</summary>
    public const float SpinTurns = 360f, SpinSeconds = 900f;
    static readonly WaitForSeconds s_step = new(StepSeconds);

    public bool usePathTween;
    public bool canSelfRotate;
    public CustomPathTypes currentPathType;
    public int startPoint;
    public string rotationDirection = "z";
    public float moveTime = 1.0f;
    public string currentPathName = "null";
    public int currentPoint;
    public Vector3[] customPaths = Array.Empty<Vector3>();

    // The same points in the parent's space: the glide works there, which is the same interpolation (a lerp keeps
    // its share under any placement of a parent) without a world round trip each step. Levels stand still; a new
    // list of points handed to customPaths is converted again.
    Vector3[] _localPaths = Array.Empty<Vector3>();
    Vector3[]? _convertedFrom;

    protected override void Start()
    {
        var spinner = GetComponent<RotateContinueTween>();
        if (!usePathTween)
        {
            if (spinner != null) spinner.Enabled = true;
            return;
        }
        currentPoint = startPoint;
        if (spinner != null) spinner.Enabled = false;
        SetCurrentPathNameFunc();
        customPaths = TweenPaths.TryGetPoints(currentPathName, out var points) ? points : Array.Empty<Vector3>();
        // Now rather than in its first step: a glider resting far from the ring takes that step in play.
        ConvertPoints();
        StartCoroutine(CustomDelayFunc(), nameof(CustomDelayFunc));
        if (canSelfRotate)
            Tween.RotateBy(GameObject, RotateContinueTween.Axis(rotationDirection) * SpinTurns,
                new TweenArgs { Time = SpinSeconds, Ease = EaseType.Linear, Loop = LoopType.Loop, Delay = 0 });
    }

    protected override void FixedUpdate()
    {
        if (!ReferenceEquals(_convertedFrom, customPaths)) ConvertPoints();
        if (usePathTween && (uint)currentPoint < (uint)_localPaths.Length)
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, _localPaths[currentPoint], Math.Clamp(moveTime * Time.deltaTime, 0f, 1f));
        if (!canSelfRotate)
        {
            var ring = PlayerController._instance;
            if (ring != null) Transform.LookAt(ring.Transform.Position);
        }
    }

    void ConvertPoints()
    {
        var world = customPaths ?? Array.Empty<Vector3>();
        _localPaths = new Vector3[world.Length];
        var parent = Transform.Parent;
        for (int i = 0; i < world.Length; i++) _localPaths[i] = parent == null ? world[i] : parent.InverseTransformPoint(world[i]);
        _convertedFrom = customPaths;
    }

    /// <summary>The path's name is the shape's enumerator name; a value outside the shapes keeps the name it has.</summary>
    public void SetCurrentPathNameFunc()
    {
        if (Enum.IsDefined(currentPathType)) currentPathName = currentPathType.ToString();
    }

    /// <summary>
    /// The stepping: a second of game time, then the next point, for as long as the object lives. Each second
    /// hands over to the next inside this one sequence (what <see cref="MoveToCompletedFunc"/> would start
    /// afresh), so a glider costs no allocation while it steps.
    /// </summary>
    public IEnumerator CustomDelayFunc()
    {
        while (true)
        {
            yield return s_step;
            AimAtNextPoint();
        }
    }

    /// <summary>Aims at the next point of the path (back to the first after the last) and starts the next second afresh: one stepping sequence, however often it is called.</summary>
    public void MoveToCompletedFunc()
    {
        AimAtNextPoint();
        StopCoroutine(nameof(CustomDelayFunc));
        StartCoroutine(CustomDelayFunc(), nameof(CustomDelayFunc));
    }

    void AimAtNextPoint()
    {
        currentPoint++;
        if (currentPoint >= customPaths.Length) currentPoint = 0;
    }

    /// <summary>
    /// The other way of stepping, which nothing starts: a straight one-second move to the aimed point, then the
    /// next point. It neither follows the path's curve nor turns the object.
    /// </summary>
    public void MoveToFunc()
    {
        if ((uint)currentPoint >= (uint)customPaths.Length) return;
        Tween.MoveTo(GameObject, customPaths[currentPoint], new TweenArgs { Time = 1f, Ease = EaseType.Linear, Loop = LoopType.None, OnComplete = MoveToCompletedFunc });
    }
}
