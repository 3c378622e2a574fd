using Corvel.Framework;
using Engine;

/// <summary>
/// The corner map. For now it keeps what it follows: the player on foot, the vehicle the player drives;
/// the map's drawing and marks come with the map itself.
/// </summary>
public class MiniMap : Behaviour
{
    private static MiniMap? registered;

    static MiniMap() => RuntimeResetHooks.Register(() => registered = null);

    /// <summary>The object the map follows.</summary>
    public SceneObject? Target;

    /// <summary>The registered map; looked up in the scene while none is registered.</summary>
    public static MiniMap? Instance
    {
        get
        {
            if (registered == null) registered = FindObjectOfType<MiniMap>();
            return registered;
        }
    }

    /// <summary>Follows the current player again.</summary>
    public void ResetTarget() => Target = PlayerManager.instance?.Player?.SceneObject;

    public override void Awake()
    {
        if (registered == null) registered = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(registered, this)) registered = null;
    }
}
