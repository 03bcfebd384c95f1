using System.Numerics;
using Lumorra.Engine.Core;

namespace Lumorra.Game.Camera;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>Holds a reference to the player object; it has no per-frame behaviour.</summary>
public sealed class CameraFollow : Behaviour
{
    static CameraFollow? _mainInstance;

    public GameObject? player;
    public Vector3 offset, NewPosition;

    public static CameraFollow? _instance
    {
        get
        {
            if (_mainInstance == null || _mainInstance.IsDestroyed)
                _mainInstance = Objects.FindObjectOfType<CameraFollow>();
            return _mainInstance;
        }
    }

    /// <summary>Forgets the instance found (a fresh process has none); the next use finds the running one.</summary>
    internal static void ForgetInstance() => _mainInstance = null;
}
