using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>The seated model of an NPC driver and the proxy that stands for it.</summary>
public class DummyDriver : Behaviour
{
    public DriverStatus? DriverStatus;
    public SceneObject? DriverNPC;

    public virtual void DropRagdoll(HitEntity? disturber, Vector3 direction, bool canWakeUp, bool isOnWater, float waterHight) { }

    public virtual void DriverDie() { }
}
