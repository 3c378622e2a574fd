using Engine;
using Game.Character;

/// <summary>
/// The app-level services every scene may call: made with the first scene of a run (the boot scene, or
/// the scene named by --scene), so analytics open and adverts load from the start.
/// </summary>
public static class AppServices
{
    public static void Ensure()
    {
        if (MainThreadExecuter.Instance == null) new SceneObject("MainThreadExecuter", typeof(MainThreadExecuter));
        _ = DataManager.Instance;
        _ = FirebaseManager.Instance;
        _ = GameAnalyticsManager.Instance;
        _ = FacebookManager.Instance;
        _ = MaxAdsManager.Instance;
        _ = AppOpenAdManager.Instance;
        _ = Manager.Instance;
        if (PlayerInfoManager.Instance == null) new SceneObject("PlayerInfoManager", typeof(PlayerInfoManager));
    }
}
