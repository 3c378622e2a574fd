/// <summary>Keys of the red notification dots sent through <see cref="OnShowDotNotifi"/>.</summary>
public static class DotKeys
{
    public static readonly string all = "all";
    public static readonly string quest = "quest";
    public static readonly string achievement = "achievement";
    public static readonly string spin = "spin";
    public static readonly string ranking = "ranking";
    public static readonly string shop = "shop";
}
