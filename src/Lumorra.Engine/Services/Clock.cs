namespace Lumorra.Engine.Services;

/// <summary>The device's local time, as the game reads it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>A clock that shows what it is told (tests).</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}

/// <summary>Static view of the device clock, for components.</summary>
public static class DeviceClock
{
    public static DateTime Now => Runtime.Current.Services.Clock.Now;
}
