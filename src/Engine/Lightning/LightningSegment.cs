using System.Numerics;

namespace Engine;

/// <summary>One straight piece of a bolt, world space: the trunk has intensity 1, branches less and are marked.</summary>
public readonly record struct LightningSegment(Vector3 Start, Vector3 End, float Intensity, bool Branch);
