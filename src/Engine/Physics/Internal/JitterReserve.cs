using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Sizes, ahead of play, a table Jitter grows on first use during a step: a body's set of contacts, grown at its first
/// contact ever, as each ground box of a streaming city is when a walker first steps onto it. Jitter offers no setting
/// for it, so its field is reached by name; should a later Jitter rename it, that size is simply left to Jitter.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Room for this many contacts in a new body's set: one ground box under a walker, a wall beside it.</summary>
    internal const int ContactsPerBody = 3;

    private static bool contactsMissing;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    internal static void Contacts(RigidBody body)
    {
        if (contactsMissing) return;
        try
        {
            ContactSet(body)?.EnsureCapacity(ContactsPerBody);
        }
        catch (MissingFieldException)
        {
            contactsMissing = true;
        }
    }
}
