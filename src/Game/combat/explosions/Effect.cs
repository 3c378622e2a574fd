using Engine;

namespace Game.Weapons;

/// <summary>Base of the pooled combat effects; taking one from the pool and giving it back do nothing by themselves.</summary>
public abstract class Effect : Behaviour
{
    public virtual void Init() { }

    public virtual void DeInit() { }
}
