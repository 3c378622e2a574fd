using Engine;

namespace Game.GlobalComponent.HelpfulAds;

/// <summary>One kind of help: the question put to the player and what accepting it gives.</summary>
public class HelpfulAds : Behaviour
{
    public string Message = "";

    public virtual HelpfullAdsType HelpType() => HelpfullAdsType.None;

    public virtual void HelpAccepted() { }
}
