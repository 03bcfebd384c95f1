namespace Lumorra.Game.Player;

/// <summary>
/// Sets the pointer's axis units for the game scene so that a drag over <see cref="fullRangeDragShare"/> of the
/// game view's height takes the ring from its smallest to its largest size, whatever the window's size and
/// frame rate: the units per pixel undo the ring's <see cref="ResizeRate"/> at the (smoothed) frame time.
/// </summary>
public sealed class DragAxisCalibration : Behaviour
{
    /// <summary>Share of the view's height that one drag covers to go through the whole size range.</summary>
    public float fullRangeDragShare = DefaultDragShare;
    public const float DefaultDragShare = 1f / 3f;

    const float DefaultFrameTime = 1f / 60f;
    const float Smoothing = 0.2f;
    float _frameTime = DefaultFrameTime;

    protected override void Update()
    {
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (dt > 0) _frameTime += (Math.Clamp(dt, 0.001f, 0.25f) - _frameTime) * Smoothing;
        var player = PlayerController._instance;
        float speed = player?.ringResizeSpeed ?? PlayerController.DefaultResizeSpeed;
        // The player's drag range option, else the scene's share.
        float share = GameOptions.Get(OptionId.dragRange) == GameOptions.Def(OptionId.dragRange).Default ? fullRangeDragShare : GameOptions.DragRange;
        // Game time runs at the game speed: the same drag must still cover the range, so it counts the frame's game time.
        Runtime.Input.PointerAxisScale = AxisUnitsPerPixel(Runtime.ScreenSize.Y, _frameTime * Runtime.Time.GameSpeed, speed, share);
    }

    /// <summary>Axis units per pixel for a view <paramref name="viewHeight"/> pixels high at a frame time of <paramref name="frameTime"/>.</summary>
    public static float AxisUnitsPerPixel(float viewHeight, float frameTime, float ringResizeSpeed, float fullRangeDragShare = DefaultDragShare)
    {
        float range = PlayerController.MaxScale - PlayerController.MinScale;
        return ResizeRate.AxisPerPixel(range, MathF.Max(1f, viewHeight * fullRangeDragShare), frameTime, ringResizeSpeed);
    }
}
