using Engine;

namespace Game.Character.Utils;

/// <summary>A marker scenes may carry; it has no behaviour in the running game.</summary>
public class DrawGizmoOnTransform : Behaviour
{
}
