namespace Engine.Services;

/// <summary>The kinds of advert the local stand-ins serve.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
}
