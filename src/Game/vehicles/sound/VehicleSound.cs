using Engine;
using Engine.Audio;

namespace Game.Vehicle;

/// <summary>A vehicle's engine voice: one clip per gear and the knock of a gear change.</summary>
public class VehicleSound : Behaviour
{
    public AudioClip? GearShiftSound;
    public AudioClip?[] EngineSounds = Array.Empty<AudioClip?>();
}
