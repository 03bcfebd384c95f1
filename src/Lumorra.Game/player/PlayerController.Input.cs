namespace Lumorra.Game.Player;

/// <summary>The ring's one control: a vertical drag grows (up) or shrinks (down) it within fixed bounds.</summary>
public sealed partial class PlayerController
{
    public const float MinScale = 0.7f, MaxScale = 3f;

    /// <summary>
    /// The ring's rim, as distances from its centre in shares of its size: the torus (outer diameter 1, tube
    /// 0.15) reaches from <see cref="RimInner"/> to <see cref="RimOuter"/>. An enemy hoop is the same torus.
    /// </summary>
    public const float RimInner = 0.35f, RimOuter = 0.5f;
    /// <summary>The rim's width: the torus's tube across, the square frame's bars.</summary>
    public const float RimWidth = RimOuter - RimInner;

    /// <summary>
    /// Whether a ring of <paramref name="size"/> clears a hazard that reaches from <paramref name="near"/> to
    /// <paramref name="far"/> from the path, keeping <paramref name="margin"/>: its whole rim inside or outside it.
    /// </summary>
    public static bool RimClears(float size, float near, float far, float margin) =>
        RimOuter * size + margin <= near || RimInner * size - margin >= far;
    public const float SquareMinDepth = 0.2f, SquareMaxDepth = 0.5f;

    /// <summary>
    /// Axis units that a fully held key or stick gives, for the desktop's keyboard and gamepad: about the
    /// resize speed of a brisk drag (the whole size range in a little over half a second).
    /// </summary>
    public float keysOrStickAxis = 0.8f;

    /// <summary>Chooses the input mode for this frame: mouse in the editor build, touch on phones (and on the desktop build).</summary>
    public void PlatformIndipendentInputsFunc()
    {
        bool resize = StaticChecks.canManualControl || resizeOnly;
        ReadResizeInput(resize);
        // The size the input left is what a recorded run keeps, and what a replay puts back in its place.
        if (resize) RunTape.Current?.AfterInput(this);
    }

    void ReadResizeInput(bool resize)
    {
        if (GameOptions.HoldToGrow)
        {
            if (resize) HoldToGrowFunc();
            return;
        }
        if (StaticChecks.runsInEditor)
        {
            if (resize) DragOrMoveWithMouseAxisFunc();
        }
        else if ((StaticChecks.runsOnIOS || StaticChecks.runsOnAndroid) && resize)
        {
            DragOrMoveWithTouchAxisFunc();
        }
        if (resize) ResizeWithKeysOrStickFunc();
    }

    /// <summary>
    /// Set through the revive countdown: the ring stands still on the track but takes the drag, so the player
    /// can meet the next hazard at the right size; nothing it touches meanwhile counts.
    /// </summary>
    public bool resizeOnly;

    /// <summary>
    /// The vertical pointer movement of this frame while the primary button (or a finger) is held, else 0; turned
    /// over by the invert-drag option.
    /// </summary>
    static float PointerAxis()
    {
        float a = Input.GetMouseButton(0) ? Input.GetAxis("Mouse Y") : 0f;
        return GameOptions.InvertDrag ? -a : a;
    }

    /// <summary>
    /// One-button play: while any pointer, finger, the grow key or pad A is held the ring grows at the keys' pace,
    /// otherwise it shrinks.
    /// </summary>
    public void HoldToGrowFunc()
    {
        bool held = Input.GetMouseButton(0) || Input.touchCount > 0 || Input.GetKey(GameOptions.GrowKey) || Input.GetKey(Key.PadA);
        ResizeStepFunc(held ? keysOrStickAxis : -keysOrStickAxis);
    }

    /// <summary>
    /// The grow and shrink keys (rebindable; W and S too while no action holds them) and the pad's d-pad up and
    /// down as an axis of -1..1, else the stick.
    /// </summary>
    static float KeysOrStickAxis()
    {
        float keys = 0;
        if (Input.GetKey(GameOptions.GrowKey) || Input.GetKey(Key.PadUp) || (Input.GetKey(Key.W) && !HeldByAction(Key.W))) keys += 1;
        if (Input.GetKey(GameOptions.ShrinkKey) || Input.GetKey(Key.PadDown) || (Input.GetKey(Key.S) && !HeldByAction(Key.S))) keys -= 1;
        return keys != 0 ? keys : Input.GetAxis("Vertical");
    }

    static bool HeldByAction(Key k) => k == GameOptions.GrowKey || k == GameOptions.ShrinkKey || k == GameOptions.PauseKey || k == GameOptions.FullscreenKey;

    /// <summary>Mouse mode: one resize step every frame, also when the axis is 0 (then it only clamps).</summary>
    public void DragOrMoveWithMouseAxisFunc() => ResizeStepFunc(PointerAxis());

    /// <summary>Touch mode: one resize step for each touch that moved this frame; other touches do nothing.</summary>
    public void DragOrMoveWithTouchAxisFunc()
    {
        float a = PointerAxis();
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Moved) ResizeStepFunc(a);
    }

    /// <summary>The grow and shrink keys or a gamepad stick feed the same resize rule as the drag (a desktop addition).</summary>
    public void ResizeWithKeysOrStickFunc()
    {
        float v = KeysOrStickAxis();
        if (v != 0f) ResizeStepFunc(v * keysOrStickAxis);
    }

    /// <summary>Grows every axis by <see cref="ResizeRate.SizeChange"/> of <paramref name="a"/>, then clamps to the ring's bounds.</summary>
    public void ResizeStepFunc(float a)
    {
        if (!circleRing && !squareRing) return;
        float d = ResizeRate.SizeChange(a, Time.deltaTime, ringResizeSpeed);
        var t = Transform;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X + d, s.Y + d, s.Z + d);
        s = t.LocalScale;
        float zMin = circleRing ? MinScale : SquareMinDepth, zMax = circleRing ? MaxScale : SquareMaxDepth;
        t.LocalScale = new Vector3(Math.Clamp(s.X, MinScale, MaxScale), Math.Clamp(s.Y, MinScale, MaxScale), Math.Clamp(s.Z, zMin, zMax));
    }
}
