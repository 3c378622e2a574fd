using System.Globalization;
using Corvel.Framework;

/// <summary>Per-level progress in the profile store, under "LevelInfo_" + level + "_" + parameter.</summary>
public static class LevelsProfile
{
    public const string LevelInfo_isAvaiable = "LevelInfo.isAvaiable";
    public const string LevelInfo_StarsCount = "LevelInfo.StarsCount";

    public static string Key(int level, string parameter) => "LevelInfo_" + level.ToString(CultureInfo.InvariantCulture) + "_" + parameter;

    /// <summary>A fresh record read from the store; a level never stored reads as locked with no stars.</summary>
    public static LevelInfo GetLevelInfo(int level) => new()
    {
        IsAvailable = Read<bool>(Key(level, LevelInfo_isAvaiable)),
        StarsCount = Read<int>(Key(level, LevelInfo_StarsCount)),
    };

    private static T Read<T>(string key) where T : struct => BaseProfile.HasKey(key) ? BaseProfile.ResolveValueWitoutDefault<T>(key) : default;

    public static void SetLevelInfo(int level, LevelInfo info)
    {
        BaseProfile.StoreValue(info.IsAvailable, Key(level, LevelInfo_isAvaiable));
        BaseProfile.StoreValue(info.StarsCount, Key(level, LevelInfo_StarsCount));
    }
}
