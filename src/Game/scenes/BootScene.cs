using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>The first scene of the app: the boot controller, the main-thread queue and the popup layer.</summary>
public static class BootScene
{
    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.05f, 0.06f, 0.12f);
        AppServices.Ensure();
        var canvas = UiFactory.CreateCanvas("Popups", sortingOrder: 10);
        canvas.SceneObject.AddComponent<PopupManager>();
        new SceneObject("FirstScene", typeof(FirstScene));
    }
}
