using Engine;

namespace Game.GlobalComponent;

/// <summary>Tool component beside the stash: rescans the city for objects to manage.</summary>
public class StashHelper : Behaviour
{
    public void UpdateObjects() => SceneObject.GetComponent<StashManager>()?.UpdateObjects();
}
