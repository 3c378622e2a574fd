using Corvel.Framework;

/// <summary>Hub event: a red-dot badge key changed (the argument is a dot key).</summary>
public class OnShowDotNotifi : BaseEvent<string>
{
}
