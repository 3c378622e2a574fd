namespace Engine.Animation;

/// <summary>A key of a curve: a value at a time with its in and out slopes.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
