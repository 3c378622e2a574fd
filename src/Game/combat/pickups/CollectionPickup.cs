using Game.GlobalComponent;

namespace Game.PickUps;

/// <summary>A collectible of one of the collection themes; once taken, its respawn point never places it again.</summary>
public class CollectionPickup : PickUp
{
    public CollectionPickUpsManager.CollectionTypes CollectionType;

    /// <summary>The name shown in the collection message; empty means the theme's name.</summary>
    public string m_ShowedName = "";

    public override void TakePickUp()
    {
        CollectionPickUpsManager.Instance?.ElementWasTaken(SceneObject);
        base.TakePickUp();
    }
}
