using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>The first scene of the app: the boot controller, the main-thread queue and the popup layer.</summary>
public static class BootScene
{
    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.05f, 0.06f, 0.12f);
        new SceneObject("MainThreadExecuter", typeof(MainThreadExecuter));
        // The app-level services come up with the first scene, so analytics open and ads load from the start.
        _ = DataManager.Instance;
        _ = FirebaseManager.Instance;
        _ = MaxAdsManager.Instance;
        _ = AppOpenAdManager.Instance;
        _ = Manager.Instance;
        var canvas = UiFactory.CreateCanvas("Popups", sortingOrder: 10);
        canvas.SceneObject.AddComponent<PopupManager>();
        new SceneObject("FirstScene", typeof(FirstScene));
    }
}
