using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character.Animation;

namespace Game.World;

/// <summary>
/// The templates of the two quiet controllers the people of the city take from the pool: each with the
/// calm animation (stand, and walk while "Walk" is set) and a trigger ahead of the body that tells the
/// controller whether its way is clear.
/// </summary>
public static class QuietControllerTemplates
{
    public const string AnimatorPath = "Animators/QuietNpcAnimator";
    public const string SensorName = "ObstacleSensor";

    /// <summary>
    /// The sensor's box: chest high, clear of the feet and the ground, just ahead of a person's own solid,
    /// and narrower than a body so a walker on the next lane is no obstacle.
    /// </summary>
    public static readonly Vector3 SensorCentre = new(0f, 1.1f, 0.85f);

    public static readonly Vector3 SensorSize = new(0.3f, 1.2f, 0.5f);

    /// <summary>The calm animator controller posed for the humanoid rig below <paramref name="rigRoot"/>; null (reported) without its resource.</summary>
    public static AnimatorController? CreateAnimator(Transform rigRoot)
    {
        var text = Resources.LoadText(AnimatorPath);
        return text is null ? null : PlayerAnimatorController.FromJson(text, rigRoot, AnimatorPath);
    }

    /// <summary>
    /// An inactive template of controller T under <paramref name="parent"/>; with <paramref name="animation"/>
    /// it gives its person that animation when it takes over.
    /// </summary>
    public static T Make<T>(string name, Transform parent, RuntimeAnimatorController? animation) where T : SimpleHumanoidController, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetParent(parent, false);
        var controller = obj.AddComponent<T>();
        if (animation is not null)
        {
            var holder = obj.AddComponent<Animator>();
            holder.RuntimeAnimatorController = animation;
            // It only carries the controller for the person's own animator; it poses nothing itself.
            holder.Enabled = false;
            controller.AnimatorWithController = holder;
        }

        var sensor = new SceneObject(SensorName) { Layer = LayerKeys.CharacterLayer };
        sensor.Transform.SetParent(obj.Transform, false);
        sensor.Transform.LocalPosition = SensorCentre;
        var box = sensor.AddComponent<BoxCollider>();
        box.Size = SensorSize;
        box.IsTrigger = true;
        // No body of its own: a body woken for every walker placed costs the physics world a body made and
        // dropped each time. Without one it meets what moves by itself (the hero, cars, thrown crates, fallen
        // people), not the pavement's props and the people standing on its middle line, which the lanes pass.
        controller.ObstacleSensor = sensor.AddComponent<DummyNPCSensor>();
        return controller;
    }
}
