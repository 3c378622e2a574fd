using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character.CharacterController;

/// <summary>
/// The gameplay scene's weapons: the aiming service with its crosshair at the screen's centre, and the
/// weapon catalogue's templates, which the loadout and the shop stand-in equip from.
/// </summary>
public static class WeaponsSetup
{
    public const float CrosshairSize = 6f;

    private static WeaponCatalogue? catalogue;

    static WeaponsSetup() => Corvel.Framework.RuntimeResetHooks.Register(() => catalogue = null);

    /// <summary>The catalogue of the scene built last; none before.</summary>
    public static WeaponCatalogue? Catalogue => catalogue;

    public static TargetManager Create()
    {
        var aim = new SceneObject("TargetManager").AddComponent<TargetManager>();
        var canvas = UiFactory.CreateCanvas("Crosshair", sortingOrder: 1);
        var home = UiFactory.Create("CrosshairStart", canvas.Transform, new Vector2(CrosshairSize, CrosshairSize));
        Centre(home);
        var image = UiFactory.CreateImage("CrosshairImage", canvas.Transform, Color.White, new Vector2(CrosshairSize, CrosshairSize));
        image.RaycastTarget = false;
        Centre(image.SceneObject.GetComponent<RectTransform>()!);
        aim.CrosshairStart = home;
        aim.CrosshairImage = image;
        catalogue = WeaponCatalogue.Load();
        return aim;
    }

    private static void Centre(RectTransform rt)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
    }
}
