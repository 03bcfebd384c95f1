namespace Lumorra.Game.Services;

/// <summary>
/// The reminder that invites the player back. Each start of the game scene replaces any pending reminder with
/// one new one whose delay and text depend on the hour the game was opened. The testing switch (the
/// <c>notificationTesting</c> setting) makes it come 10 seconds later.
/// </summary>
public sealed class Android_IOS_Local_Push_Notification : Behaviour
{
    public const string TestingSetting = "notificationTesting";

    public int currentHour = 0;
    public int randomNotificatinIcon = 0;
    public bool isTesting = false;
    public string gameName = Texts.Get("reminder.title");
    public string notificationMessage1 = Texts.Get("reminder.explore");
    public string notificationMessage2 = Texts.Get("reminder.dare");
    public string notificationMessage3 = Texts.Get("reminder.smartest");

    /// <summary>The small icon's tint: opaque white.</summary>
    public static readonly Color IconTint = new(1, 1, 1, 1);

    protected override void Awake()
    {
        string value = Runtime.Services.ConfigValue(TestingSetting, "false").Trim();
        if (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase)) isTesting = true;
        else if (value == "0" || value.Equals("false", StringComparison.OrdinalIgnoreCase)) isTesting = false;
        else Runtime.Log.Warn($"Notifications: setting {TestingSetting} should be true or false; testing stays off.");
    }

    protected override void Start()
    {
        randomNotificatinIcon = Rand.Range(0, 6);
        currentHour = DeviceClock.Now.Hour;
        var scheduler = Runtime.Services.Notifications;
        scheduler.CancelAll();
        var (delay, text) = Choose();
        scheduler.Schedule(new LocalNotification(gameName, text, delay, randomNotificatinIcon, IconTint));
    }

    (TimeSpan delay, string text) Choose()
    {
        if (isTesting) return (TimeSpan.FromSeconds(10), notificationMessage1);
        if (currentHour >= 0 && currentHour <= 8) return (TimeSpan.FromHours(12), notificationMessage3);
        if (currentHour >= 9 && currentHour <= 12) return (TimeSpan.FromHours(24), notificationMessage1);
        if (currentHour >= 21 && currentHour <= 23) return (TimeSpan.FromHours(12), notificationMessage3);
        return (TimeSpan.FromHours(Rand.Range(21, 24)), notificationMessage2);
    }

    /// <summary>iOS entry point; this build schedules through the device service, so it does nothing.</summary>
    public void SendIosNotification(int waitt, string title, string msg) { }

    /// <summary>iOS entry point for test builds; does nothing here.</summary>
    public void SendIosNotifiForTesting(int waitt, string title, string msg) { }
}
