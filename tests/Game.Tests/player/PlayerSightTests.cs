/*
 * Asks the player manager whether a target ten units ahead can be seen past whatever stands
 * between, once with a reach and once without.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Player.Avatar;

namespace Game.Tests.Player;

/// <summary>The player registry's line of sight and the entity enemies aim at.</summary>
public class PlayerSightTests : EngineTest
{
    public enum Between { Nothing, Wall, WallPastReach, Person }

    [Theory]
    [InlineData(Between.Nothing, true)]
    [InlineData(Between.Wall, false)]
    [InlineData(Between.WallPastReach, true)]
    [InlineData(Between.Person, true)]
    public void A_target_is_in_sight_unless_a_blocking_layer_lies_within_reach(Between between, bool seen)
    {
        var world = new AvatarWorld();
        var players = PlayerManager.instance!;
        var target = new SceneObject("Target").AddComponent<HitEntity>();
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        if (between != Between.Nothing)
        {
            var so = new SceneObject("Between") { Layer = between == Between.Person ? LayerKeys.CharacterLayer : LayerKeys.BuildingLayer };
            // With a reach of 6, a wall at 5 blocks and one at 8 lies too far out to count.
            so.Transform.Position = new Vector3(0f, 0f, between == Between.WallPastReach ? 8f : 5f);
            so.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        }
        Frames(2);

        Assert.Equal(seen, players.OnPlayerSignline(target, 6f));
        // Without a reach the whole way to the target counts, so the wall at 8 blocks too; a
        // person on the character layer blocks neither call.
        Assert.Equal(between is Between.Nothing or Between.Person, players.OnPlayerSignline(target.Transform));
        Assert.Same(world.Player, players.PlayerAsTarget);
    }
}
