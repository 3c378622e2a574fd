namespace Engine.Services;

/// <summary>A notification waiting in the schedule: its id, channel and next firing time (local).</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, string SmallIcon, DateTime FireTime, TimeSpan? RepeatInterval);
