/// <summary>Which particle burst a hit on an entity shows.</summary>
public enum HitEffectType
{
    Blood = 0,
    Sparks = 1,
}
