using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Services;

/// <summary>
/// The local-notification stand-in. Channels and the schedule live in notifications.json in the data
/// folder, rewritten whole after every change. Times are the game clock's local time, so --now moves
/// them. A notification that falls due while the game runs is logged and shown as a toast; one that
/// fell due while the game was closed is logged when the schedule is read, as the phone would have
/// shown it outside the game. A repeating one moves on by its interval (once, however many periods were missed).
/// </summary>
public sealed class LocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fff";

    private readonly NotificationToast toast;
    private readonly string? path;
    private readonly Dictionary<string, NotificationChannel> channels = new();
    private readonly List<ScheduledNotification> scheduled = new();
    private int nextId = 1;

    public LocalNotifications(NotificationToast toast)
    {
        this.toast = toast;
        path = Application.HasDataPath ? FilePath : null;
        Read();
        if (FireDue(inGame: false)) Write();
    }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public event Action<ScheduledNotification>? NotificationReceived;

    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    public IReadOnlyCollection<NotificationChannel> Channels => channels.Values;

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("A notification channel needs an id", nameof(channel));
        channels[channel.Id] = channel;
        Write();
    }

    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (notification.RepeatInterval is { } every && every <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(notification), every, "A repeat interval must be longer than zero");
        if (!channels.ContainsKey(channelId))
        {
            // The phone drops a notification posted on a channel nobody registered.
            Debug.LogWarning($"Notification not scheduled: the channel \"{channelId}\" is not registered");
            return -1;
        }
        var at = notification.FireTime.Kind == DateTimeKind.Utc ? notification.FireTime.ToLocalTime() : notification.FireTime;
        var entry = new ScheduledNotification(nextId++, channelId, notification.Title, notification.Text, notification.SmallIcon,
            DateTime.SpecifyKind(at, DateTimeKind.Unspecified), notification.RepeatInterval);
        scheduled.Add(entry);
        Write();
        return entry.Id;
    }

    public void CancelAllNotifications()
    {
        scheduled.Clear();
        Write();
    }

    internal void Step()
    {
        if (scheduled.Count > 0 && FireDue(inGame: true)) Write();
    }

    private bool FireDue(bool inGame)
    {
        if (scheduled.Count == 0) return false;
        var now = DateTime.SpecifyKind(Clock.Now, DateTimeKind.Unspecified);
        // Checked every frame: the list of due ones is only made on a frame that has some.
        bool any = false;
        for (int i = 0; i < scheduled.Count && !any; i++) any = scheduled[i].FireTime <= now;
        if (!any) return false;
        var due = new List<ScheduledNotification>();
        for (int i = 0; i < scheduled.Count; i++)
        {
            var n = scheduled[i];
            if (n.FireTime > now) continue;
            due.Add(n);
            if (n.RepeatInterval is { } every && NextFireTime(n.FireTime, every, now) is { } next)
            {
                scheduled[i] = n with { FireTime = next };
            }
            else
            {
                // A one-off, or a repeat whose next time lies past the last date the calendar can hold.
                scheduled.RemoveAt(i--);
            }
        }
        // The schedule is settled before anyone hears of it, so a listener may schedule or cancel freely.
        foreach (var n in due)
        {
            if (inGame)
            {
                Debug.Log($"Notification (local stand-in) on \"{n.ChannelId}\": {n.Title}: {n.Text}");
                toast.Show(n.Title, n.Text);
                NotificationReceived?.Invoke(n);
            }
            else
            {
                Debug.Log($"Notification (local stand-in) on \"{n.ChannelId}\" was due at {n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture)} while the game was closed: {n.Title}: {n.Text}");
            }
        }
        return due.Count > 0;
    }

    /// <summary>The first time after <paramref name="now"/> on the repeat; null when it cannot be written as a date.</summary>
    private static DateTime? NextFireTime(DateTime fired, TimeSpan every, DateTime now)
    {
        long periods = (now - fired).Ticks / every.Ticks + 1;
        // Both factors are positive, so their product overflows only past the calendar's end as well.
        long ahead;
        try { ahead = checked(every.Ticks * periods); }
        catch (OverflowException) { return null; }
        return ahead <= (DateTime.MaxValue - fired).Ticks ? fired.AddTicks(ahead) : null;
    }

    private void Read()
    {
        if (path is null) return;
        var file = AtomicFile.ReadOrQuarantine(path, ParseSchedule, "notification");
        if (file is null) return;
        foreach (var ch in file.Channels) channels[ch.Id] = ch;
        foreach (var n in file.Scheduled)
        {
            scheduled.Add(n);
            nextId = Math.Max(nextId, n.Id == int.MaxValue ? n.Id : n.Id + 1);
        }
    }

    /// <summary>
    /// The channels and schedule in a notifications file's text. A bad entry is skipped with a warning
    /// naming it and the rest kept; a text that is not a JSON object of whole names, each given once, is
    /// damaged: <see cref="InvalidDataException"/>.
    /// </summary>
    public static NotificationSchedule ParseSchedule(string json)
    {
        using var doc = ParseFile(json);
        var root = doc.RootElement;
        return new NotificationSchedule(ReadEntries(root, "channels", "channel", ReadChannel), ReadEntries(root, "scheduled", "notification", ReadScheduled));
    }

    private static List<T> ReadEntries<T>(JsonElement root, string list, string what, Func<JsonElement, T> read)
    {
        var entries = new List<T>();
        if (!root.TryGetProperty(list, out var items)) return entries;
        if (items.ValueKind != JsonValueKind.Array)
        {
            Debug.LogWarning($"{FileName}: \"{list}\" is not a list and is passed over");
            return entries;
        }
        int index = 0;
        foreach (var item in items.EnumerateArray())
        {
            try
            {
                entries.Add(read(item));
            }
            catch (InvalidDataException e)
            {
                Debug.LogWarning($"{FileName}: {what} {index} is skipped: {e.Message}");
            }
            index++;
        }
        return entries;
    }

    /// <summary>The file's text as a JSON object whose top-level names are whole and given once; anything else is a damaged file.</summary>
    private static JsonDocument ParseFile(string text)
    {
        var doc = JsonText.ParseSyntax(text);
        try
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            string? twice;
            try { twice = JsonText.RepeatedName(doc.RootElement); }
            catch (InvalidOperationException) { throw new InvalidDataException("a name at the top is not valid Unicode text"); }
            if (twice is not null) throw new InvalidDataException($"\"{twice}\" is given twice");
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    /// <summary>One entry checked whole before any of it is read: an object of valid text, no name given twice.</summary>
    private static void CheckEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
        if (JsonText.FindBrokenText(entry) is { } broken) throw new InvalidDataException(broken);
        if (JsonText.RepeatedName(entry) is { } twice) throw new InvalidDataException($"'{twice}' is given twice");
    }

    private static NotificationChannel ReadChannel(JsonElement c)
    {
        CheckEntry(c);
        string id = Text(c, "id");
        if (id.Length == 0) throw new InvalidDataException("it has no id");
        int importance = c.TryGetProperty("importance", out var imp) ? WholeNumber(imp, "importance", 0, 5) : 3;
        return new NotificationChannel(id, Text(c, "name"), Text(c, "description"), importance);
    }

    private static ScheduledNotification ReadScheduled(JsonElement s)
    {
        CheckEntry(s);
        if (!s.TryGetProperty("fireTime", out var ft) || ft.ValueKind != JsonValueKind.String
            || !DateTime.TryParseExact(ft.GetString(), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
            throw new InvalidDataException("it is without a readable fire time");
        TimeSpan? every = null;
        if (s.TryGetProperty("repeatSeconds", out var r) && r.ValueKind != JsonValueKind.Null)
        {
            if (r.ValueKind != JsonValueKind.Number || !r.TryGetDouble(out double seconds))
                throw new InvalidDataException($"its repeat of {r.GetRawText()} seconds is not a number");
            if (!(seconds > 0)) throw new InvalidDataException($"its repeat of {r.GetRawText()} seconds is not longer than zero");
            string tooLong = $"its repeat of {r.GetRawText()} seconds is longer than any interval";
            if (seconds >= TimeSpan.MaxValue.TotalSeconds) throw new InvalidDataException(tooLong);
            try { every = TimeSpan.FromSeconds(seconds); }
            catch (OverflowException) { throw new InvalidDataException(tooLong); }
            // The clock counts in ticks of 100 ns: a shorter repeat would be zero and the next time never found.
            if (every.Value <= TimeSpan.Zero) throw new InvalidDataException($"its repeat of {r.GetRawText()} seconds is shorter than the clock's tick");
        }
        int id = s.TryGetProperty("id", out var idEl) ? WholeNumber(idEl, "id", int.MinValue, int.MaxValue) : 0;
        return new ScheduledNotification(id, Text(s, "channel"), Text(s, "title"), Text(s, "text"), Text(s, "smallIcon"), at, every);
    }

    private static string Text(JsonElement entry, string name)
    {
        if (!entry.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'{name}' is not text");
        return v.GetString()!;
    }

    private static int WholeNumber(JsonElement v, string name, int min, int max)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) return n;
        throw new InvalidDataException($"'{name}' is {v.GetRawText()}, not a whole number from {min} to {max}");
    }

    private void Write()
    {
        if (path is null) return;
        var cs = new JsonArray();
        foreach (var c in channels.Values)
            cs.Add(new JsonObject { ["id"] = c.Id, ["name"] = c.Name, ["description"] = c.Description, ["importance"] = c.Importance });
        var ss = new JsonArray();
        foreach (var n in scheduled)
        {
            var o = new JsonObject
            {
                ["id"] = n.Id,
                ["channel"] = n.ChannelId,
                ["title"] = n.Title,
                ["text"] = n.Text,
                ["smallIcon"] = n.SmallIcon,
                ["fireTime"] = n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
            };
            if (n.RepeatInterval is { } every) o["repeatSeconds"] = every.TotalSeconds;
            ss.Add(o);
        }
        var root = new JsonObject { ["channels"] = cs, ["scheduled"] = ss };
        try { AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Could not write {FileName}: {e.Message}"); }
    }
}
