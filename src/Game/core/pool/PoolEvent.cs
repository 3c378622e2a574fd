using Engine;

namespace Game.GlobalComponent;

/// <summary>A callback run just before a pooled object goes back to its pool.</summary>
public delegate void PoolEvent(SceneObject pooledObject);
