using Engine;

namespace Corvel.Framework;

/// <summary>
/// Base of app-level managers: made on first use, kept across scene loads for the whole run;
/// a second instance destroys its own scene object.
/// </summary>
public abstract class SingletonDontDestroy<T> : Behaviour where T : SingletonDontDestroy<T>, new()
{
    protected static T? instance;

    static SingletonDontDestroy() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The live instance, made on a new "{ClassName}_Singleton" object when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                var holder = new SceneObject(typeof(T).Name + "_Singleton");
                T created = holder.AddComponent<T>();
                instance = created;
                DontDestroyOnLoad(holder);
            }
            return instance;
        }
    }

    /// <summary>
    /// Creation step. Derived managers call it first; a duplicate destroys its whole object
    /// (at the end of the frame) and does not become the instance.
    /// </summary>
    public override void Awake()
    {
        if (SingleInstance.Claim(ref instance, (T)this))
            DontDestroyOnLoad(SceneObject);
    }
}
