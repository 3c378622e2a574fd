using Corvel.Framework;

/// <summary>Hub event: the helicopter ammunition count changed (the argument is the new count).</summary>
public class OnBulletHelicopterChanged : BaseEvent<int>
{
}
