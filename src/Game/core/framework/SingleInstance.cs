using Engine;

namespace Corvel.Framework;

/// <summary>The one-instance rule shared by the singleton bases and the persistent services.</summary>
public static class SingleInstance
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance unless another live one holds the place; a duplicate
    /// destroys its own scene object (at the end of the frame) and gets false.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance != null && !ReferenceEquals(instance, self))
        {
            EngineObject.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        return true;
    }
}
