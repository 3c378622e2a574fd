using System.Numerics;

namespace Engine.Physics;

/// <summary>A runtime's physics world and settings, and what its debug drawing of colliders and contacts showed this frame.</summary>
internal sealed class PhysicsState : IDisposable
{
    /// <summary>The Jitter world behind the components; its memory goes back when the runtime is replaced.</summary>
    public readonly Jitter2.World World = PhysicsWorld.NewWorld();

    public Vector3 Gravity = Physics.DefaultGravity;
    public bool QueriesHitTriggers = true;
    public int SubstepCount;
    public int MaxSubstepCount = Physics.DefaultMaxSubstepCount;
    public int CurrentSubstepCount = 1;

    public readonly List<WireShape> DebugShapes = new();
    public readonly List<(Vector3 Point, Vector3 Normal)> DebugContacts = new();
    public bool DebugEnabled;
    public KeyCode DebugToggleKey = KeyCode.F4;
    public bool DebugEmitLines = true;
    public Action? DebugDrawing;

    public void Dispose() => World.Dispose();
}
