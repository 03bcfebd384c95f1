namespace Lumorra.Game.Camera;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Holds a reference to the player object; it has no per-frame behaviour.</summary>
public sealed class CameraFollow : Behaviour
{
    static CameraFollow? _mainInstance;

    public GameObject? player;
    public Vector3 offset, NewPosition;

    /// <summary>The camera's player holder; none in a scene without the camera rig.</summary>
    public static CameraFollow? _instance => SceneSingleton.Optional(ref _mainInstance);

    /// <summary>Forgets the instance found (a fresh process has none); the next use finds the running one.</summary>
    internal static void ForgetInstance() => _mainInstance = null;
}
