using Engine;

namespace Game.Character.Modes2;

/// <summary>The on-foot camera for large player characters, tuned by its own configuration.</summary>
public class ThirdPersonCameraModeBIG : ThirdPersonCameraMode
{
    public override Type Type => Type.ThirdPersonBig;

    protected override Config? FindConfig() => GetComponent<ThirdPersonConfigBIG>();
}
