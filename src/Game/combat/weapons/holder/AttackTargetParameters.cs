using System.Numerics;
using Game.Character;

namespace Game.Weapons;

/// <summary>The attack waiting for its animation frame.</summary>
[Serializable]
public class AttackTargetParameters
{
    public AttackMethod AttackMethod = AttackMethod.None;
    public HitEntity? Victim;
    public Vector3 Direction;
}
