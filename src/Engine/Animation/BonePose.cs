using System.Numerics;

namespace Engine.Animation;

/// <summary>A bone's local pose as a clip gives it; parts left null are not animated by the clip.</summary>
public record struct BonePose(Quaternion? Rotation, Vector3? Position = null, Vector3? Scale = null);
