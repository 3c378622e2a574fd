using System.Numerics;

namespace Game.World;

/// <summary>A street prop of the plan: what it is, where it stands and which way it faces (degrees about up).</summary>
public readonly record struct CityProp(CityPropKind Kind, Vector3 Position, float Yaw);
