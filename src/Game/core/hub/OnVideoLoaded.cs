using Corvel.Framework;

/// <summary>Hub event: whether a video ad is loaded.</summary>
public class OnVideoLoaded : BaseEvent<bool>
{
}
