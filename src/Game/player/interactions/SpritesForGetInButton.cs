using Engine.UI;

namespace Game.Character;

/// <summary>The get-in button's icon for each kind of vehicle the hero can take.</summary>
[Serializable]
public class SpritesForGetInButton
{
    public Sprite? Car;
    public Sprite? Motorbike;
    public Sprite? Bicycle;
    public Sprite? Tank;
    public Sprite? Copter;
    public Sprite? Mech;
    public Sprite? Boat;
}
