using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of an object relative to its parent; world values are cached until something above changes.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> ChildList = new();

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    /// <summary>Bumped whenever any transform changes parent, so attachments can be re-resolved lazily.</summary>
    internal static int HierarchyVersion;

    /// <summary>Bumped on every change of this transform's own local pose.</summary>
    public int Version { get; private set; }

    private static long poseStamps;

    /// <summary>
    /// Takes a new value whenever this transform's world pose or scale may have changed, by its own change or one above it.
    /// Values never repeat, so a reader that keeps the last value it saw knows when to look again.
    /// </summary>
    internal long PoseStamp { get; private set; }

    /// <summary>How many physics parts follow this transform (colliders in the world, a body); while any do, its moves are queued.</summary>
    internal int PhysicsWatchers;
    private bool physicsQueued;

    /// <summary>Set on transforms that carry a UI rect: a change of their pose, or of one above them, makes the UI rebuild.</summary>
    internal bool UiWatched;

    /// <summary>Bumped whenever a watched transform's pose may have changed or UI objects change parent; the UI compares it with the last value it built from.</summary>
    internal static int UiMoves;

    /// <summary>Watched transforms whose pose may have changed since the physics step last looked, each once.</summary>
    internal static readonly List<Transform> PhysicsMoved = new();

    private void QueueForPhysics()
    {
        if (PhysicsWatchers <= 0 || physicsQueued) return;
        physicsQueued = true;
        PhysicsMoved.Add(this);
    }

    /// <summary>
    /// Ends the physics step's look at the queue: each transform is brought up to date, so its next change (or one above it)
    /// queues it again. A transform made dirty while queued stays dirty until read, and a dirty node's subtree is not walked again.
    /// </summary>
    internal static void ClearPhysicsQueue()
    {
        for (int i = 0; i < PhysicsMoved.Count; i++)
        {
            var t = PhysicsMoved[i];
            t.physicsQueued = false;
            t.Refresh();
        }
        PhysicsMoved.Clear();
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    /// <summary>Makes room for that many children, so an object that takes and lets go of children during play grows no list.</summary>
    public void EnsureChildCapacity(int count) => ChildList.EnsureCapacity(count);

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { EngineRuntime.CheckMainThread(); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { EngineRuntime.CheckMainThread(); localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { EngineRuntime.CheckMainThread(); localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            EngineRuntime.CheckMainThread();
            if (parent is null) localPosition = value;
            else localPosition = parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            EngineRuntime.CheckMainThread();
            var q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        EngineRuntime.CheckMainThread();
        if (newParent == this) throw new InvalidOperationException("An object cannot be its own parent");
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException($"'{newParent.Name}' is below '{Name}' and cannot become its parent");
        if (ReferenceEquals(parent, newParent)) return;
        HierarchyVersion++;
        // A plain object carrying UI children into or out of a canvas moves UI too, even when the children were not seen yet.
        if (UnderUi(parent) || UnderUi(newParent)) UiMoves++;
        var so = SceneObject;
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        if (parent is null) so.scene.RemoveRoot(so);
        else parent.ChildList.Remove(this);
        parent = newParent;
        if (newParent is null)
        {
            so.scene.AddRoot(so);
        }
        else
        {
            newParent.ChildList.Add(this);
            if (!ReferenceEquals(so.scene, newParent.SceneObject.scene)) MoveToScene(newParent.SceneObject.scene);
        }
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = pos; localRotation = rot; localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        if (so.heldForActivation || so.destroyed) return;
        bool shouldBeActive = so.ActiveSelf && (newParent is null || newParent.SceneObject.activeInHierarchy);
        if (newParent is not null && newParent.SceneObject.IsHeld) shouldBeActive = false;
        Lifecycle.UpdateActivation(so, shouldBeActive);
    }

    private static bool UnderUi(Transform? t)
    {
        for (; t is not null; t = t.parent)
            if (t.UiWatched) return true;
        return false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void MoveToScene(Scene s)
    {
        SceneObject.scene = s;
        foreach (var c in ChildList) c.MoveToScene(s);
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent is not null)
        {
            parent.ChildList.Remove(this);
            parent = null;
        }
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.ChildList.IndexOf(this);
        return SceneObject.scene.RootIndexOf(SceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.scene.SetRootIndex(SceneObject, index);
            return;
        }
        var list = parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (UiWatched || UnderUi(parent)) UiMoves++;
        EngineRuntime.Current.SiblingOrderChanged?.Invoke(parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Raised when a child list changes order (the UI draws and stacks by sibling order).</summary>
    public static event Action<Transform>? SiblingOrderChanged
    {
        add => EngineRuntime.Current.SiblingOrderChanged += value;
        remove => EngineRuntime.Current.SiblingOrderChanged -= value;
    }

    /// <summary>A descendant by name or by a path of names ("metarig/hips"); inactive children included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant at any depth with this name, breadth first.</summary>
    public Transform? FindDeep(string name)
    {
        var queue = new Queue<Transform>(ChildList);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.Name == name) return t;
            foreach (var c in t.ChildList) queue.Enqueue(c);
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in ChildList.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Destroys every child object at the end of the frame.</summary>
    public void DestroyChildren()
    {
        foreach (var c in ChildList.ToArray()) Destroy(c.SceneObject);
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return worldPosition + Vector3.Transform(p * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Vector3.Transform(p - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(local.X, worldScale.X), Div(local.Y, worldScale.Y), Div(local.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 v)
    {
        Refresh();
        return Vector3.Transform(v * worldScale, worldRotation);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        Refresh();
        var local = Vector3.Transform(v, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(local.X, worldScale.X), Div(local.Y, worldScale.Y), Div(local.Z, worldScale.Z));
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (space == Space.Self) LocalRotation = localRotation * Mathx.AngleAxis(degrees, axis);
        else Rotation = Mathx.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space space = Space.Self)
    {
        if (space == Space.Self) Position += TransformDirection(translation);
        else Position += translation;
    }

    public void Translate(Vector3 translation, Transform relativeTo) => Position += relativeTo.TransformDirection(translation);

    private void MarkDirty()
    {
        Version++;
        PoseStamp = ++poseStamps;
        QueueForPhysics();
        if (UiWatched) UiMoves++;
        if (worldDirty) return; // a dirty node's whole subtree is already dirty
        worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i];
            // A node already dirty got its stamp when it turned dirty, and nobody has seen its pose since.
            if (c.worldDirty) continue;
            c.worldDirty = true;
            c.PoseStamp = poseStamps;
            c.QueueForPhysics();
            if (c.UiWatched) UiMoves++;
            c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
            worldScale = parent.worldScale * localScale;
        }
        worldDirty = false;
    }

    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
