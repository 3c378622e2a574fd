using System.Numerics;

namespace Engine.Animation;

/// <summary>One clip of a blend tree at a threshold (1D) or position (2D).</summary>
public sealed record ChildMotion(AnimationClip Clip, float Threshold = 0f, Vector2 Position = default, float TimeScale = 1f);
