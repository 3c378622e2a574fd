using Engine;

namespace Corvel.Framework;

/// <summary>
/// The base of the interface's managers: the object their content is made under, and a hook in which
/// a manager takes up what the scene already placed under it.
/// </summary>
public class BaseManager : Behaviour
{
    /// <summary>The parent of what the manager makes; its own object unless the scene sets another.</summary>
    public Transform? Group;

    public override void Awake()
    {
        if (Group == null) Group = Transform;
        GetAllChilds();
    }

    /// <summary>Runs once when the manager is made, after <see cref="Group"/> is known.</summary>
    public virtual void GetAllChilds()
    {
    }
}
