using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>
/// The hero's avatar on its body. This holds the least the movement controller reads of it: whether it
/// flies, swims or drowns, and the upright reset after a vehicle; the avatar's own step comes later.
/// </summary>
public class Player : Human
{
    /// <summary>Whether the avatar's move state is flight.</summary>
    public bool IsFlying;

    /// <summary>Whether the avatar is swimming this step.</summary>
    public bool IsSwiming;

    /// <summary>Whether the avatar is drowning this step.</summary>
    public bool IsDrowning;

    /// <summary>Stands the avatar upright: only its turn about up is kept.</summary>
    public void ResetRotation()
    {
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(forward));
    }
}
