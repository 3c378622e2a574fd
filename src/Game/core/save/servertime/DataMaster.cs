using System.Collections;
using System.Globalization;
using Corvel.Framework;
using Engine;

/// <summary>
/// Stamps time-limited property purchases with the time server's clock, so turning the device clock
/// cannot stretch them. Each stamp is the packed local purchase time under the property's name.
/// </summary>
public class DataMaster : Behaviour
{
    public const string key_array = "SavedPropertyArray";

    public static DataMaster? instance;

    static DataMaster() => RuntimeResetHooks.Register(() => instance = null);

    public List<string> listOfProperty = new();

    /// <summary>The property of the latest request sent.</summary>
    public string propertyName = "";

    public static DataMaster? Instance
    {
        get
        {
            if (instance == null)
                instance = FindObjectOfType<DataMaster>();
            return instance;
        }
    }

    /// <summary>The configured time endpoint, or "" when none is configured.</summary>
    public static string Url => ServerTimeSettings.Load()?.Endpoint.ToString() ?? "";

    public override void Awake()
    {
        instance = this;
        var stored = BaseProfile.ResolveArray<string>(key_array);
        listOfProperty = stored == null ? new List<string>() : stored.Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).ToList();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>
    /// Asks the time server for the purchase time of a property and stamps it when the reply comes.
    /// Each request carries its own property name, so purchases made before a reply arrives each get
    /// their stamp. <paramref name="onComplete"/> hears whether the stamp was stored.
    /// </summary>
    public Coroutine SavePurchaseTime(string propertyName, Action<bool>? onComplete = null)
    {
        this.propertyName = propertyName;
        return StartCoroutine(StampRoutine(propertyName, ServerTimeRequest.Send(), onComplete));
    }

    /// <summary>The local time that a server time in milliseconds since 1970 (UTC) stands for.</summary>
    public static DateTime UnixTimeStampToDateTime(long milliseconds) =>
        DateTime.UnixEpoch.AddMilliseconds(milliseconds).ToLocalTime();

    /// <summary>Deletes every property stamp and the list of their names.</summary>
    public static void DeleteAllPropertys()
    {
        var names = BaseProfile.ResolveArray<string>(key_array);
        if (names == null)
            return;
        foreach (var name in names)
        {
            if (!string.IsNullOrEmpty(name))
                BaseProfile.ClearValue(name);
        }
        BaseProfile.ClearArray<string>(key_array);
    }

    private IEnumerator StampRoutine(string property, Task<ServerTimeReply> request, Action<bool>? onComplete)
    {
        yield return new WaitUntil(() => request.IsCompleted);
        var reply = request.Result;
        if (!reply.Success)
        {
            Debug.LogWarning($"DataMaster: purchase of '{property}' not stamped: {reply.Failure}");
            onComplete?.Invoke(false);
            yield break;
        }
        var purchased = UnixTimeStampToDateTime(reply.Milliseconds);
        BaseProfile.StoreValue(PackedDateTime.Pack(purchased).ToString(CultureInfo.InvariantCulture), property);
        if (!listOfProperty.Contains(property))
        {
            listOfProperty.Add(property);
            BaseProfile.StoreArray(listOfProperty.ToArray(), key_array);
        }
        onComplete?.Invoke(true);
    }
}
