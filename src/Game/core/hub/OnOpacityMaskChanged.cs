using Corvel.Framework;

/// <summary>Hub event: the opacity mask was shown (true) or hidden (false).</summary>
public class OnOpacityMaskChanged : BaseEvent<bool>
{
}
