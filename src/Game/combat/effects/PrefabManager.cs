using Corvel.Framework;
using Engine;

/// <summary>The scene's shared effect templates: the melee hit effect taken from the spawn pool "hit".</summary>
public class PrefabManager : Behaviour
{
    static PrefabManager() => RuntimeResetHooks.Register(() => Instance = null);

    public static PrefabManager? Instance { get; private set; }

    public SceneObject? hit;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
