namespace Engine.Services;

/// <summary>
/// One notification to post: title, text, the local date and time it fires, the small icon's name
/// and, when it repeats, the interval between firings.
/// </summary>
public sealed class LocalNotification
{
    public string Title = "";
    public string Text = "";
    public DateTime FireTime;
    public string SmallIcon = "";
    public TimeSpan? RepeatInterval;
}
