namespace Lumorra.Game.Player;

using Camera = Lumorra.Engine.Rendering.Camera;
using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The player ring. It travels the current level's spline path by itself while control is on, turns toward
/// the orientation the last direction marker chose (and turns the camera parent with it), and changes size
/// by the player's drag. The game scene holds a circle ring and a square ring; the level switches one on.
/// Input, trigger handling and the finish live in the partial files beside this one.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    public Camera? touchInputCamera;
    public bool circleRing;
    public bool squareRing;
    public bool triangleRing;
    /// <summary>Scale change per second per unit of pointer axis.</summary>
    public float ringResizeSpeed = DefaultResizeSpeed;
    public const float DefaultResizeSpeed = 5f;
    /// <summary>Travel speed along the path, world units per second; start-up sets it to <see cref="playerStartSpeed"/>.</summary>
    public float playerAutoMoveSpeed = 10f;
    /// <summary>The camera parent whose rotation follows the ring's orientation.</summary>
    public GameObject? camParent;
    public bool isInitial = true;
    public float movingForce = 150f;
    public float rotSpeed = 20f;
    public float bulletShootSpeed = 25f;
    public int countt = 0;
    public int triggerCount = 0;
    public float moveLeftRightSpeed = 8f;
    public Vector2 firstPressPos, secondPressPos, currentSwipe;
    public Vector3 oneDirection;
    public bool startTravel = false;
    public Vector3 fp, lp;
    public float dragDistance = 0f;
    public float[]? timeTouchBegan;
    public bool[]? touchDidMove;
    public float tapTimeThreshold = 0.2f;
    public Rigidbody? _rb;
    public Camera? mainCameraRef;
    public bool onlyOnce = true;
    /// <summary>Distance already travelled along the path, world units.</summary>
    public float distanceTravelled = 0f;
    /// <summary>The group whose opening the ring last scored: brushing that gate afterwards costs nothing.</summary>
    public Transform? lastScoredGroup;

    static PlayerController? _mainInstance;
    public static float playerStartSpeed = 14f;
    public static float playerMaxSpeed = 14.5f;
    public static float playerBoostSpeed = 20f;
    public static float playerIncrementalSpeed = 1.5f;
    /// <summary>Orientation flags: <see cref="forward"/> and <see cref="left"/> choose a target; the others hold the current rotation.</summary>
    public static bool left, right, up, down, forward, backward;
    public static bool canTriggerWithEnemies = true;

    /// <summary>The active ring; none in the boot scene or a scene without the ring rig.</summary>
    public static PlayerController? _instance => SceneSingleton.Optional(ref _mainInstance);

    protected override void Start()
    {
        onlyOnce = true;
        InitialisationFunc();
        PrepareFinish();
    }

    public void InitialisationFunc()
    {
        _rb = GetComponent<Rigidbody>();
        StaticChecks.canManualControl = false;
        StaticChecks.isLevelFinish = false;
        isInitial = true;
        dragDistance = Runtime.ScreenSize.Y * 50 / 100;
        left = right = up = down = false;
        forward = true;
        backward = false;
        canTriggerWithEnemies = true;
        timeTouchBegan = new float[10];
        touchDidMove = new bool[10];
        var gm = GameplayManager._instance;
        mainCameraRef = gm?.mainCameraRef?.GetComponent<Camera>();
        touchInputCamera = gm?.camereReferenceForTouchInputs?.GetComponent<Camera>();
        startTravel = false;
        resizeOnly = false;
        triggerCount = 0;
        playerAutoMoveSpeed = playerStartSpeed;
    }

    protected override void Update()
    {
        // Debug key, behind the debugKeys setting: the boost stays until something else sets the speed.
        if (StaticChecks.debugKeys && Input.GetKeyDown(Key.B)) playerAutoMoveSpeed = playerBoostSpeed;

        PlatformIndipendentInputsFunc();
        if (!StaticChecks.canManualControl) return;

        float dt = Time.deltaTime;
        var path = CurrentPath();
        if (path != null)
        {
            distanceTravelled += playerAutoMoveSpeed * dt;
            Transform.Position = path.GetPointAtDistance(distanceTravelled, EndOfPathInstruction.Stop);
        }

        Quaternion ringTarget, camTarget;
        if (forward)
        {
            ringTarget = circleRing ? Orientation.CircleForward : squareRing ? Orientation.SquareForward : Quaternion.Identity;
            camTarget = Orientation.CameraForward;
        }
        else if (left)
        {
            ringTarget = circleRing ? Orientation.CircleLeft : squareRing ? Orientation.SquareLeft : Quaternion.Identity;
            camTarget = Orientation.CameraLeft;
        }
        else return;

        float k = dt * Orientation.TurnRate;
        Transform.Rotation = Orientation.Nlerp(Transform.Rotation, ringTarget, k);
        // A camera parent that is the path rig makes the "left" turn itself: turning it here too would turn
        // the camera twice as fast as the ring.
        if (camParent != null && !(left && camParent.GetComponent<CamHandler>() != null))
            camParent.Transform.Rotation = Orientation.Nlerp(camParent.Transform.Rotation, camTarget, k);
    }

    /// <summary>The spline path on the current level graphics' root, if there is one.</summary>
    internal static SplinePath? CurrentPath()
    {
        var gm = GameplayManager._instance;
        var level = gm?.currentlevelGraphicsObj;
        return GameObject.IsNullOrDestroyed(level) ? null : level!.GetComponent<SplinePath>();
    }

    /// <summary>The revive countdown begins: the ring comes back at its largest size where it stopped and takes the drag.</summary>
    public void PlayerReviveShowFunc()
    {
        if (circleRing) Transform.LocalScale = new Vector3(MaxScale, MaxScale, MaxScale);
        else if (squareRing) Transform.LocalScale = new Vector3(MaxScale, MaxScale, SquareMaxDepth);
        resizeOnly = true;
        SoundsAndSfxHandler.PlayerInitSFXPlay();
    }

    /// <summary>After the revive countdown: the ring travels on at the size the player set during it.</summary>
    public void PlayerReviveSuccessFunc() => resizeOnly = false;

    /// <summary>The class-wide values back to a fresh process's, the instance found forgotten.</summary>
    internal static void ResetStatics()
    {
        _mainInstance = null;
        playerStartSpeed = 14f; playerMaxSpeed = 14.5f; playerBoostSpeed = 20f; playerIncrementalSpeed = 1.5f;
        left = right = up = down = forward = backward = false;
        canTriggerWithEnemies = true;
    }
}
