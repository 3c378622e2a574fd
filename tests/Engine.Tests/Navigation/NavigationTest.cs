using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>A fresh runtime for each navigation test, and the boxes its small worlds are made of.</summary>
[Collection("Engine")]
public abstract class NavigationTest
{
    protected NavigationTest()
    {
        EngineRuntime.Reset();
        Debug.ConsoleEnabled = false;
    }

    protected static BoxCollider Box(Vector3 centre, Vector3 size, string name, int layer = 0, Quaternion? rotation = null)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = centre;
        if (rotation is { } r) so.Transform.Rotation = r;
        var b = so.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }
}
