using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character.Utils;

/// <summary>
/// Fills in every box collider of its object and the active children below it, each a solid box
/// in its own object's space, while <see cref="m_Draw"/> is set. Drawn with the collider overlay
/// (F4), beside its wire shapes.
/// </summary>
public class DrawAllBoxColliders : Behaviour
{
    public Color m_Color = Color.White;
    public bool m_Draw;

    private static Mesh? unitCube;
    private readonly List<BoxCollider> boxes = new();

    public override void OnEnable() => PhysicsDebug.Drawing += Draw;

    public override void OnDisable() => PhysicsDebug.Drawing -= Draw;

    private void Draw()
    {
        if (!m_Draw)
            return;
        unitCube ??= PrimitiveMeshes.Box(Vector3.One);
        SceneObject.GetComponentsInChildren(false, boxes);
        foreach (var box in boxes)
        {
            var world = Matrix4x4.CreateScale(box.Size)
                * Matrix4x4.CreateTranslation(box.Center)
                * box.Transform.LocalToWorldMatrix;
            Engine.Debug.DrawMesh(unitCube, world, m_Color);
        }
    }
}
