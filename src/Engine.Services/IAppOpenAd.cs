namespace Engine.Services;

/// <summary>One loaded app-open advert; its events arrive on the main thread.</summary>
public interface IAppOpenAd
{
    string AdUnitId { get; }

    void Show();

    event Action? Presented;
    event Action? Dismissed;
    event Action<string>? FailedToPresent;
    event Action? ImpressionRecorded;

    /// <summary>Currency code and value in micro-units.</summary>
    event Action<string, long>? Paid;
}
