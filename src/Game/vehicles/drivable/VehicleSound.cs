using Engine;
using Engine.Audio;

namespace Game.Vehicle;

/// <summary>A vehicle's sound set: the gear-shift clip and one engine clip per gear.</summary>
public class VehicleSound : Behaviour
{
    public AudioClip? GearShiftSound;
    public AudioClip?[] EngineSounds = [];
}
