/*
 * Starts the game scene at a chosen device-clock time and inspects the one pending notification
 * which that start leaves behind. Start builds the game and keeps it in a field, so that Dispose
 * can release it before the base class cleans up. Tests that need several starts keep the same
 * game, change the clock or the random seed, and then call Restart, because the reminder is worked
 * out during the start.
 */
namespace Lumorra.Game.Tests.Services;

/// <summary>The reminder scheduled at each start of the game scene, by the hour of the device clock.</summary>
public sealed class ReminderTests : GameTestBase
{
    OutsideGame? _game;
    OutsideGame Start(int hour, int minute, Dictionary<string, string>? config = null, int seed = 1) =>
        _game = OutsideGame.Start(clock: new DateTime(2026, 12, 24, hour, minute, 0), config: config, seed: seed);
    public override void Dispose() { _game?.Dispose(); base.Dispose(); }

    const string Morning = "Explore The Craziest Lumorra !!!", Afternoon = "Dare It To Clear It !!!", Night = "Be The Smartest Ringer Ever !!!";

    // Start time → delay in hours (0 for "21, 22 or 23") and text.
    [Theory]
    [InlineData(0, 0, 12, Night)]
    [InlineData(8, 59, 12, Night)]
    [InlineData(9, 0, 24, Morning)]
    [InlineData(12, 59, 24, Morning)]
    [InlineData(13, 0, 0, Afternoon)]
    [InlineData(20, 59, 0, Afternoon)]
    [InlineData(21, 0, 12, Night)]
    [InlineData(23, 59, 12, Night)]
    public void The_hour_of_the_start_picks_the_delay_and_the_text(int hour, int minute, int delayHours, string text)
    {
        // The rows sit on both sides of each change of text: 8:59 still gives the night text and
        // 9:00 the morning one, and likewise around 13:00 and 21:00.
        var game = Start(hour, minute);
        var pending = Assert.Single(game.Pending);
        var n = pending.Notification;

        Assert.Equal(("Lumorra", text), (n.Title, n.Text));
        if (delayHours > 0) Assert.Equal(TimeSpan.FromHours(delayHours), n.Delay);
        else Assert.Contains(n.Delay.TotalHours, new double[] { 21, 22, 23 });
        Assert.Equal(new DateTime(2026, 12, 24, hour, minute, 0), pending.ScheduledAt);
        Assert.Equal(new Color(1, 1, 1, 1), n.SmallIconTint);
        Assert.InRange(n.SmallIconIndex, 0, 5);
        var component = game.Rt.FindObjectOfType<Android_IOS_Local_Push_Notification>()!;
        // The component must hold the same hour and icon index that went into the notification.
        Assert.Equal((hour, n.SmallIconIndex), (component.currentHour, component.randomNotificatinIcon));
    }

    [Fact]
    public void The_afternoon_delay_and_the_icon_are_drawn_from_their_whole_ranges()
    {
        var delays = new HashSet<double>();
        var icons = new HashSet<int>();
        var game = Start(15, 30);
        for (int seed = 1; seed <= 60; seed++)
        {
            // The seed has to be set before the restart, since the delay and the icon are drawn
            // while the scene starts.
            game.Rt.Random.Reseed(seed);
            game.Restart();
            var n = Assert.Single(game.Pending).Notification;
            delays.Add(n.Delay.TotalHours);
            icons.Add(n.SmallIconIndex);
        }
        Assert.Equal(new HashSet<double> { 21, 22, 23 }, delays);
        Assert.Equal(Enumerable.Range(0, 6).ToHashSet(), icons);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("false", false)]
    [InlineData("maybe", false)]
    public void The_testing_switch_makes_it_come_ten_seconds_later_whatever_the_hour(string value, bool testing)
    {
        var game = Start(22, 15, new Dictionary<string, string> { [Android_IOS_Local_Push_Notification.TestingSetting] = value });
        var n = Assert.Single(game.Pending).Notification;
        // At 22:15 the hour alone gives 12 hours and the night text, so ten seconds with the
        // morning text shows that the switch overrides the hour.
        if (testing) Assert.Equal((TimeSpan.FromSeconds(10), Morning), (n.Delay, n.Text));
        else Assert.Equal((TimeSpan.FromHours(12), Night), (n.Delay, n.Text));
        // Only "maybe" cannot be read as a switch: it counts as false and leaves one log line.
        Assert.Equal(value == "maybe" ? 1 : 0, game.Rt.Log.Lines.Count(l => l.Contains("should be true or false", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_starts_leave_one_reminder_the_second()
    {
        var game = Start(8, 0);
        // Moving from 8:00 to 10:00 changes the text from night to morning, which tells the second
        // reminder from the first.
        game.Clock.Now = new DateTime(2026, 12, 24, 10, 0, 0);
        game.Restart();
        var pending = Assert.Single(game.Pending);
        Assert.Equal((new DateTime(2026, 12, 24, 10, 0, 0), Morning), (pending.ScheduledAt, pending.Notification.Text));
    }
}
