using Engine;

namespace Game.Character;

/// <summary>Marks an object that fades while it stands between the camera and what it looks at.</summary>
public class TransparentCollision : Behaviour
{
}
