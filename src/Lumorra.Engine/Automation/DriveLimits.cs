namespace Lumorra.Engine.Automation;

/// <summary>
/// The largest work one request may ask for, so that every request returns: a caller that needs more sends
/// more requests. Stated in the replies that refuse a request beyond them.
/// </summary>
public static class DriveLimits
{
    /// <summary>Frames one <c>step</c> or <c>drag</c> may run: an hour of game time at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;
    /// <summary>Game seconds one <c>run</c> may ask for, and the longest <c>until</c> timeout.</summary>
    public const double MaxSeconds = 3600;
    /// <summary>Longest frame time a <c>step</c> may give (0 runs frames in which no time passes).</summary>
    public const double MaxFrameTime = 1;
    /// <summary>Largest pointer move of one <c>drag</c>, and the farthest a <c>pointer</c> may be placed, in screen pixels.</summary>
    public const double MaxDrag = 100_000;
    /// <summary>Most wheel notches one <c>wheel</c> may roll.</summary>
    public const double MaxWheelNotches = 1000;
    /// <summary>Items a reply lists of one sequence, and nodes of one whole reply value; a longer one ends in "…".</summary>
    public const int MaxListedItems = 10_000, MaxReplyNodes = 200_000;
}

/// <summary>
/// The range a number written through the automation interface must fall in, for a field or property whose
/// value the runtime cannot honour outside it (a physics step of 0 s, a negative time scale).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DriveRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
