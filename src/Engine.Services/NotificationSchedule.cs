namespace Engine.Services;

/// <summary>What a notifications file holds: its channels and its schedule, in the file's order.</summary>
public sealed record NotificationSchedule(IReadOnlyList<NotificationChannel> Channels, IReadOnlyList<ScheduledNotification> Scheduled);
