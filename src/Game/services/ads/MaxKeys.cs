using Engine.Services;

/// <summary>The mediation ad-unit ids: configuration of the build, read from services.json.</summary>
public static class MaxKeys
{
    public static string bannerID => PlatformServices.Settings.BannerId;

    public static string interstitialID => PlatformServices.Settings.InterstitialId;

    public static string rewardedID => PlatformServices.Settings.RewardedId;
}
