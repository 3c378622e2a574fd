using Corvel.Framework;
using Engine;
using Game.Shop;

/// <summary>Dresses characters with the clothes and accessories of a loadout.</summary>
public class StuffManager : Behaviour
{
    private const string DressedPrefix = "Dressed_";

    static StuffManager() => RuntimeResetHooks.Register(() => Instance = null);

    /// <summary>The scene's dresser, for what is dressed away from the menu (a fresh ragdoll).</summary>
    public static StuffManager? Instance { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Puts on the character the clothing item of every skin slot of the loadout, in the loadout's
    /// order, replacing what the slot wore; an empty slot or an id the item database lacks is skipped.
    /// </summary>
    public void UpdateClothes(StuffHelper? customHelper, Loadout? customLoadout)
    {
        if (customHelper == null || customLoadout == null) return;
        var items = ItemsManager.Instance;
        foreach (var (key, id) in customLoadout.Skin)
        {
            if (id == 0 || items == null || !Loadout.SkinSlotFromKey.TryGetValue(key, out var slot)) continue;
            var item = items.GetItem(id);
            if (item?.ClothPrefab is null) continue;
            var point = customHelper.PointOf(slot);
            for (int i = point.ChildCount - 1; i >= 0; i--)
            {
                var child = point.GetChild(i).SceneObject;
                if (child.Name.StartsWith(DressedPrefix + key, StringComparison.Ordinal)) Destroy(child);
            }
            var worn = Instantiate(item.ClothPrefab, point);
            worn.Name = DressedPrefix + key;
        }
    }
}
