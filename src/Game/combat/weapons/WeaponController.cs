using Engine;

namespace Game.Weapons;

/// <summary>
/// The body's weapon holder. Until the weapons arrive it holds nothing: the body fights with its fists
/// and there is no weapon to show or hide.
/// </summary>
public class WeaponController : Behaviour
{
}
