using Corvel.Framework;

/// <summary>Hub event: the tank ammunition count changed (the argument is the new count).</summary>
public class OnBulletTankChanged : BaseEvent<int>
{
}
