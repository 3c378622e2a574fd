using System.Numerics;
using Engine;

namespace Game.Character.CharacterController;

/// <summary>The answer of one aim or shot ray: what it hit, where, and whether that is someone to hurt.</summary>
public class CastResult
{
    public SceneObject? TargetObject;
    public Vector3 HitPosition;
    public TargetType TargetType;
    public HitEntity? HitEntity;
    public Vector3 HitVector;
    public float RayLength;
}
