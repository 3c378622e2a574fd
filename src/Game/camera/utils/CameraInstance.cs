using Corvel.Framework;
using Engine;

namespace Game.Character.Utils;

/// <summary>
/// Finds or makes the camera rig's root object and the single helper components under it, so
/// each helper exists once and is made on demand when the scene lacks it.
/// </summary>
public static class CameraInstance
{
    public static readonly string RootName = "GameCamera";

    private static SceneObject? cameraRoot;

    // A runtime reset drops every object without destroying it; the cached root goes with them.
    static CameraInstance() => RuntimeResetHooks.Register(() => cameraRoot = null);

    /// <summary>The root "GameCamera"; a root destroyed with its scene is looked up or made again.</summary>
    public static SceneObject GetCameraRoot()
    {
        if (cameraRoot != null)
            return cameraRoot;
        cameraRoot = SceneObject.Find(RootName) ?? new SceneObject(RootName);
        return cameraRoot;
    }

    /// <summary>
    /// The rig's T: the first one on the root or its active descendants, else a new child object
    /// named <paramref name="name"/> carrying a new T.
    /// </summary>
    public static T CreateInstance<T>(string name) where T : Component, new()
    {
        var root = GetCameraRoot();
        var found = root.GetComponentInChildren<T>(includeInactive: false);
        if (found != null)
            return found;
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }
}
