using Engine;

namespace RopeNamespace;

/// <summary>
/// The visible rope line of the hero's rope shot. Nothing draws it yet: the movement controller only keeps
/// the reference its rope stage will use.
/// </summary>
public class Rope : Behaviour
{
}
