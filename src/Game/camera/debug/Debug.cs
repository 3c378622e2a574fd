using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Character.Utils;

/// <summary>Null-safe object switches and log helpers of the camera stack.</summary>
public static class Debug
{
    /// <summary>
    /// Shows or hides every mesh renderer and every skinned mesh renderer of the object and its
    /// children (inactive ones too on request): a character's body is skinned, its props are not.
    /// </summary>
    public static void SetVisible(SceneObject? obj, bool status, bool includeInactive)
    {
        if (obj == null)
            return;
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>(includeInactive))
            renderer.Enabled = status;
        foreach (var renderer in obj.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive))
            renderer.Enabled = status;
    }

    public static bool IsActive(SceneObject? obj) => obj != null && obj.ActiveSelf;

    public static void SetActive(SceneObject? obj, bool status)
    {
        if (obj != null)
            obj.SetActive(status);
    }

    /// <summary>Depth first: every child subtree in child order, then the object itself.</summary>
    public static void SetActiveRecursively(SceneObject? obj, bool status)
    {
        if (obj == null)
            return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            SetActiveRecursively(t.GetChild(i).SceneObject, status);
        obj.SetActive(status);
    }

    /// <summary>Switches every collider of the object and its active children.</summary>
    public static void EnableCollider(SceneObject? obj, bool status)
    {
        if (obj == null)
            return;
        foreach (var collider in obj.GetComponentsInChildren<Engine.Physics.Collider>(false))
            collider.Enabled = status;
    }

    /// <summary>Destroys the object at the end of the frame (the game always runs, there is no editor here).</summary>
    public static void Destroy(SceneObject? obj, bool allowDestroyingAssets)
    {
        if (obj != null)
            EngineObject.Destroy(obj);
    }

    /// <summary>Reports a broken expectation; a built game has no debugger to pause.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition)
            Engine.Debug.LogError("Assert! " + message);
    }

    public static void Log(string format, object?[] args) =>
        Engine.Debug.Log(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Log(object? arg) => Engine.Debug.Log(arg);

    /// <summary>
    /// The mean of the render bounds centres of the object's meshes; an object drawn only by a
    /// skinned mesh (a character) gives the centre of its first one; with neither, its position.
    /// </summary>
    public static Vector3 GetCentroid(SceneObject obj)
    {
        var renderers = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
        if (renderers.Length == 0)
        {
            var skinned = obj.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: false);
            return skinned != null ? skinned.WorldBounds.Center : obj.Transform.Position;
        }
        var sum = Vector3.Zero;
        foreach (var r in renderers)
            sum += r.WorldBounds.Center;
        return sum / renderers.Length;
    }

    public static void ClearLog() { }
}
