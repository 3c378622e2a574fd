/*
 * Builds the parameter rows of the follow cameras in one place. Default assembles the rows for a
 * flavour and returns the builder still open, so a caller can override rows before Build.
 * ThirdPersonSets does that through small local builders that stack their changes.
 */
namespace Game.Character;

/// <summary>
/// The keys the follow cameras (on foot, vehicle, flight) share; each flavour takes the rows
/// marked for it, in row order.
/// </summary>
internal static class FollowCameraSets
{
    public enum Flavour { ThirdPerson, Car, Fly }

    /// <summary>
    /// The row counts are 13 for ThirdPerson, 20 for Car and 19 for Fly.
    /// </summary>
    public static SetBuilder Default(Flavour flavour)
    {
        bool thirdPerson = flavour == Flavour.ThirdPerson;
        bool fly = flavour == Flavour.Fly;
        var b = new SetBuilder()
            .Range("FOV", 60f, 20f, 100f)
            .Range("Distance", 2f, 0f, 10f)
            .Range("RotationSpeedX", 8f, 0f, 10f)
            .Range("RotationSpeedY", 5f, 0f, 10f)
            .Range("RotationYMax", 80f, 0f, 80f)
            .Range("RotationYMin", -80f, -80f, 0f)
            .Vector3("TargetOffset", 0f, 0f, 0f)
            .Range("FollowCoef", 1f, 0f, 10f)
            .Range("Spring", 0f, 0f, 1f);
        // The result is dropped here and below, so this relies on the builder changing itself in
        // place.
        if (!fly)
            b.Range("DefaultYRotation", 0f, -80f, 80f);
        b.Range("AutoYRotation", 0f, 0f, 1f)
         .Vector2("DeadZone", 0f, 0f);
        // Car and Fly take these seven rows; code that reads them by key through currParams fails
        // on an on-foot set, which lacks them.
        if (!thirdPerson)
        {
            b.Range("WhenRotateSpeed", 20f, 0f, 300f)
             .Range("SpeedRollback", 0.03f, 0.001f, 1f)
             .Range("AutoResetTimeout", 1f, 0f, 360f)
             .Range("AutoTurnMinSpeed", 5f, 0.1f, 720f)
             .Range("AutoTurnMaxSpeed", 180f, 1f, 720f)
             .Range("AutoTurnAcceleration", 1.1f, 1f, 10f)
             .Bool("AutoReset", true);
        }
        return b.Bool("Orthographic", false);
    }

    /// <summary>The twelve on-foot sets, shared by the normal and the big third-person camera.</summary>
    public static (string, OrderedDictionary<string, Config.Param>)[] ThirdPersonSets()
    {
        static SetBuilder Base() => Default(Flavour.ThirdPerson);
        // Overrides "FollowCoef" from 1 to 0 and keeps its 0 to 10 range; Aiming builds on this
        // and also narrows "FOV" from 60 to 40.
        static SetBuilder NoFollow() => Base().With("FollowCoef", new RangeParam(0f, 0f, 10f));
        static SetBuilder Aiming() => NoFollow().With("FOV", new RangeParam(40f, 20f, 100f));

        // Overrides touch only existing keys, so the sets keep equal keys, which Config.Update
        // needs when it indexes the current set with the first set's keys.
        return new[]
        {
            ("Default", Base().Build()),
            ("Crouch", Base().Build()),
            ("Aim", Aiming().Build()),
            ("Sprint", Base().Build()),
            ("Ragdoll", Base().Build()),
            ("MeleeAim", Aiming().Build()),
            ("WallClimb", NoFollow().Build()),
            ("BigFoot", NoFollow().Build()),
            ("MechSpider", NoFollow().Build()),
            ("SuperFly", NoFollow().Build()),
            ("SuperFlySprint", NoFollow().Build()),
            ("SuperFlyNearWalls", NoFollow()
                .With("RotationYMax", new RangeParam(50f, 0f, 80f))
                .With("RotationYMin", new RangeParam(-50f, -80f, 0f))
                .Build()),
        };
    }
}
