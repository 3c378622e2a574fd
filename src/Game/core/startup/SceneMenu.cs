using Engine;
using Game.Shop;

/// <summary>The menu scene's controller: the item database, the saved loadout and the menu character's clothes.</summary>
public class SceneMenu : Behaviour
{
    public StuffManager? stuffManager;
    public StuffHelper? stuffHelper;

    public override void Awake() => ItemsManager.Instance?.Init();

    public override void Start()
    {
        PlayerStoreProfile.LoadLoadout();
        stuffManager?.UpdateClothes(stuffHelper, PlayerStoreProfile.CurrentLoadout);
    }
}
