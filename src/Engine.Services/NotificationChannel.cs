namespace Engine.Services;

/// <summary>A channel notifications are posted on: its id, the name and description the player sees, and its importance (0 to 5; 4 is high).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
