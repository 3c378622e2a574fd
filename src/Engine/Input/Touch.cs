using System.Numerics;

namespace Engine;

/// <summary>A finger on the screen; positions have the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);
