using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Vehicle.Cars;

/// <summary>
/// The door animator of the cars' detailed parts: shut until "LeftOpen" or "RightOpen" fires, then that door
/// swings out on its hinge and shut again over the part's door time, and the doors rest shut. "EnterInCar"
/// says whether someone gets in or out; both ways the door opens and closes the same.
/// </summary>
public static class CarDoorAnimator
{
    public const string ShutState = "Shut";
    public const string LeftDoorPath = "LeftDoorHinge";
    public const string RightDoorPath = "RightDoorHinge";

    /// <summary>How far a door swings out, in degrees.</summary>
    public const float OpenAngle = 65f;

    /// <summary>The share of the door time the door stands fully open.</summary>
    public const float HoldShare = 0.4f;

    public static AnimatorController Build(float doorTime)
    {
        var c = new AnimatorController("CarDoors");
        c.AddParameter(CarSpecific.EnterInCar, AnimatorControllerParameterType.Bool);
        c.AddParameter(CarSpecific.LeftOpen, AnimatorControllerParameterType.Trigger);
        c.AddParameter(CarSpecific.RightOpen, AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        var shut = new AnimationClip(ShutState, 1f, loop: true)
            .SetRotation(LeftDoorPath, _ => Quaternion.Identity)
            .SetRotation(RightDoorPath, _ => Quaternion.Identity);
        layer.AddState(ShutState, shut);
        layer.DefaultState = ShutState;
        AddSwing(layer, CarSpecific.LeftOpen, LeftDoorPath, 1f, doorTime);
        AddSwing(layer, CarSpecific.RightOpen, RightDoorPath, -1f, doorTime);
        return c;
    }

    /// <summary>The door's angle about its hinge at this share of the swing: out, held, back.</summary>
    public static float Angle(float t)
    {
        float edge = (1f - HoldShare) * 0.5f;
        if (t <= 0f || t >= 1f) return 0f;
        if (t < edge) return OpenAngle * Smooth(t / edge);
        if (t > 1f - edge) return OpenAngle * Smooth((1f - t) / edge);
        return OpenAngle;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static void AddSwing(AnimatorControllerLayer layer, string trigger, string door, float side, float doorTime)
    {
        // A door hangs back from a hinge at its front edge: a positive turn about up swings the back of the left door
        // out to the left, a negative one the right door's to the right.
        var clip = new AnimationClip(trigger, doorTime).SetRotation(door, t => Mathx.Euler(0f, side * Angle(t), 0f));
        layer.AddState(trigger, clip);
        layer.AddAnyStateTransition(trigger).When(trigger).Duration = 0f;
        var back = layer.FindState(trigger)!.AddTransition(ShutState);
        back.HasExitTime = true;
        back.ExitTime = 1f;
        back.Duration = 0f;
    }
}
