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
        var root = AtomicFile.ReadOrQuarantine(path, text => JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object"), "notification");
        if (root is null) return;
        try
        {
            if (root["channels"] is JsonArray cs)
            {
                foreach (var c in cs)
                {
                    if (c is not JsonObject o) continue;
                    var ch = new NotificationChannel((string?)o["id"] ?? "", (string?)o["name"] ?? "", (string?)o["description"] ?? "", (int?)o["importance"] ?? 3);
                    if (ch.Id.Length > 0) channels[ch.Id] = ch;
                }
            }
            if (root["scheduled"] is JsonArray ss)
            {
                foreach (var s in ss)
                {
                    if (s is not JsonObject o) continue;
                    if (!DateTime.TryParseExact((string?)o["fireTime"], TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                    {
                        Debug.LogWarning($"{FileName}: a notification without a readable fire time is dropped");
                        continue;
                    }
                    double? repeat = (double?)o["repeatSeconds"];
                    if (repeat is > 0 && repeat.Value >= TimeSpan.MaxValue.TotalSeconds)
                        throw new FormatException($"the repeat of {repeat.Value} seconds is longer than any interval");
                    TimeSpan? every = repeat is > 0 ? TimeSpan.FromSeconds(repeat.Value) : null;
                    int id = (int?)o["id"] ?? 0;
                    scheduled.Add(new ScheduledNotification(id, (string?)o["channel"] ?? "", (string?)o["title"] ?? "", (string?)o["text"] ?? "", (string?)o["smallIcon"] ?? "", at, every));
                    nextId = Math.Max(nextId, id + 1);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            Debug.LogError($"{FileName} holds a malformed entry ({e.Message}); the schedule starts empty");
            channels.Clear();
            scheduled.Clear();
        }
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
                ["id"] = n.Id, ["channel"] = n.ChannelId, ["title"] = n.Title, ["text"] = n.Text, ["smallIcon"] = n.SmallIcon,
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
