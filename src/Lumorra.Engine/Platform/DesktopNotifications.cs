using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Engine.Platform;

/// <summary>
/// The desktop's local notification scheduler. It keeps one pending reminder, in <c>reminder.json</c> in the
/// data folder (written atomically: a new file beside it, flushed, renamed over it, the folder synced), so a
/// reminder survives a restart. When the reminder falls due while the game runs, it is shown by the desktop's
/// notifier (the session bus) on a worker thread and leaves the file; without a notifier it is recorded and
/// logged, never an error. A reminder found already past due at start passed while the game was closed: it
/// is logged and dropped. A damaged file is moved aside to a time-stamped name, as the settings store does.
/// With a hand-off (a user timer), each reminder is also given to something that outlives the game, so that it
/// arrives after the game has closed; a reminder the game shows itself is withdrawn from it.
/// The clock is the device clock the game reads. Main thread only, apart from the notifier's work.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable, IReportsToDrive
{
    public const string FileName = "reminder.json";
    const string CorruptMarker = BoundedFile.CorruptMarker;
    const string TempMarker = ".tmp-";
    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";
    const int MaxTextLength = 1000;
    const long MaxFileBytes = 64 * 1024;
    static readonly TimeSpan MaxDelay = TimeSpan.FromDays(366);

    readonly string _path;
    readonly IClock _clock;
    readonly DiagnosticLog _log;
    readonly IDesktopNotifier _notifier;
    readonly TimeProvider _stampClock;
    readonly IReminderHandOff? _handOff;
    readonly List<PendingNotification> _pending = new(1);
    readonly List<Task> _deliveries = new();
    readonly List<(PendingNotification Reminder, bool? Shown)> _delivered = new();
    Runtime? _runtime;

    public DesktopNotifications(string filePath, IClock clock, DiagnosticLog log, IDesktopNotifier notifier, TimeProvider? stampClock = null, IReminderHandOff? handOff = null)
    {
        _handOff = handOff;
        _path = Path.GetFullPath(filePath);
        _clock = clock;
        _log = log;
        _notifier = notifier;
        _stampClock = stampClock ?? TimeProvider.System;
        Load();
    }

    public string FilePath => _path;

    public IReadOnlyList<PendingNotification> Pending => _pending;

    /// <summary>Reminders that fell due while the game ran, in order, and whether the desktop showed them (null: not answered yet).</summary>
    public (PendingNotification Reminder, bool? Shown)[] Delivered { get { lock (_deliveries) return _delivered.ToArray(); } }

    public void CancelAll()
    {
        Bind();
        _handOff?.Cancel();
        if (_pending.Count == 0) return;
        _pending.Clear();
        Delete();
    }

    /// <summary>Schedules <paramref name="notification"/>; the desktop keeps one reminder, so it replaces any pending one.</summary>
    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Bind();
        if (notification.Delay < TimeSpan.Zero || notification.Delay > MaxDelay)
        {
            _log.Warn($"Notifications: a delay of {notification.Delay} cannot be scheduled.");
            return;
        }
        var now = _clock.Now;
        if (!PendingNotification.DueIsRepresentable(now, notification.Delay))
        {
            _log.Warn($"Notifications: a reminder {notification.Delay} after {now.ToString(TimeFormat, CultureInfo.InvariantCulture)} would fall past the calendar's end; it cannot be scheduled.");
            return;
        }
        if (_pending.Count > 0) _log.Info("Notifications: the pending reminder is replaced by the new one.");
        _pending.Clear();
        var reminder = new PendingNotification(notification, now);
        _pending.Add(reminder);
        Write(reminder);
        _handOff?.Schedule(notification);
        _log.Info($"Notifications: reminder \"{notification.Text}\" due at {reminder.DueAt.ToString(TimeFormat, CultureInfo.InvariantCulture)}.");
    }

    /// <summary>Delivers the reminder if it is due by the clock now; the runtime calls it once a frame.</summary>
    public void DeliverDue()
    {
        if (_pending.Count == 0 || _clock.Now < _pending[0].DueAt) return;
        var due = _pending[0];
        _pending.Clear();
        Delete();
        _handOff?.Cancel();
        lock (_deliveries)
        {
            int index = _delivered.Count;
            _delivered.Add((due, null));
            _deliveries.RemoveAll(t => t.IsCompleted);
            _deliveries.Add(Task.Run(() =>
            {
                bool shown = _notifier.Show(due.Notification, out string detail);
                if (shown) _log.Info($"Notifications: reminder shown ({detail}).");
                else _log.Info($"Notifications: reminder due but not shown ({detail}); it is recorded only.");
                lock (_deliveries) _delivered[index] = (due, shown);
            }));
        }
    }

    /// <summary>Waits for reminders being handed to the desktop; false when they take longer than <paramref name="limit"/>.</summary>
    public bool WaitForDeliveries(TimeSpan limit)
    {
        Task[] running;
        lock (_deliveries) running = _deliveries.ToArray();
        return Task.WaitAll(running, limit);
    }

    public void Dispose() => WaitForDeliveries(TimeSpan.FromSeconds(2));

    /// <summary>
    /// <c>notifications</c>: the reminder pending now, {title, text, delay (s), icon, tint, scheduledAt, dueAt};
    /// <c>notificationsDelivered</c>: those that fell due while the game ran, with whether the desktop showed them.
    /// A reminder being handed to the desktop is reported once the desktop has answered.
    /// </summary>
    public IEnumerable<(string Field, JsonNode? Value)> Describe()
    {
        WaitForDeliveries(TimeSpan.FromSeconds(6));
        var pending = new JsonArray();
        foreach (var p in Pending) pending.Add(Describe(p));
        var delivered = new JsonArray();
        foreach (var (reminder, shown) in Delivered)
        {
            var o = Describe(reminder);
            o["shown"] = shown;
            delivered.Add(o);
        }
        return [("notifications", pending), ("notificationsDelivered", delivered)];
    }

    static JsonObject Describe(PendingNotification p)
    {
        var n = p.Notification;
        return new JsonObject
        {
            ["title"] = n.Title,
            ["text"] = n.Text,
            ["delay"] = n.Delay.TotalSeconds,
            ["icon"] = n.SmallIconIndex,
            ["tint"] = new JsonArray(n.SmallIconTint.r, n.SmallIconTint.g, n.SmallIconTint.b, n.SmallIconTint.a),
            ["scheduledAt"] = DriveFields.Time(p.ScheduledAt),
            ["dueAt"] = DriveFields.Time(p.DueAt),
        };
    }

    // A new runtime (a test's, a restarted session's) gets the frame hook that delivers due reminders.
    void Bind()
    {
        if (!Runtime.HasCurrent || ReferenceEquals(_runtime, Runtime.Current)) return;
        _runtime = Runtime.Current;
        _runtime.AddFrameSystem(new FrameHook(this), late: true);
    }

    sealed class FrameHook(DesktopNotifications owner) : IFrameSystem
    {
        public void Tick(float scaledDt, float unscaledDt) => owner.DeliverDue();
    }

    // ---- the file ----

    void Write(PendingNotification reminder)
    {
        var n = reminder.Notification;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("title", n.Title);
            w.WriteString("text", n.Text);
            w.WriteNumber("delaySeconds", n.Delay.TotalSeconds);
            w.WriteNumber("icon", n.SmallIconIndex);
            w.WriteStartArray("tint");
            foreach (float c in new[] { n.SmallIconTint.r, n.SmallIconTint.g, n.SmallIconTint.b, n.SmallIconTint.a }) w.WriteNumberValue(c);
            w.WriteEndArray();
            w.WriteString("scheduledAt", reminder.ScheduledAt.ToString(TimeFormat, CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        string folder = Path.GetDirectoryName(_path)!;
        string temp = _path + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            DirectorySync.TrySync(folder, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _log.Error($"Notifications: could not save the reminder to '{_path}': {e.Message}. It is kept until the game closes.");
        }
    }

    void Delete()
    {
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Notifications: could not remove '{_path}': {e.Message}");
        }
    }

    void Load()
    {
        RemoveStrayTemporaries();
        byte[] bytes;
        try
        {
            var read = BoundedFile.ReadSmall(_path, (int)MaxFileBytes, out string? damage);
            if (damage != null) { MoveAside(damage); return; }
            if (read == null) return;
            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Notifications: could not read '{_path}': {e.Message}; no reminder is pending.");
            return;
        }

        if (Parse(bytes, out var reminder, out string problem) is false) { MoveAside(problem); return; }
        if (reminder!.DueAt <= _clock.Now)
        {
            _log.Info($"Notifications: the reminder due at {reminder.DueAt.ToString(TimeFormat, CultureInfo.InvariantCulture)} passed while the game was closed.");
            Delete();
            return;
        }
        _pending.Add(reminder);
    }

    static bool Parse(byte[] bytes, out PendingNotification? reminder, out string problem)
    {
        reminder = null;
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            string? title = Text(root, "title"), text = Text(root, "text"), at = Text(root, "scheduledAt");
            if (title == null || text == null) { problem = "no title or text"; return false; }
            if (!root.TryGetProperty("delaySeconds", out var d) || d.ValueKind != JsonValueKind.Number || !d.TryGetDouble(out double seconds)
                || !(seconds >= 0) || seconds > MaxDelay.TotalSeconds) { problem = "no usable delay"; return false; }
            if (!root.TryGetProperty("icon", out var i) || i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int icon)
                || icon < 0 || icon >= LocalNotification.SmallIconNames.Length) { problem = "no usable icon"; return false; }
            if (!root.TryGetProperty("tint", out var t) || t.ValueKind != JsonValueKind.Array || t.GetArrayLength() != 4) { problem = "no usable tint"; return false; }
            var tint = new float[4];
            int k = 0;
            foreach (var c in t.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out tint[k]) || !(tint[k] >= 0 && tint[k] <= 1)) { problem = "no usable tint"; return false; }
                k++;
            }
            if (at == null || !DateTime.TryParseExact(at, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var scheduledAt))
            {
                problem = "no usable scheduling time";
                return false;
            }
            var delay = TimeSpan.FromSeconds(seconds);
            if (!PendingNotification.DueIsRepresentable(scheduledAt, delay)) { problem = "a due time past the calendar's end"; return false; }
            var n = new LocalNotification(title, text, delay, icon, new Color(tint[0], tint[1], tint[2], tint[3]));
            reminder = new PendingNotification(n, scheduledAt);
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8, or an escape that is not whole UTF-16: not a file the game wrote.
            problem = "unreadable text: " + e.Message;
            return false;
        }
    }

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: <= MaxTextLength } s ? s : null;

    void MoveAside(string problem)
    {
        var target = BoundedFile.MoveAside(_path, _stampClock.GetUtcNow(), out string? error);
        if (target != null)
            _log.Error($"Notifications: '{_path}' could not be read ({problem}); moved it to '{target}'. No reminder is pending.");
        else if (error != null)
            _log.Error($"Notifications: '{_path}' could not be read ({problem}) nor moved aside ({error}). No reminder is pending.");
    }

    void RemoveStrayTemporaries()
    {
        try
        {
            string folder = Path.GetDirectoryName(_path)!;
            if (!Directory.Exists(folder)) return;
            foreach (string stray in Directory.GetFiles(folder, Path.GetFileName(_path) + TempMarker + "*")) TryDelete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Hands the pending reminder to something that outlives the game, so that it arrives after the game has closed.</summary>
public interface IReminderHandOff
{
    /// <summary>Replaces whatever was handed over with <paramref name="notification"/>, due <see cref="LocalNotification.Delay"/> from now.</summary>
    void Schedule(LocalNotification notification);
    /// <summary>Withdraws what was handed over.</summary>
    void Cancel();
}

/// <summary>Shows a notification on the desktop now. Called on a worker thread; never throws.</summary>
public interface IDesktopNotifier
{
    /// <summary>True when the desktop took it; <paramref name="detail"/> says what happened either way.</summary>
    bool Show(LocalNotification notification, out string detail);
}

/// <summary>A notifier that only records (tests, machines without a desktop).</summary>
public sealed class RecordingDesktopNotifier(bool shows = true) : IDesktopNotifier
{
    readonly List<LocalNotification> _shown = new();
    public LocalNotification[] Shown { get { lock (_shown) return _shown.ToArray(); } }
    public bool Show(LocalNotification notification, out string detail)
    {
        lock (_shown) _shown.Add(notification);
        detail = shows ? "recorded" : "no desktop";
        return shows;
    }
}
