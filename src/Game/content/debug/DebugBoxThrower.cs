using System.Numerics;
using Engine;
using Engine.Physics;
using Game.DebugTools;

namespace Game.World;

/// <summary>
/// A debug tool on the camera: a key throws a heavy box forward, to knock street props over. In the city
/// viewer, a tool scene, its key always answers; where a player plays it is an aid of the debug panel.
/// </summary>
public class DebugBoxThrower : Behaviour
{
    public KeyCode ThrowKey = KeyCode.T;

    /// <summary>Set to put the thrower on the debug panel under this key-map name; its key then waits for the panel.</summary>
    public string? PanelBinding;

    /// <summary>
    /// What the camera looks at and the box must not start behind: where set, the box leaves from just past it
    /// along the view. From a camera behind the hero a box thrown from the lens went through him first, and a
    /// 900 kg crate at 35 m/s killed him instead of reaching the prop he faced.
    /// </summary>
    public Func<Transform?>? ThrowPast;

    private DebugAction? entry;
    public float Mass = 900f;
    public float Speed = 35f;
    public float Size = 1.4f;
    public int MaxBoxes = 8;

    private readonly Queue<SceneObject> thrown = new();
    private Material? material;

    public override void OnDisable()
    {
        DebugPanel.Remove(entry);
        entry = null;
    }

    public override void Update()
    {
        // Joined on the first frame rather than when added, as the binding is set after the component is made.
        if (PanelBinding is not null && entry is null)
            entry = DebugPanel.Add(new DebugAction(PanelBinding, "Throw a heavy box", ThrowKey, () => Throw()));
        if (entry is not null ? entry.Pressed : Input.GetKeyDown(ThrowKey)) Throw();
    }

    /// <summary>Throws one box from just in front of the camera along its view.</summary>
    public Rigidbody Throw()
    {
        while (thrown.Count >= MaxBoxes) Destroy(thrown.Dequeue());
        var box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        box.Name = "ThrownBox";
        // A heavy crate: it knocks people down harder than its speed alone says, and blasts shove it.
        box.Layer = LayerKeys.BigDynamicLayer;
        box.Transform.LocalScale = new Vector3(Size);
        box.Transform.Position = Transform.Position + Transform.Forward * StartDistance();
        box.Transform.Rotation = Transform.Rotation;
        material ??= new Material(new Color(0.9f, 0.3f, 0.6f), "ThrownBox");
        box.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        if (box.GetComponent<Collider>() is null) box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        // A 1.4 m box at this speed moves half its size a step: swept, so it cannot pass through a thin post.
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.Velocity = Transform.Forward * Speed;
        thrown.Enqueue(box);
        return rb;
    }

    /// <summary>How far along the view the box starts: clear of the lens, and clear of what it looks past.</summary>
    public float StartDistance()
    {
        float clear = Size + 1.5f;
        if (ThrowPast?.Invoke() is not { } past) return clear;
        float along = Vector3.Dot(past.Position - Transform.Position, Transform.Forward);
        // The hero's reach is about a metre; half the box's diagonal keeps its corners off him too.
        return MathF.Max(clear, along + 1f + Size * 0.87f);
    }
}
