/// <summary>Display formats shared by the interface, filled with {0}, {1}, {2} in the composite-format way.</summary>
public static class StringKeys
{
    /// <summary>
    /// The @ before the field name only lets a C# keyword be an identifier; the one inside the
    /// quotes is part of the text. The value is a five-character string, not a null reference.
    /// </summary>
    public static readonly string @null = "@null";
    public static readonly string x = "x{0}";
    public static readonly string plus = "+{0}";
    public static readonly string power = "Power +{0}";
    public static readonly string sub = "-{0}";
    /// <summary>
    /// Same text as times and splash, but a separate field, so changing one leaves the others
    /// alone.
    /// </summary>
    public static readonly string expFormat = "{0}/{1}";
    public static readonly string rankFormat = "#{0}";
    public static readonly string times = "{0}/{1}";
    public static readonly string splash = "{0}/{1}";
    /// <summary>
    /// Only the first value is coloured; the slash and the second value keep the surrounding text's
    /// colour.
    /// </summary>
    public static readonly string splashRed = "<color=red>{0}</color>/{1}";
    public static readonly string splashGreen = "<color=green>{0}</color>/{1}";
    public static readonly string toDay = "To Day";
    public static readonly string version = "Version: {0}.{1}";
    public static readonly string levelDefaultPath = "Levels/Level_1";
    public static readonly string max = "Max";
    public static readonly string stage = "Stage: {0}";
    public static readonly string SkillName = "{0}";
    /// <summary>
    /// Builds a key rather than a label: 7 gives "enemy_7".
    /// </summary>
    public static readonly string enemyKey = "enemy_{0}";
    public static readonly string percent = "{0}%";
    public static readonly string lv = "lv{0}";
    // Rarity labels carry their colour as rich-text markup.
    public static readonly string commonColor = "<color=#D9D9D9>Common</color>";
    public static readonly string uncommonColor = "<color=#00FF00>UnCommon</color>";
    public static readonly string rareColor = "<color=#00FFFF>Rare</color>";
    public static readonly string superRareColor = "<color=#6D9EEB>Super Rare</color>";
    public static readonly string epicColor = "<color=#FF00FF>Epic</color>";
    public static readonly string legendColor = "<color=#FFD966>Legend</color>";
    public static readonly string left = "_left";
    public static readonly string right = "_right";
    /// <summary>
    /// Needs three arguments, with no separator between the first two: "a", 1 and 2 give "a1_2".
    /// </summary>
    public static readonly string fragmentID = "{0}{1}_{2}";
}
