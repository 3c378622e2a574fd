using Engine;
using Engine.Physics;

namespace Game.Character.Rigs;

/// <summary>
/// What the hero senses with beyond its body: the guard that keeps a fast flight out of walls and the
/// reach in which people, vehicles and metro entrances are noticed.
/// </summary>
public static class HeroSensors
{
    public const string ReachName = "CharacterSensor";
    public const float ReachRadius = 1.5f;

    /// <summary>Adds the guard and the reach to the hero's body before it is switched on.</summary>
    public static void Fit(SceneObject body)
    {
        body.AddComponent<DontGoThroughThings>();
        var reach = new SceneObject(ReachName) { Layer = body.Layer };
        reach.Transform.SetParent(body.Transform, false);
        reach.Transform.LocalPosition = new System.Numerics.Vector3(0f, HeroBody.CapsuleHeight * 0.5f, 0f);
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.Radius = ReachRadius;
        sphere.IsTrigger = true;
        // A body of its own keeps the reach's trigger reports to itself: through the hero's body they would
        // count the wider sphere's water as the hero's.
        reach.AddComponent<Rigidbody>().IsKinematic = true;
        reach.AddComponent<CharacterSensor>();
    }
}
