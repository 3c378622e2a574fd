namespace Engine.Services;

/// <summary>The device's local notifications: channels, a schedule of notifications at local times, and cancelling them all.</summary>
public interface ILocalNotifications
{
    /// <summary>Registers a channel, or updates the one with the same id.</summary>
    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a registered channel; the id it was given, or -1 when the channel is unknown.</summary>
    int SendNotification(LocalNotification notification, string channelId);

    /// <summary>Removes every scheduled notification.</summary>
    void CancelAllNotifications();

    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>Raised on the main thread when a scheduled notification fires while the game runs.</summary>
    event Action<ScheduledNotification>? NotificationReceived;
}
