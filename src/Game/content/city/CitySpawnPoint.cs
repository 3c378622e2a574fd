using System.Numerics;
using Game.GlobalComponent;

namespace Game.World;

/// <summary>A respawn point of the plan: what it places, where, facing where, and which template variant.</summary>
public readonly record struct CitySpawnPoint(RespawnedObjectType Type, Vector3 Position, float Yaw, int Variant);
