using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Navigation;

namespace Game.Character.Rigs;

/// <summary>
/// The hero as the player drives it: the hero's body with the avatar on it, tagged "Player", its set-up
/// helper and weapon holder, a navigation agent kept off until the hero is walked somewhere, the speed lines and dust of a
/// sprint, the glow shown in flight, and synthesised wind and low-stamina sounds.
/// </summary>
public static class HeroAvatar
{
    public const string PlayerTag = "Player";
    public const string FlyObjectName = "objFly";

    public static Player Build(Vector3 position, Quaternion rotation) => Build<Player>(position, rotation);

    /// <summary>The hero with <typeparamref name="T"/> as its avatar.</summary>
    public static T Build<T>(Vector3 position, Quaternion rotation) where T : Player, new()
    {
        var player = HeroBody.Build<T>(position, rotation, Dress);
        Equip(player);
        return player;
    }

    private static void Dress(SceneObject body)
    {
        body.Tag = PlayerTag;
        // The walk to a car door moves the body by physics toward the agent's corners: the agent follows the body.
        var agent = body.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.Enabled = false;
        body.AddComponent<PlayerInitializer>();
        body.AddComponent<Game.Weapons.WeaponController>();
        HeroSensors.Fit(body);
    }

    private static void Equip(Player player)
    {
        player.FlySounds = FlySounds();
        // What stands in the way of a car door: walls and street furniture, not people or other cars.
        player.BlockedLayerMask = (1 << LayerKeys.BuildingLayer) | (1 << LayerKeys.SimpleStaticObjectLayer) | (1 << LayerKeys.TerrainLayer);
        var t = player.Transform;
        player.runEff = Dust(t);
        player.runScreenEff = SpeedLines(t);
        player.objFly = FlyGlow(t);
        var stamina = player.SceneObject.AddComponent<AudioSource>();
        stamina.PlayOnAwake = false;
        stamina.Loop = true;
        stamina.SpatialBlend = 0f;
        stamina.Clip = AudioClip.Tone("LowStamina", 180f, 0.6f, 0.25f);
        player.StaminaAduioSource = stamina;
    }

    /// <summary>Three gusts of wind of different lengths, so a long flight does not loop one sound.</summary>
    public static AudioClip[] FlySounds() => Enumerable.Range(0, 3)
        .Select(i => AudioClip.Noise("FlyWind" + (i + 1), 1.2f + 0.3f * i, 0.25f, 0.6f, seed: 51 + i)).ToArray();

    private static ParticleSystem Dust(Transform parent) =>
        Particles("RunDust", parent, new Vector3(0f, 0.05f, -0.3f), new Color(0.7f, 0.65f, 0.55f, 0.6f), 1.5f, 0.25f, 0.6f, 30f);

    private static ParticleSystem SpeedLines(Transform parent) =>
        Particles("RunSpeedLines", parent, new Vector3(0f, 1.2f, 1.5f), new Color(1f, 1f, 1f, 0.35f), 8f, 0.05f, 0.3f, 40f);

    private static ParticleSystem Particles(string name, Transform parent, Vector3 at, Color color, float speed, float size, float life, float rate)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = at;
        var ps = so.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.PlayOnAwake = false;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartLifetime = new MinMaxCurve(life * 0.6f, life);
        ps.Main.StartSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.Main.StartSize = new MinMaxCurve(size * 0.6f, size);
        ps.Main.StartColor = color;
        ps.Main.MaxParticles = 60;
        ps.Emission.RateOverTime = rate;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.2f;
        return ps;
    }

    private static SceneObject FlyGlow(Transform parent)
    {
        var glow = new SceneObject(FlyObjectName);
        glow.Transform.SetParent(parent, false);
        glow.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        glow.Transform.LocalScale = new Vector3(0.9f, 1.1f, 0.9f);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
        renderer.SharedMaterial = new Material("FlyGlow") { Color = new Color(0.55f, 0.8f, 1f, 0.25f), Emission = new Color(0.3f, 0.5f, 0.9f), Lit = false, Transparent = true };
        glow.SetActive(false);
        return glow;
    }
}
