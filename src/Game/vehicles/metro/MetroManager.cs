using Corvel.Framework;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// The scene's metro service. For now it answers whether the player is inside the metro, which the
/// vehicle service and the map read; the stations and the ride come with the metro itself.
/// </summary>
public class MetroManager : Behaviour
{
    private static MetroManager? registered;

    static MetroManager() => RuntimeResetHooks.Register(() => registered = null);

    /// <summary>The player is inside the metro, from the start of the way down until the way out ends.</summary>
    public bool InMetro;

    /// <summary>The registered service; looked up in the scene while none is registered.</summary>
    public static MetroManager? instance
    {
        get
        {
            if (registered == null) registered = FindObjectOfType<MetroManager>();
            return registered;
        }
    }

    public override void Awake()
    {
        if (registered == null) registered = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(registered, this)) registered = null;
    }
}
