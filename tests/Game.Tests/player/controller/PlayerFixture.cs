using Engine;
using Game.Character;

namespace Game.Tests.Player.Controller;

/// <summary>Runs a hero body's movement as the player's: an avatar the movement reads its flight and swimming from.</summary>
public static class PlayerFixture
{
    public static Character.Player Attach(HeroBodyFixture hero)
    {
        var avatar = new SceneObject("Avatar").AddComponent<Character.Player>();
        hero.Controller.player = avatar;
        hero.Controller.isPlayer = true;
        return avatar;
    }
}
