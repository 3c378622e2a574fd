using Engine;

namespace Game.GlobalComponent;

/// <summary>A respawn point whose template can be changed while the game runs (the garage's vehicle).</summary>
public class ControlableObjectRespawner : ObjectRespawner
{
    /// <summary>Makes the given template this point's object and places it when the point is on.</summary>
    public void SetNewObject(SceneObject? newObject, RespawnedObjectType newObjectType, bool instantReturn)
    {
        if (newObject == null) return;
        if (controlledObject != null && instantReturn) PoolManager.Instance.ReturnToPool(controlledObject);
        ObjectPrefab = newObject;
        if (newObjectType != RespawnedObjectType.None) ObjectType = newObjectType;
        lostControllTime = Time.ElapsedTime - 2f * RespawnTime;
        if (IsActiveAndEnabled) SwitchedOn();
    }

    public SceneObject? GetControlledObject() => controlledObject;
}
