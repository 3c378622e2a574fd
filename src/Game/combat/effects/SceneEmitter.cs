using Corvel.Framework;
using Engine;

/// <summary>
/// Base of the scene-wide effects that have one instance each: the newest one is the instance until it
/// goes, and its particle systems (its own and its children's) are gathered when it is created.
/// </summary>
public abstract class SceneEmitter<T> : Behaviour where T : SceneEmitter<T>
{
    static SceneEmitter() => RuntimeResetHooks.Register(() => Instance = null);

    public static T? Instance { get; private set; }

    public ParticleSystem[] emmiters = [];

    public override void Awake()
    {
        Instance = (T)this;
        emmiters = EffectEmitters.Collect(SceneObject);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
