using Corvel.Framework;
using Engine;
using Game.Character;

namespace Game.Weapons;

/// <summary>The paused panel of slot buttons from which the hero takes a weapon in hand.</summary>
public class ChooseWeaponPanel : Behaviour
{
    public const string Placement = "pause_choose_weapon";

    /// <summary>Shows the panel and pauses, with the interstitial of its placement; nothing while driving or lying as a ragdoll.</summary>
    public void OpenPanel()
    {
        var player = PlayerManager.instance?.Player;
        if (PlayerInteractionsManager.Instance?.inVehicle == true) return;
        if (player != null && (player.InVehicle || player.CurrentRagdoll != null)) return;
        SceneObject.SetActive(true);
        UIGame.Instance?.Pause();
        Manager.Instance.ShowInterstitialAdDefault(MaxKeys.interstitialID, Placement, null);
    }

    public void ClosePanel()
    {
        SceneObject.SetActive(false);
        UIGame.Instance?.Resume();
    }
}
