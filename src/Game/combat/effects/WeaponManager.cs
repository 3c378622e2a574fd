using Corvel.Framework;
using Engine;
using Game.Weapons;

/// <summary>
/// The scene's shot effects and the weapon panel's closing. Until the effects arrive it flashes nothing;
/// closing the panel hides it and resumes play.
/// </summary>
public class WeaponManager : Behaviour
{
    private static WeaponManager? instance;

    static WeaponManager() => RuntimeResetHooks.Register(() => instance = null);

    public static WeaponManager? Instance => instance;

    public SceneObject? chooseWeaponPanel;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartShootSFX(Transform? muzzle, ShotSFXType type) { }

    public void CloseWeaponPanel()
    {
        chooseWeaponPanel?.SetActive(false);
        UIGame.Instance?.Resume();
    }
}
