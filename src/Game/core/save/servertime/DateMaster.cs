using System.Collections;
using System.Globalization;
using Corvel.Framework;
using Engine;

/// <summary>
/// A clock set from the time server and run on wall-clock time, and how much of a stamped property's
/// period is left by it.
/// </summary>
public class DateMaster : Behaviour
{
    public static DateMaster? instance;

    static DateMaster() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The server clock in local time; absent until the first reply.</summary>
    public DateTime? DateTimeNow;

    public static DateMaster? Instance
    {
        get
        {
            if (instance == null)
                instance = FindObjectOfType<DateMaster>();
            return instance;
        }
    }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public override void Update()
    {
        if (!DateTimeNow.HasValue)
            return;
        var now = DateTimeNow.Value;
        // A clock at the calendar's end cannot run on; it is dropped once rather than failing every frame.
        if (DateTime.MaxValue.Ticks - now.Ticks < TimeSpan.FromSeconds(Time.UnscaledDeltaTime).Ticks)
        {
            Debug.LogError($"DateMaster: the server clock {now:O} has reached the end of the calendar and is dropped");
            DateTimeNow = null;
            return;
        }
        DateTimeNow = now.AddSeconds(Time.UnscaledDeltaTime);
    }

    /// <summary>Asks the time server for the time; the reply sets the clock. <paramref name="onComplete"/> hears whether it did.</summary>
    public Coroutine GetTimeNow(Action<bool>? onComplete = null) =>
        StartCoroutine(ClockRoutine(ServerTimeRequest.Send(), onComplete));

    /// <summary>
    /// Server time minus the property's purchase time; absent when the property has no stamp, and
    /// absent while no server time is known (without one, nothing can be said about the period).
    /// </summary>
    public TimeSpan? GetDifferenceTime(string propertyName)
    {
        string stamp = BaseProfile.ResolveValue(propertyName, "");
        if (stamp == "")
            return null;
        if (!long.TryParse(stamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed)
            || !PackedDateTime.TryUnpack(packed, out var purchased))
        {
            Debug.LogError($"DateMaster: the purchase stamp of '{propertyName}' is not a time");
            return null;
        }
        if (!DateTimeNow.HasValue)
            return null;
        return DateTimeNow.Value.ToUniversalTime() - purchased.ToUniversalTime();
    }

    /// <summary>
    /// What is left of the period ([days.]hours:minutes:seconds) since the purchase, never below zero;
    /// absent when there is no stamp or no server time yet.
    /// </summary>
    public TimeSpan? GetBalance(string propertyName, string period)
    {
        if (!TimeSpan.TryParse(period, CultureInfo.InvariantCulture, out var length))
        {
            Debug.LogError($"DateMaster: '{period}' is not a period");
            return null;
        }
        var elapsed = GetDifferenceTime(propertyName);
        if (!elapsed.HasValue)
            return null;
        var left = length - elapsed.Value;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    private IEnumerator ClockRoutine(Task<ServerTimeReply> request, Action<bool>? onComplete)
    {
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        if (!reply.Success)
        {
            Debug.LogWarning($"DateMaster: server time unknown: {reply.Failure}");
            onComplete?.Invoke(false);
            yield break;
        }
        DateTimeNow = DataMaster.UnixTimeStampToDateTime(reply.Milliseconds);
        onComplete?.Invoke(true);
    }
}
