namespace Lumorra.Game.Scenes;

using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>What <see cref="PlayerRig.Build"/> made, for the game scene to wire into its controller.</summary>
public sealed class PlayerRigObjects
{
    public required PlayerController Circle { get; init; }
    public required PlayerController Square { get; init; }
    /// <summary>The path rig; it is also the rings' camera parent.</summary>
    public required CamHandler Rig { get; init; }
    public required Camera Camera { get; init; }
    public required LevelProgressHandler Progress { get; init; }
    public required DragAxisCalibration DragAxis { get; init; }
    public GameObject CircleRing => Circle.GameObject;
    public GameObject SquareRing => Square.GameObject;
    public GameObject MainCamera => Camera.GameObject;
}

/// <summary>
/// The player side of the game scene, as a scene editor would set it up: the circle ring and the square ring
/// standing at the start of the track, and the camera rig that rides the same path. The rig object is the
/// rings' camera parent: the ring's step turns it back for "forward" and the rig's own step turns it at
/// "left" markers (each turn made once, at the ring's rate), so the main camera under it stays behind and above the ring through every turn. The
/// progress bar's handler rides on a small sensor under the rig, which enters the progress markers.
/// </summary>
public static class PlayerRig
{
    /// <summary>
    /// Where the main camera sits relative to the ring: behind and above it, pitched so that the ring stands just
    /// below the middle of the view (where the menu leaves it room) and the track ahead fills the rest.
    /// </summary>
    public const float CameraBack = 8f, CameraUp = 4.6f, CameraPitch = 24f;
    public const float CameraFieldOfView = 62f;
    public static readonly Vector3 CircleStartScale = new(1.5f, 1.5f, 1.5f);
    public static readonly Vector3 SquareStartScale = new(1.5f, 1.5f, 0.5f);

    /// <summary>
    /// The rings' shapes, made from their rim (<see cref="PlayerController.RimInner"/> to
    /// <see cref="PlayerController.RimOuter"/> of the size): the enemy hoops and frames and the ghost share them.
    /// </summary>
    public static MeshShape CircleMesh => MeshShape.Torus(PlayerController.RimWidth);
    public static MeshShape SquareMesh => MeshShape.SquareFrame(PlayerController.RimWidth);
    public static IEnumerable<ShapePart> CircleCollider =>
        CompoundCollider.Ring((PlayerController.RimInner + PlayerController.RimOuter) / 2, PlayerController.RimWidth / 2, 16);
    public static IEnumerable<ShapePart> SquareCollider => CompoundCollider.SquareFrame(2 * PlayerController.RimOuter, PlayerController.RimWidth);

    /// <summary>The sky behind every track: the camera's clear colour.</summary>
    public static readonly Color SkyColour = Color.FromHex("#7FD1FF");

    /// <summary>Builds the rings, the rig and the main camera with <paramref name="trackStart"/> as the path's first point.</summary>
    public static PlayerRigObjects Build(Vector3 trackStart, Material ringMaterial)
    {
        // The rings come first: their step then runs before the rig's in every frame, so a speed change made
        // by the ring is seen by the rig in the same frame.
        var circle = Ring("circleRingPlayer", trackStart, Orientation.CircleForward, CircleStartScale, CircleMesh, CircleCollider, ringMaterial);
        circle.circleRing = true;
        var square = Ring("squareRingPlayer", trackStart, Orientation.SquareForward, SquareStartScale, SquareMesh, SquareCollider, ringMaterial);
        square.squareRing = true;

        var rigGo = new GameObject("camParent");
        rigGo.Transform.Position = trackStart;
        rigGo.Transform.Rotation = Orientation.CameraForward;
        var rig = rigGo.AddComponent<CamHandler>();
        rigGo.AddComponent<FinishCamera>();

        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camGo.Transform.SetParent(rigGo.Transform, worldPositionStays: false);
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = SkyColour;
        cam.FieldOfView = CameraFieldOfView;
        cam.FarClip = 400f;
        // Placed in world terms while the rig faces +z; the rig carries it from then on.
        camGo.Transform.Position = trackStart + new Vector3(0, CameraUp, -CameraBack);
        camGo.Transform.Rotation = EulerMath.FromEuler(CameraPitch, 0, 0);
        camGo.AddComponent<CameraShake>().ShakeAmount = 0.7f;

        var sensor = new GameObject("levelProgressSensor");
        sensor.Transform.SetParent(rigGo.Transform, worldPositionStays: false);
        var box = sensor.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        box.IsTrigger = true;
        sensor.AddComponent<Rigidbody>().IsKinematic = true;
        var progress = sensor.AddComponent<LevelProgressHandler>();

        circle.camParent = rigGo;
        square.camParent = rigGo;

        var calibration = new GameObject("dragAxisCalibration").AddComponent<DragAxisCalibration>();
        return new PlayerRigObjects { Circle = circle, Square = square, Rig = rig, Camera = cam, Progress = progress, DragAxis = calibration };
    }

    /// <summary>
    /// A ring: its mesh, a collision shape that is the ring itself (what passes through the hole touches
    /// nothing; what meets the rim enters triggers and hits obstacles) and a kinematic body that the path moves.
    /// </summary>
    static PlayerController Ring(string name, Vector3 at, Quaternion rotation, Vector3 scale, MeshShape shape, IEnumerable<ShapePart> parts, Material material)
    {
        var go = Make.Entity(name, at).SetTag(Tags.Player).SetRotation(rotation).SetLocalScale(scale).AddMesh(shape, material);
        go.AddComponent<CompoundCollider>().SetParts(parts);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // The stretch of track the ring can reach stays awake, whatever the camera does (the finish shot turns away).
        go.AddComponent<Waker>().Reach = Content.Levels.Fairness.TrackAnalysis.ViewDistance;
        var pc = go.AddComponent<PlayerController>();
        // The hole takes the coins it surrounds, not only the rim.
        go.AddComponent<CoinSweep>();
        // hazards: the ring's hit handler for obstacles and enemies.
        go.AddComponent<DetectPlayerTrigger>();
        // menus: the selected skin's look.
        go.AddComponent<PlayerSkinLook>();
        return pc;
    }

    /// <summary>Hands the rings and the camera to the gameplay controller, as the scene's references.</summary>
    public static void Wire(GameplayManager gm, PlayerRigObjects rig)
    {
        gm.circleRingPlayer = rig.CircleRing;
        gm.squareRingPlayer = rig.SquareRing;
        gm.mainCameraRef = rig.MainCamera;
        gm.camereReferenceForTouchInputs = rig.MainCamera;
    }

    /// <summary>The "Paused" overlay on a canvas above the game's own, with the component that shows it.</summary>
    public static GamePause BuildPause()
    {
        var canvas = UiKit.Canvas("pauseCanvas", sortOrder: 50);
        var overlay = UiKit.Panel("pausedOverlay", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.04f, 0.16f, 0.6f));
        overlay.GetComponent<RectTransform>()!.Stretch();
        var title = UiKit.Label("pausedTxt", overlay.Transform, Texts.Get("pause.title"), new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(900, 200), 140, Color.White);
        title.OutlineColor = GamePalette.Rose;
        title.OutlineWidth = 6;
        UiKit.Label("pausedHintTxt", overlay.Transform, Texts.Get("pause.hint"), new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1000, 100), 54, new Color(1, 1, 1, 0.85f));
        var pause = new GameObject("gamePause").AddComponent<GamePause>();
        pause.pausedOverlay = overlay.GameObject;
        return pause;
    }
}
