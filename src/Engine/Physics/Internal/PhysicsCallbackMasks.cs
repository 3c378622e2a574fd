using System.Collections.Concurrent;

namespace Engine.Physics;

/// <summary>Which physics callbacks a behaviour type overrides, found once per type, and the dispatch to an object's behaviours.</summary>
internal static class PhysicsCallbackMasks
{
    private static readonly ConcurrentDictionary<Type, PhysicsCallbacks> cache = new();

    public static PhysicsCallbacks For(Type type) => cache.GetOrAdd(type, Compute);

    /// <summary>
    /// Bumped when a behaviour with physics callbacks joins an object, so masks kept by live pairs are found again.
    /// A destroyed listener needs no bump: sending skips destroyed behaviours, and a mask that says too much costs only time.
    /// </summary>
    internal static int Version { get; private set; }

    internal static void ListenersChanged() => Version++;

    private static PhysicsCallbacks Compute(Type t)
    {
        var m = PhysicsCallbacks.None;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) m |= PhysicsCallbacks.CollisionEnter;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision))) m |= PhysicsCallbacks.CollisionStay;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision))) m |= PhysicsCallbacks.CollisionExit;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) m |= PhysicsCallbacks.TriggerEnter;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))) m |= PhysicsCallbacks.TriggerStay;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))) m |= PhysicsCallbacks.TriggerExit;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnControllerColliderHit), typeof(ControllerColliderHit))) m |= PhysicsCallbacks.ControllerHit;
        if (CallbackMasks.Overrides(t, nameof(Behaviour.OnJointBreak), typeof(float))) m |= PhysicsCallbacks.JointBreak;
        return m;
    }

    /// <summary>
    /// Calls the callback on every behaviour of the object that overrides it (enabled or not, as the engine always has);
    /// a failing callback is logged and the rest still run.
    /// </summary>
    public static void Send<T>(SceneObject so, PhysicsCallbacks which, T arg, Action<Behaviour, T> call)
    {
        if (so.destroyed) return;
        var list = so.ComponentList;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed) continue;
            if ((b.PhysicsCallbacks & which) == 0) continue;
            try { call(b, arg); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The physics callbacks overridden by any behaviour on the collider's object or its body's object.</summary>
    public static PhysicsCallbacks Listening(Collider c, Rigidbody? body)
    {
        var so = c.SceneObject;
        var m = Listening(so);
        if (body is not null && !ReferenceEquals(body.SceneObject, so)) m |= Listening(body.SceneObject);
        return m;
    }

    private static PhysicsCallbacks Listening(SceneObject so)
    {
        var m = PhysicsCallbacks.None;
        var list = so.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && !b.destroyed) m |= b.PhysicsCallbacks;
        return m;
    }

    /// <summary>Sends to the collider's object, and to its body's object when that is another one.</summary>
    public static void SendToCollider<T>(Collider c, Rigidbody? body, PhysicsCallbacks which, T arg, Action<Behaviour, T> call)
    {
        var so = c.SceneObject;
        Send(so, which, arg, call);
        if (body is not null && !ReferenceEquals(body.SceneObject, so)) Send(body.SceneObject, which, arg, call);
    }
}
