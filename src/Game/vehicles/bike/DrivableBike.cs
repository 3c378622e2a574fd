using Engine;
using Engine.Animation;

namespace Game.Vehicle;

/// <summary>
/// A bicycle. The rider pedals with the bike's own rig: while riding, the player's skeleton is moved under
/// <see cref="metarig"/>'s parent so the bike's animator poses it.
/// </summary>
public class DrivableBike : DrivableVehicle
{
    /// <summary>The bike's rider rig, the seat skeleton the player's skeleton follows while riding.</summary>
    public Transform? metarig;

    /// <summary>The rider's pedalling animator, on the bike's root.</summary>
    public Animator? animator => GetComponent<Animator>();

    public override VehicleType GetVehicleType() => VehicleType.Bicycle;
}
