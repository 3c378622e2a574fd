using System.Collections;
using Engine;
using Game.Shop;

/// <summary>
/// Dresses a freshly shown ragdoll in the hero's current outfit, so the body that falls wears what the
/// hero wore.
/// </summary>
public class CharacterRagdollSetup : Behaviour
{
    public StuffHelper? stuffHelper;

    public override void Awake() => stuffHelper = GetComponent<StuffHelper>();

    public override void OnEnable() => StartCoroutine(DressAtEndOfFrame());

    // Waits for the frame's end so the swap that enabled the ragdoll has put every part in place first.
    private IEnumerator DressAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        StuffManager.Instance?.UpdateClothes(stuffHelper, PlayerStoreProfile.CurrentLoadout);
    }
}
