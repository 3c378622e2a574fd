using Engine;

namespace Corvel.Framework;

/// <summary>
/// Base of scene-local managers: found in the loaded scenes on first use, never made on demand,
/// gone with their scene; a second instance destroys its own scene object.
/// </summary>
public abstract class SingletonNormal<T> : Behaviour where T : SingletonNormal<T>
{
    protected static T? instance;

    static SingletonNormal() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The stored instance, or the first active one in the loaded scenes (possibly none).</summary>
    public static T? Instance
    {
        get
        {
            if (instance == null)
                instance = FindObjectOfType<T>();
            return instance;
        }
    }

    /// <summary>Creation step. Derived managers call it first; a duplicate destroys its object at the end of the frame.</summary>
    public override void Awake()
    {
        SingleInstance.Claim(ref instance, (T)this);
    }
}
