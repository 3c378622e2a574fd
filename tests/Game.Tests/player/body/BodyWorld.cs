using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Rigs;
using Game.GlobalComponent;

namespace Game.Tests.Player.Body;

/// <summary>
/// A flat ground (none for a negative layer) with the scene services a body falls into (the pool, the player registry) and the
/// hero's body standing on it, facing +z.
/// </summary>
public sealed class BodyWorld
{
    public readonly Human Body;
    public readonly PlayerManager Players;

    /// <summary>The player, away from a body that is not the player; none when the body is.</summary>
    public readonly Game.Character.Player? StandBy;

    public BodyWorld(bool bodyIsPlayer = true, int groundLayer = LayerKeys.TerrainLayer)
    {
        LayerKeys.RegisterWithEngine();
        if (groundLayer >= 0)
        {
            var ground = new SceneObject("Ground") { Layer = groundLayer };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        }
        new SceneObject("Pool").AddComponent<PoolManager>();
        Players = new SceneObject("PlayerManager").AddComponent<PlayerManager>();
        if (bodyIsPlayer)
        {
            var player = HeroBody.Build<Game.Character.Player>(Vector3.Zero, Quaternion.Identity);
            // These cases drive the body themselves: the avatar reads no input and moves nothing.
            player.Remote = true;
            Body = player;
            Players.Player = player;
            _ = Players.PlayerRagdoll;
            return;
        }
        Body = HeroBody.Build(Vector3.Zero, Quaternion.Identity);
        // The shared ragdoll is made for the player, far off here; a body that is not the player still falls into it.
        StandBy = HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, 90f), Quaternion.Identity);
        StandBy.Remote = true;
        Players.Player = StandBy;
        _ = Players.PlayerRagdoll;
        Players.Player = null;
    }

    public SceneObject? Ragdoll => Body.CurrentRagdoll;

    public bool Knocked => Body.CurrentRagdoll != null && !Body.SceneObject.ActiveSelf;

    /// <summary>A box flying at the body's chest from the given side at that speed.</summary>
    public Rigidbody Throw(Vector3 from, float speed, int layer = 0, float mass = 100f)
    {
        var target = Body.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var box = new SceneObject("Box") { Layer = layer };
        box.Transform.Position = target + Vector3.Normalize(from) * 1.2f;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var rb = box.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Velocity = -Vector3.Normalize(from) * speed;
        return rb;
    }
}
