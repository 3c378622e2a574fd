/// <summary>Names of the object pools.</summary>
public static class PoolKeys
{
    /// <summary>
    /// PoolManager compares pool names ordinally, so case counts: "hit" and "Hit" would be two
    /// different pools.
    /// </summary>
    public static readonly string hit = "hit";
    public static readonly string skill = "skill";
    public static readonly string FireEffect = "FireEffect";
    public static readonly string WeaponBox = "WeaponBox";
    public static readonly string BulletTrail = "BulletTrail";
    public static readonly string HitGround = "HitGround";
}
