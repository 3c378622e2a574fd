using Corvel.Framework;
using Engine;

namespace Game.Weapons;

/// <summary>
/// The scene's reserves, one <see cref="JointAmmoContainer"/> per ammunition type, gathered from its child
/// objects at first use and made by the ammunition items as the catalogue initialises them.
/// </summary>
public class AmmoManager : Behaviour
{
    private static AmmoManager? instance;

    static AmmoManager() => RuntimeResetHooks.Register(() => instance = null);

    public List<JointAmmoContainer> ammoContainers = new();
    public bool inited;

    public static AmmoManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<AmmoManager>();
            return instance;
        }
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Init()
    {
        if (inited) return;
        inited = true;
        foreach (var container in SceneObject.GetComponentsInChildren<JointAmmoContainer>(true))
        {
            if (ammoContainers.Contains(container)) continue;
            ammoContainers.Add(container);
            container.UpdateAmmo();
        }
    }

    public JointAmmoContainer? GetContainer(AmmoTypes type)
    {
        Init();
        foreach (var container in ammoContainers)
            if (container.GameItemAmmo != null && container.GameItemAmmo.AmmoType == type) return container;
        return null;
    }

    /// <summary>A container for the item's type, counting one stack, unless one exists.</summary>
    public void CreateContainer(GameItemAmmo item)
    {
        Init();
        if (GetContainer(item.AmmoType) != null) return;
        var child = new SceneObject(item.AmmoType.ToString());
        child.Transform.SetParent(Transform, false);
        var container = child.AddComponent<JointAmmoContainer>();
        container.GameItemAmmo = item;
        container.ammoCount = item.ShopVariables.PerStackAmount;
        ammoContainers.Add(container);
    }

    public void AddContainer(GameItemAmmo item)
    {
        Init();
        foreach (var container in ammoContainers)
        {
            if (container.GameItemAmmo == null || container.GameItemAmmo.ID != item.ID) continue;
            container.AmmoCount = container.ammoCount + item.ShopVariables.PerStackAmount;
            container.SaveAmmo();
            return;
        }
        CreateContainer(item);
    }

    /// <summary>A whole stack of the type: a reward or the add-ammunition offer.</summary>
    public void AddAmmo(AmmoTypes type) => Gain(type, stack => stack);

    /// <summary>Half a stack of the type, rounded down: a pickup.</summary>
    public void AddAmmoPickup(AmmoTypes type) => Gain(type, stack => stack / 2);

    /// <summary>The container of the type re-reads its count (after a purchase).</summary>
    public void UpdateAmmo(AmmoTypes type)
    {
        Init();
        GetContainer(type)?.UpdateAmmo();
    }

    private void Gain(AmmoTypes type, Func<int, int> amountOfStack)
    {
        Init();
        if (type == AmmoTypes.None) return;
        var container = GetContainer(type);
        if (container == null)
        {
            var holder = PlayerManager.instance?.WeaponController;
            if (holder?.CurrentWeapon is RangedWeapon held && held.AmmoType == type) holder.UpdateAmmoText(held);
            return;
        }
        int stack = container.GameItemAmmo?.ShopVariables.PerStackAmount ?? 0;
        container.AmmoCount = container.ammoCount + amountOfStack(stack);
        // The owned count is where the reserve persists, and a purchase re-reads it: a gain kept only here
        // would be lost to the next purchase of the calibre or to a quit before its next reload.
        container.SaveAmmo();
        JointAmmoContainer.RefreshPlayerAmmoText(container);
    }
}
