using System.Globalization;
using Corvel.Framework;
using Engine;
using Engine.Services;

/// <summary>
/// Analytics and remote configuration. Named events are dropped until the service's dependency check has
/// finished; the nine remote values are copied into the saved record once fetched. The service's tasks
/// complete on a worker thread, so everything they change is handed to the main thread first.
/// </summary>
public class FirebaseManager : SingletonDontDestroy<FirebaseManager>
{
    /// <summary>The remote keys, in the record's declared order, with their first-run values and usable ranges.</summary>
    public static IReadOnlyList<(string Key, int Default, int Min, int Max)> RemoteKeys => RemotePrefs.Keys;

    private volatile bool logEvent;

    /// <summary>Echoes the echoed events as error lines.</summary>
    public bool isDebug;

    /// <summary>False until the dependency check has completed.</summary>
    public bool isLogEvent
    {
        get => logEvent;
        set => logEvent = value;
    }

    private IAnalyticsService? sdk;

    /// <summary>Finished once the fetched values are in the record (or the fetch ended without them).</summary>
    public bool RemoteConfigApplied { get; private set; }

    public override void Awake()
    {
        base.Awake();
        isLogEvent = false;
    }

    public override void Start()
    {
        sdk = PlatformServices.Analytics;
        if (sdk is LocalAnalytics local)
            local.SetDefaults(RemoteKeys.ToDictionary(k => k.Key, k => (double)k.Default));
        var executer = MainThreadExecuter.Instance;
        if (executer is null)
        {
            Debug.LogError("FirebaseManager: no main-thread queue in the scene; analytics stay closed");
            return;
        }
        var service = sdk;
        service.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // Worker thread: only the service itself is called here; game state is changed on the main thread.
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            executer.Run(() =>
            {
                if (status != DependencyStatus.Available)
                    Debug.LogError($"Analytics dependencies unavailable: {status}");
                isLogEvent = true;
            });
            if (status == DependencyStatus.Available)
                FetchRemoteConfig(service, executer);
        }, TaskScheduler.Default);
    }

    private void FetchRemoteConfig(IAnalyticsService service, MainThreadExecuter executer)
    {
        service.FetchAsync(TimeSpan.Zero).ContinueWith(fetch =>
        {
            bool failed = fetch.IsCanceled || fetch.IsFaulted;
            service.ActivateAsync().ContinueWith(activated =>
            {
                var values = RemoteKeys.Select(k => service.GetValue(k.Key)).ToArray();
                string? reason = failed ? fetch.Exception?.GetBaseException().Message ?? "cancelled" : null;
                executer.Run(() =>
                {
                    if (reason != null)
                        Debug.LogError($"Fetch Remote Config failed ({reason}); the defaults stay in use");
                    else
                        Debug.Log("Log::: Fetch Remote Config: Completed........");
                    CopyRemoteValues(values);
                });
            }, TaskScheduler.Default);
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Stores the nine values, truncated toward zero; a value the game cannot use keeps the key's
    /// default, with a message naming the key. Then restarts the last-ad clock.
    /// </summary>
    public void CopyRemoteValues(IReadOnlyList<double> values)
    {
        var prefs = DataManager.Instance.RemotePrefs;
        for (int i = 0; i < RemoteKeys.Count; i++)
            prefs.TrySet(i, values[i], "the remote");
        MaxAdsManager.Instance.currentTime = Time.UnscaledTime + prefs.time_delay_first_ads;
        RemoteConfigApplied = true;
    }

    private void Send(string name, bool echo)
    {
        if (!isLogEvent) return;
        (sdk ?? PlatformServices.Analytics).LogEvent(name);
        if (echo && isDebug) Debug.LogError(name);
    }

    public void LogEventRewarded(string where) => Send("ads_rewarded_" + where, false);

    public void LogEventRewarded_FakeInter() => Send("show_rewarded_fake_interstitial", false);

    public void LogEventRewarded_FakeInterSuccess() => Send("show_rewarded_fake_interstitial_success", false);

    public void LogEvent_Inter_Show_Success() => Send("ads_inter_show_success", true);

    public void LogEvent_QuessStart(string where) => Send("quest_start_" + where, true);

    public void LogEvent_QuestComplete(string where) => Send("quest_complete_" + where, true);

    public void LogEvent_ClickButton(string buttonName) => Send("click_button_" + buttonName, true);

    public void LogEvent_Buy_Weapon(string weapon_name) => Send("buy_weapon" + weapon_name, true);

    public void LogEvent_WeaponBoxShow() => Send("weapon_box_show", true);

    public void LogEvent_WeaponBoxPopupShow() => Send("weapon_box_popup_show", true);

    public void LogEvent_WeaponBoxClickVideo() => Send("weapon_box_click_video", true);

    public void LogEvent_WeaponBoxClickVideoWeaponName(string weaponName) => Send("weapon_box_click_video_" + weaponName, true);

    public void LogEvent_StarChanged(int starNumber) => Send("star_changed_" + starNumber.ToString(CultureInfo.InvariantCulture), true);

    public void LogEvent_OpenAdsLoaded(int id) => Send("open_ads_loaded2_" + id.ToString(CultureInfo.InvariantCulture), true);

    public void LogEvent_OpenAdsShow_start() => Send("open_ads_show_start", true);

    public void LogEvent_OpenAdsShow_pause() => Send("open_ads_show_pause", true);
}
