namespace Engine.Skeletal;

/// <summary>A keyed event of an animation: its time and the values the rig gave it.</summary>
public sealed record SkeletonEvent(float Time, string Name, int Int = 0, float Float = 0f, string? String = null);
