using Engine;

namespace Game.GlobalComponent;

/// <summary>A street prop that stays static until hit hard enough, then becomes a capped physics body.</summary>
public class PseudoDynamicObject : Behaviour
{
}
