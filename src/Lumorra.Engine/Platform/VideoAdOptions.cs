namespace Lumorra.Engine.Platform;

/// <summary>How the desktop rewarded-video client behaves. Times are real (unscaled) seconds of the runtime's clock.</summary>
public sealed record VideoAdOptions
{
    /// <summary>How long a load takes before the video is ready (or fails for want of fill).</summary>
    public float LoadSeconds { get; init; } = 1.5f;
    /// <summary>A load finishes at the start of the next frame whatever <see cref="LoadSeconds"/> says (drive, tests).</summary>
    public bool LoadCompletesNextFrame { get; init; }
    /// <summary>Length of the video: the reward is earned when it has played through.</summary>
    public float VideoSeconds { get; init; } = 5f;
    /// <summary>False: the video holds at its start until <see cref="DesktopVideoAdClient.EndVideo"/> is called (drive, tests).</summary>
    public bool VideoEndsByItself { get; init; } = true;
    /// <summary>Whether the network has a video to give; false makes loads fail.</summary>
    public bool Fill { get; init; } = true;
    /// <summary>
    /// Waits at the end of each frame until the events raised so far have been handled on their thread, so that
    /// work they post lands in the next frame every time (drive sessions need repeatable frames).
    /// </summary>
    public bool SettleEventsEachFrame { get; init; }
    /// <summary>Sort order of the overlay's canvas: above every game canvas.</summary>
    public int SortOrder { get; init; } = 10000;

    /// <summary>Playing in a window: loads and videos take their real time.</summary>
    public static VideoAdOptions Window => new();

    /// <summary>Drive sessions and tests: loads finish next frame, videos end when told, frames are repeatable.</summary>
    public static VideoAdOptions Drive => new() { LoadCompletesNextFrame = true, VideoEndsByItself = false, SettleEventsEachFrame = true };
}
