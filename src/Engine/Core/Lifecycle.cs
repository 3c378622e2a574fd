/*
 * Takes components through waking, enabling, disabling and destruction, and keeps the per-callback
 * lists in step with which behaviours are live. UpdateActivation switches a whole subtree and
 * hands each component to Activate or Deactivate, which lead to Enable and Disable. DestroyObject
 * goes through the same switch-off before it finishes the components. Enable also queues a
 * behaviour not yet started, and RunPendingStarts empties that queue. The state sits in the
 * current runtime's LifecycleState, and exceptions from the behaviours' own callbacks are logged
 * so that one failure does not stop the rest.
 */
namespace Engine;

/// <summary>Runs the creation, enable, disable and destroy steps and keeps the per-callback lists.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// Looked up again on each use, so it follows a replaced runtime; methods that need it
    /// repeatedly keep it in a local.
    /// </summary>
    private static LifecycleState S => EngineRuntime.Current.Lifecycle;

    internal static BehaviourList UpdateList => S.UpdateList;
    internal static BehaviourList FixedList => S.FixedList;
    internal static BehaviourList LateList => S.LateList;
    internal static BehaviourList GuiList => S.GuiList;
    internal static BehaviourList PauseList => S.PauseList;
    internal static BehaviourList QuitList => S.QuitList;

    /// <summary>
    /// Room in each callback's list for every one of these behaviours that is not live now to become live, and in
    /// the start queue for those not yet started, so switching them on later grows no list.
    /// </summary>
    internal static void Reserve(IReadOnlyList<Behaviour> behaviours)
    {
        int update = 0, fixedStep = 0, late = 0, gui = 0, pause = 0, quit = 0, starts = 0, animators = 0;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            // An animator switched on joins the animators' live list, whatever callbacks it has.
            if (b is Animation.Animator a && !b.destroyed && !a.IsActiveAndEnabled) animators++;
            // A live behaviour already has its places in the lists, and a destroyed one cannot be
            // enabled again.
            if (b.live || b.destroyed) continue;
            var m = b.mask;
            if ((m & CallbackMask.Update) != 0) update++;
            if ((m & CallbackMask.FixedUpdate) != 0) fixedStep++;
            if ((m & CallbackMask.LateUpdate) != 0) late++;
            if ((m & CallbackMask.OnGUI) != 0) gui++;
            if ((m & CallbackMask.Pause) != 0) pause++;
            if ((m & CallbackMask.Quit) != 0) quit++;
            if (!b.started) starts++;
        }
        UpdateList.EnsureRoom(update);
        FixedList.EnsureRoom(fixedStep);
        LateList.EnsureRoom(late);
        GuiList.EnsureRoom(gui);
        PauseList.EnsureRoom(pause);
        QuitList.EnsureRoom(quit);
        S.PendingStart.EnsureCapacity(S.PendingStart.Count + starts);
        S.StartBatch.EnsureCapacity(S.StartBatch.Count + starts);
        if (animators > 0) Animation.AnimatorModule.Reserve(Animation.AnimatorModule.Live.Count + animators);
    }

    /// <summary>Brings a component into an active hierarchy: Awake once, then OnEnable when enabled.</summary>
    internal static void Activate(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.OnActiveChanged(true);
            return;
        }
        if (!b.awoken)
        {
            // Set before the call, so an Awake that throws or causes a nested activation does not
            // run twice.
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { Debug.LogException(e); }
            // Awake may have destroyed this behaviour or switched its object off, and then
            // OnEnable must not follow.
            if (b.destroyed || !b.SceneObject.activeInHierarchy) return;
        }
        if (b.Enabled && !b.live) Enable(b);
    }

    internal static void Deactivate(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.OnActiveChanged(false);
            return;
        }
        // Routines and delayed calls stop even for a behaviour that is not live; Disable alone
        // does not stop them.
        RoutineRunner.StopAll(b);
        Invoker.Cancel(b, null);
        if (b.live) Disable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.live || b.destroyed) return;
        // Set before any callback runs, so a nested Enable returns at once and the behaviour is
        // not listed twice.
        b.live = true;
        var m = b.mask;
        var s = S;
        if ((m & CallbackMask.Update) != 0) s.UpdateList.Add(b);
        if ((m & CallbackMask.FixedUpdate) != 0) s.FixedList.Add(b);
        if ((m & CallbackMask.LateUpdate) != 0) s.LateList.Add(b);
        if ((m & CallbackMask.OnGUI) != 0) s.GuiList.Add(b);
        if ((m & CallbackMask.Pause) != 0) s.PauseList.Add(b);
        if ((m & CallbackMask.Quit) != 0) s.QuitList.Add(b);
        // Start is put off until RunPendingStarts. Disabling and enabling again before then queues
        // the behaviour twice, which the started check there absorbs.
        if (!b.started) s.PendingStart.Add(b);
        b.OnActiveChanged(true);
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.live) return;
        // The behaviour leaves the callback lists but stays in PendingStart, where
        // RunPendingStarts skips it unless it is live again by then.
        b.live = false;
        var s = S;
        s.UpdateList.Remove(b); s.FixedList.Remove(b); s.LateList.Remove(b); s.GuiList.Remove(b); s.PauseList.Remove(b); s.QuitList.Remove(b);
        b.OnActiveChanged(false);
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Runs Start for every behaviour that became live since the last call, before its first frame callback.</summary>
    internal static void RunPendingStarts()
    {
        var s = S;
        var pendingStart = s.PendingStart;
        var startBatch = s.StartBatch;
        // A Start may enable further behaviours, which land in pendingStart while the batch is
        // being walked. If A's Start enables B, the first round runs A and the second runs B, both
        // within this call.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                if (b.started || !b.live || b.destroyed) continue;
                // Set first, so a Start that throws is not tried again.
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        // Drops the references, so the batch does not keep finished behaviours in memory.
        startBatch.Clear();
    }


    /// <summary>Switches a subtree's active-in-hierarchy; flags change first so callbacks see the new state.</summary>
    internal static void UpdateActivation(SceneObject root, bool nowActive)
    {
        if (root.activeInHierarchy == nowActive) return;
        // A callback below may call this method again; the nested call rents a different list, so
        // this one is not changed while it is walked.
        var changed = RentList();
        Collect(root, nowActive, changed);
        foreach (var so in changed) so.activeInHierarchy = nowActive;
        try
        {
            foreach (var so in changed)
            {
                // An earlier callback may have destroyed this object or switched it back; the
                // nested call has then already dealt with its components.
                if (so.destroyed || so.activeInHierarchy != nowActive) continue;
                var comps = so.ComponentList;
                // Walked by index with Count read each time, because a callback may add components
                // to this list and an enumerator would throw.
                for (int i = 0; i < comps.Count; i++)
                {
                    if (nowActive) Activate(comps[i]);
                    else Deactivate(comps[i]);
                    // A callback of this component switched the object the other way, so the
                    // remaining components must not get the outdated change.
                    if (so.activeInHierarchy != nowActive) break;
                }
            }
        }
        finally { ReturnList(changed); }
    }

    private static List<SceneObject> RentList()
    {
        var spare = S.SpareLists;
        return spare.Count > 0 ? spare.Pop() : new List<SceneObject>();
    }

    /// <summary>
    /// The caller must not use the list after this, since the next rental may hand it out.
    /// </summary>
    private static void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        S.SpareLists.Push(list);
    }

    /// <summary>
    /// Gathers parents before their children, which is also the order the callbacks run in. An
    /// object already in the wanted state ends the walk for its branch.
    /// </summary>
    private static void Collect(SceneObject so, bool nowActive, List<SceneObject> into)
    {
        if (so.activeInHierarchy == nowActive) return;
        // When switching on, an object that is itself off or held keeps its branch off: with a
        // root on, a child off and a grandchild on, just the root is collected. Switching off has
        // no such exception.
        if (nowActive && (!so.ActiveSelf || so.heldForActivation)) return;
        into.Add(so);
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, nowActive, into);
    }

    /// <summary>Destroys an object and its subtree: OnDisable for the live ones, then OnDestroy for those that woke.</summary>
    internal static void DestroyObject(SceneObject so)
    {
        if (so.destroyed) return;
        // OnDisable runs across the whole subtree before the first OnDestroy.
        if (so.activeInHierarchy) UpdateActivation(so, false);
        var all = new List<SceneObject>();
        CollectAll(so, all);
        foreach (var o in all)
        {
            // Walks a copy, since OnDestroy may change the component list.
            foreach (var c in o.ComponentList.ToArray()) FinishComponent(c);
            o.destroyed = true;
        }
        // The subtree is unlinked after its components are finished, so OnDestroy can still reach
        // parents and children.
        so.Transform.DetachFromParentForDestroy();
        so.scene.RemoveRoot(so);
    }

    private static void CollectAll(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var child in so.Transform.ChildList) CollectAll(child.SceneObject, into);
    }

    /// <summary>
    /// Destroys one component and leaves its object in place; a second call does nothing.
    /// </summary>
    internal static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform goes only with its object; destroy the object instead");
        // A live behaviour gets OnDisable before OnDestroy; another kind of component is told of
        // the switch-off if its object was active.
        if (c is Behaviour b && b.live) Disable(b);
        else if (c is not Behaviour && c.SceneObject.activeInHierarchy) c.OnActiveChanged(false);
        FinishComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            RoutineRunner.StopAll(b);
            Invoker.Cancel(b, null);
            // A behaviour that never woke, such as one on an object that was never active, gets no
            // OnDestroy.
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        try { c.OnDestroyedInternal(); }
        catch (Exception e) { Debug.LogException(e); }
        // Set last, so the callbacks above still see a component that is not marked destroyed.
        c.destroyed = true;
    }
}
