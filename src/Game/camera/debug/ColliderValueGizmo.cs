using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character.Utils;

/// <summary>
/// Shows what a collider covers with a mesh of our choosing: for a box, the mesh at the collider's
/// centre with its object's rotation, stretched to the box's size; for a mesh collider, the mesh at
/// that centre and rotation as it is. Drawn with the collider overlay (F4), which is where a
/// collider is looked at in the running game.
/// </summary>
public class ColliderValueGizmo : Behaviour
{
    public Mesh? mesh;
    public Collider? collider;
    public Color Color = Color.White;

    public override void OnEnable() => PhysicsDebug.Drawing += Draw;

    public override void OnDisable() => PhysicsDebug.Drawing -= Draw;

    private void Draw()
    {
        if (mesh == null || collider == null || !collider)
            return;
        Vector3 scale;
        if (collider is BoxCollider box)
            scale = box.Size;
        else if (collider is MeshCollider)
            scale = Vector3.One;
        else
            return;
        var world = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(collider.Transform.Rotation)
            * Matrix4x4.CreateTranslation(collider.Bounds.Center);
        Engine.Debug.DrawMesh(mesh, world, Color);
    }
}
