using Corvel.Framework;
using Engine;

namespace Game.Character;

/// <summary>
/// The player's kick. For now it holds the flag a kick in progress sets, which keeps the player out of
/// vehicles until the kick lands; the kick itself comes with the powers.
/// </summary>
public class SuperKick : Behaviour
{
    /// <summary>A kick is in progress: from the press until the push or an early end.</summary>
    public static bool isInKickState;

    static SuperKick() => RuntimeResetHooks.Register(() => isInKickState = false);

    /// <summary>Forgets the kick: called after a character swap.</summary>
    public void Reset() => isInKickState = false;
}
