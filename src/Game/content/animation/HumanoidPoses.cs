/*
 * Turns a clip's name into bone movement: Pose picks a builder by name, and the builder hands the
 * rig functions of the clip's time, which give a bone's turn and, for the hips, a shift as well.
 * Names without a builder here go on to AttackPoses and then AirPoses. Cycle serves walking,
 * running, sprinting and the crouched walk through different Gait numbers, and ArmsAt sets both
 * arms for several builders. A builder keys only the bones it names, and nothing is kept between
 * calls. GetUpPoses shares the bone list, so its names must agree with the strings used there.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Character.Animation;

/// <summary>
/// The procedural poses of the hero's clips, by clip name: limb swings as functions of the clip's normalised
/// time. Angles are degrees from each bone's rest: about x a limb hanging down swings forward for negative
/// values and back for positive ones, and the spine leans forward for positive ones.
/// </summary>
internal static class HumanoidPoses
{
    /// <summary>
    /// GetUpPoses keys a bone for each entry here, so a name taken out would no longer be
    /// straightened by the get-up clips. It looks turns up by these exact strings, and a name it
    /// doesn't find counts as no turn, so a misspelling passes silently.
    /// </summary>
    public static readonly string[] BoneNames =
    {
        "hips", "spine", "chest", "neck", "head",
        "shoulder.L", "upper_arm.L", "forearm.L", "hand.L",
        "shoulder.R", "upper_arm.R", "forearm.R", "hand.R",
        "thigh.L", "shin.L", "foot.L", "toe.L",
        "thigh.R", "shin.R", "foot.R", "toe.R",
    };

    /// <summary>
    /// One full turn in radians: Sin(Tau * t) makes one whole swing as t runs from 0 to 1 and is
    /// back at zero at the end, so a clip that loops meets its own start.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>How a looping walk-like cycle moves the limbs.</summary>
    private readonly record struct Gait(float Thigh, float Knee, float KneeBase, float Arm, float Elbow, float Lean, float Bounce, float HipsDrop = 0f, float ThighBase = 0f);

    /// <summary>Poses the clip by its name; a name without a pose leaves the clip still.</summary>
    public static void Pose(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        switch (clip.Name)
        {
            case "Idle": Idle(clip, rig); break;
            // The knee bends from KneeBase to KneeBase + Knee: 4 to 39 degrees here, 12 to 87 in
            // the run and 15 to 110 in the sprint.
            case "Walk": Cycle(clip, rig, new Gait(Thigh: 24f, Knee: 35f, KneeBase: 4f, Arm: 18f, Elbow: 12f, Lean: 2f, Bounce: 0.02f)); break;
            case "Run": Cycle(clip, rig, new Gait(Thigh: 42f, Knee: 75f, KneeBase: 12f, Arm: 38f, Elbow: 70f, Lean: 9f, Bounce: 0.05f)); break;
            case "Sprint": Cycle(clip, rig, new Gait(Thigh: 58f, Knee: 95f, KneeBase: 15f, Arm: 55f, Elbow: 85f, Lean: 14f, Bounce: 0.06f)); break;
            case "TurnLeft": Turn(clip, rig, -1f); break;
            case "TurnRight": Turn(clip, rig, 1f); break;
            case "CrouchIdle": Crouch(clip, rig, moving: false); break;
            case "CrouchWalk": Crouch(clip, rig, moving: true); break;
            case "JumpRiseLeft": Rise(clip, rig, -1f); break;
            case "JumpRiseRight": Rise(clip, rig, 1f); break;
            case "JumpApex": Apex(clip, rig); break;
            case "FallLeft": Fall(clip, rig, -1f); break;
            case "FallRight": Fall(clip, rig, 1f); break;
            case "Die": Die(clip, rig); break;
            case "TreadWater": Tread(clip, rig); break;
            case "Swim": Swim(clip, rig); break;
            // The arm's reach peaks near t = 0.36, where the steady 30-degree arc adds about 27:
            // roughly -122 degrees for the low climb and -177, almost straight up, for the medium
            // one.
            case "ClimbLow": Climb(clip, rig, reach: 95f, step: 70f); break;
            case "ClimbMedium": Climb(clip, rig, reach: 150f, step: 95f); break;
            case "SprintLean": SprintLean(clip, rig); break;
            // The factor 1.4 has the body seated by about t = 0.71 and holds it there. The clip
            // ends at an amount of 1, where SitInCar stays and GetOutCar begins, so the three join
            // without a jump.
            case "GetInCar": Sit(clip, rig, t => Mathx.SmoothStep(0f, 1f, Mathx.Clamp01(t * 1.4f))); break;
            case "SitInCar": Sit(clip, rig, _ => 1f); break;
            // The same ease run backwards: standing again by about t = 0.83, then held.
            case "GetOutCar": Sit(clip, rig, t => 1f - Mathx.SmoothStep(0f, 1f, Mathx.Clamp01(t * 1.2f))); break;
            default:
                // AirPoses is asked only when AttackPoses doesn't know the name. Its own answer is
                // dropped, so an unknown name ends here with no bone keyed and no error. The
                // get-up clips are not asked for here.
                if (!AttackPoses.Pose(clip, rig)) AirPoses.Pose(clip, rig);
                break;
        }
    }

    private static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    /// <summary>Arms a little out from the sides, as they hang when the body stands.</summary>
    private static void ArmsAt(AnimationClip clip, PlayerAnimatorController.Rig rig, Func<float, float> swingL, Func<float, float> swingR,
        Func<float, float> elbow, float spread = 6f)
    {
        // Callers give spread and elbow as positive numbers and the signs are set here: spread is
        // mirrored so both arms go outward, and the elbow is negated so the forearm folds forward.
        // An elbow of 70 becomes -70 about x.
        rig.Swing(clip, "upper_arm.L", t => new Vector3(swingL(t), 0f, -spread));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(swingR(t), 0f, spread));
        rig.Swing(clip, "forearm.L", t => X(-elbow(t)));
        rig.Swing(clip, "forearm.R", t => X(-elbow(t)));
    }

    private static void Idle(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        rig.Swing(clip, "chest", t => X(1.5f * MathF.Sin(Tau * t)));
        // The head tips against the chest's breath. Its sideways turn runs only half a wave, from
        // 0 to 3 degrees at mid-clip and back to 0, so the ends still meet.
        rig.Swing(clip, "head", t => new Vector3(-1f * MathF.Sin(Tau * t), 3f * MathF.Sin(Tau * t * 0.5f), 0f));
        ArmsAt(clip, rig, t => 2f * MathF.Sin(Tau * t), t => 2f * MathF.Sin(Tau * t), _ => 8f, spread: 5f);
    }

    /// <summary>Legs swing in opposition, each knee bending as its leg comes through, the arms against the legs.</summary>
    private static void Cycle(AnimationClip clip, PlayerAnimatorController.Rig rig, Gait g)
    {
        float S(float t) => MathF.Sin(Tau * t);
        float C(float t) => MathF.Cos(Tau * t);
        // The thigh swings about ThighBase, zero for upright gaits. The crouched walk's -70 with a
        // swing of 20 keeps it between -90 and -50, always forward.
        rig.Swing(clip, "thigh.L", t => X(g.ThighBase - g.Thigh * S(t)));
        rig.Swing(clip, "thigh.R", t => X(g.ThighBase + g.Thigh * S(t)));
        // The cosine bends the knee most at t = 0, just as the left thigh passes its middle on the
        // way forward. Max holds it at KneeBase from t = 0.25 to 0.75, while the leg sweeps back.
        // The right knee does the same half a cycle later.
        rig.Swing(clip, "shin.L", t => X(g.KneeBase + g.Knee * MathF.Max(0f, C(t))));
        rig.Swing(clip, "shin.R", t => X(g.KneeBase + g.Knee * MathF.Max(0f, -C(t))));
        rig.Swing(clip, "foot.L", t => X(-8f * S(t)));
        rig.Swing(clip, "foot.R", t => X(8f * S(t)));
        // The left arm takes the opposite sign to the left thigh, so it goes back as that leg
        // comes forward.
        ArmsAt(clip, rig, t => g.Arm * S(t), t => -g.Arm * S(t), _ => g.Elbow);
        rig.Swing(clip, "spine", t => new Vector3(g.Lean, 0f, 0f));
        // The chest turns against the hips: in the run, at t = 0.25, by 5.7 degrees against their
        // -4.2.
        rig.Swing(clip, "chest", t => new Vector3(0f, 0.15f * g.Arm * S(t), 0f));
        // The doubled frequency gives one bob for each step. The hips are lowest at t = 0 and 0.5,
        // by HipsDrop + Bounce, and rise to HipsDrop at 0.25 and 0.75, never above it.
        rig.SwingAndShift(clip, "hips", t => new Vector3(0f, -0.1f * g.Thigh * S(t), 0f),
            t => new Vector3(0f, -g.HipsDrop - g.Bounce * (0.5f + 0.5f * MathF.Cos(2f * Tau * t)), 0f));
    }

    /// <summary>Small steps on the spot while the body turns round.</summary>
    private static void Turn(AnimationClip clip, PlayerAnimatorController.Rig rig, float side)
    {
        // The steps are the same whichever way the body turns; side only mirrors the turn of the
        // hips and head.
        rig.Swing(clip, "thigh.L", t => X(-12f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "thigh.R", t => X(12f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "shin.L", t => X(25f * MathF.Max(0f, MathF.Cos(Tau * t))));
        rig.Swing(clip, "shin.R", t => X(25f * MathF.Max(0f, -MathF.Cos(Tau * t))));
        rig.Swing(clip, "hips", t => new Vector3(0f, side * 8f * MathF.Sin(Tau * t), 0f));
        rig.Swing(clip, "head", _ => new Vector3(0f, side * 15f, 0f));
        ArmsAt(clip, rig, t => 6f * MathF.Sin(Tau * t), t => -6f * MathF.Sin(Tau * t), _ => 15f);
    }

    private static void Crouch(AnimationClip clip, PlayerAnimatorController.Rig rig, bool moving)
    {
        if (moving)
        {
            // HipsDrop matches the 0.38 of the still crouch below, which keeps the two clips at
            // nearly the same height. The return keeps the still pose off the bones Cycle has just
            // posed.
            Cycle(clip, rig, new Gait(Thigh: 20f, Knee: 30f, KneeBase: 100f, Arm: 15f, Elbow: 45f, Lean: 25f, Bounce: 0.02f, HipsDrop: 0.38f, ThighBase: -70f));
            return;
        }
        rig.SwingAndShift(clip, "hips", _ => Vector3.Zero, t => new Vector3(0f, -0.38f - 0.01f * MathF.Sin(Tau * t), 0f));
        rig.Swing(clip, "spine", t => X(25f + 1.5f * MathF.Sin(Tau * t)));
        // Thigh, shin and foot add up to zero on each side (-75 + 110 - 35 and -70 + 105 - 35),
        // which keeps the feet level; change one angle and another must make up for it.
        rig.Swing(clip, "thigh.L", _ => new Vector3(-75f, 0f, -4f));
        rig.Swing(clip, "thigh.R", _ => new Vector3(-70f, 0f, 4f));
        rig.Swing(clip, "shin.L", _ => X(110f));
        rig.Swing(clip, "shin.R", _ => X(105f));
        rig.Swing(clip, "foot.L", _ => X(-35f));
        rig.Swing(clip, "foot.R", _ => X(-35f));
        ArmsAt(clip, rig, _ => -25f, _ => -20f, _ => 45f, spread: 10f);
    }

    /// <summary>Take-off: the leading leg drives up, the arms throw forward and up.</summary>
    private static void Rise(AnimationClip clip, PlayerAnimatorController.Rig rig, float leading)
    {
        // The side strings carry the dot, so "thigh" + lead gives a full bone name such as
        // "thigh.L". A negative leading means the left leg.
        var (lead, trail) = leading < 0f ? (".L", ".R") : (".R", ".L");
        rig.Swing(clip, "thigh" + lead, _ => X(-65f));
        rig.Swing(clip, "shin" + lead, _ => X(85f));
        rig.Swing(clip, "thigh" + trail, _ => X(12f));
        rig.Swing(clip, "shin" + trail, _ => X(35f));
        ArmsAt(clip, rig, _ => -130f, _ => -130f, _ => 20f, spread: 12f);
        rig.Swing(clip, "spine", _ => X(-4f));
    }

    private static void Apex(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        rig.Swing(clip, "thigh.L", _ => X(-40f));
        rig.Swing(clip, "thigh.R", _ => X(-30f));
        rig.Swing(clip, "shin.L", _ => X(60f));
        rig.Swing(clip, "shin.R", _ => X(55f));
        // Opposite signs about z make both arms rise and sink together, between 60 and 70 degrees
        // out.
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-20f, 0f, -65f - 5f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-20f, 0f, 65f + 5f * MathF.Sin(Tau * t)));
    }

    /// <summary>Falling: legs reach for the ground, the arms flail out and up.</summary>
    private static void Fall(AnimationClip clip, PlayerAnimatorController.Rig rig, float leading)
    {
        var (lead, trail) = leading < 0f ? (".L", ".R") : (".R", ".L");
        rig.Swing(clip, "thigh" + lead, t => X(-30f - 6f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "shin" + lead, _ => X(30f));
        rig.Swing(clip, "thigh" + trail, t => X(5f + 6f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "shin" + trail, _ => X(45f));
        // Two whole beats a clip, the arms in opposition, so the flailing is quicker than the legs
        // yet still ends where it began.
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-30f + 15f * MathF.Sin(Tau * t * 2f), 0f, -110f));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-30f - 15f * MathF.Sin(Tau * t * 2f), 0f, 110f));
        rig.Swing(clip, "forearm.L", _ => X(-30f));
        rig.Swing(clip, "forearm.R", _ => X(-30f));
    }

    /// <summary>The body buckles at the knees and falls on its back, arms thrown out.</summary>
    private static void Die(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        // Clamping lets the callers below scale and shift t freely: before its start a movement
        // waits at 0, after its end it stays at 1.
        static float Ease(float t) => Mathx.SmoothStep(0f, 1f, Mathx.Clamp01(t));
        // The hips start to drop at once but tip back only from about t = 0.08, so the knees give
        // before the body falls. Both are done by about t = 0.92, and the body then lies still.
        rig.SwingAndShift(clip, "hips", t => X(-85f * Ease(t * 1.2f - 0.1f)), t => new Vector3(0f, -0.78f * Ease(t * 1.1f), -0.2f * Ease(t)));
        // Half a sine wave bends the legs most at mid-fall and lets them out again by the end; the
        // left shin goes from 5 to 75 degrees and back to 5. The right leg bends less, so the fall
        // isn't symmetrical.
        rig.Swing(clip, "thigh.L", t => X(-40f * MathF.Sin(MathF.PI * Mathx.Clamp01(t))));
        rig.Swing(clip, "thigh.R", t => X(-25f * MathF.Sin(MathF.PI * Mathx.Clamp01(t))));
        rig.Swing(clip, "shin.L", t => X(70f * MathF.Sin(MathF.PI * Mathx.Clamp01(t)) + 5f));
        rig.Swing(clip, "shin.R", t => X(50f * MathF.Sin(MathF.PI * Mathx.Clamp01(t)) + 5f));
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-20f * Ease(t), 0f, -80f * Ease(t)));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-20f * Ease(t), 0f, 80f * Ease(t)));
        rig.Swing(clip, "head", t => X(-20f * Ease(t)));
    }

    /// <summary>Seated at the wheel by <paramref name="amount"/>: thighs forward, knees bent, hands up on the wheel.</summary>
    private static void Sit(AnimationClip clip, PlayerAnimatorController.Rig rig, Func<float, float> amount)
    {
        // An amount of 0 stands and 1 sits. Thigh and shin turn by equal and opposite angles, so
        // the shins stay upright all the way down. The arms' spread of 8 is not scaled and remains
        // at 0.
        rig.SwingAndShift(clip, "hips", _ => Vector3.Zero, t => new Vector3(0f, -0.45f * amount(t), 0f));
        rig.Swing(clip, "thigh.L", t => new Vector3(-85f * amount(t), 0f, -4f * amount(t)));
        rig.Swing(clip, "thigh.R", t => new Vector3(-85f * amount(t), 0f, 4f * amount(t)));
        rig.Swing(clip, "shin.L", t => X(85f * amount(t)));
        rig.Swing(clip, "shin.R", t => X(85f * amount(t)));
        ArmsAt(clip, rig, t => -55f * amount(t), t => -55f * amount(t), t => 35f * amount(t), spread: 8f);
    }

    private static void Tread(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        rig.SwingAndShift(clip, "hips", _ => Vector3.Zero, t => new Vector3(0f, -0.05f * MathF.Sin(Tau * t), 0f));
        rig.Swing(clip, "thigh.L", t => X(-25f - 20f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "thigh.R", t => X(-25f + 20f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "shin.L", _ => X(50f));
        rig.Swing(clip, "shin.R", _ => X(50f));
        rig.Swing(clip, "upper_arm.L", t => new Vector3(-30f, 0f, -60f - 20f * MathF.Sin(Tau * t)));
        rig.Swing(clip, "upper_arm.R", t => new Vector3(-30f, 0f, 60f + 20f * MathF.Sin(Tau * t)));
    }

    /// <summary>A crawl: the body lies forward, legs flutter and the arms turn over in turn.</summary>
    private static void Swim(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        // Pitching the hips by 80 degrees lays the whole body forward, as the other bones hang
        // from them; the head's -50 below lifts the face to look ahead.
        rig.SwingAndShift(clip, "hips", t => new Vector3(80f, 4f * MathF.Sin(Tau * t), 0f), _ => new Vector3(0f, -0.55f, 0f));
        rig.Swing(clip, "thigh.L", t => X(15f * MathF.Sin(Tau * t * 2f)));
        rig.Swing(clip, "thigh.R", t => X(-15f * MathF.Sin(Tau * t * 2f)));
        rig.Swing(clip, "shin.L", t => X(15f + 10f * MathF.Sin(Tau * t * 2f)));
        rig.Swing(clip, "shin.R", t => X(15f - 10f * MathF.Sin(Tau * t * 2f)));
        // The angle runs on through a whole turn instead of swinging, and -360 is the same
        // direction as 0, so the stroke repeats without a jump. The right arm is half a turn off:
        // at t = 0.25 the two are at -90 and -270.
        rig.Swing(clip, "upper_arm.L", t => X(-360f * t));
        rig.Swing(clip, "upper_arm.R", t => X(-360f * t - 180f));
        rig.Swing(clip, "head", _ => X(-50f));
    }

    /// <summary>Over an obstacle: the hands reach up and press down while a knee comes up onto it.</summary>
    private static void Climb(AnimationClip clip, PlayerAnimatorController.Rig rig, float reach, float step)
    {
        // Rises from 0 to 1 and back, and is 0 outside that span, so the offsets below act as
        // delays.
        static float Arc(float t) => MathF.Sin(MathF.PI * Mathx.Clamp01(t));
        // The reach is over by about t = 0.71, leaving only the smaller arc as the hands press
        // down. The right arm follows slightly later.
        rig.Swing(clip, "upper_arm.L", t => X(-reach * Arc(t * 1.4f) - 30f * Arc(t)));
        rig.Swing(clip, "upper_arm.R", t => X(-reach * Arc(t * 1.4f - 0.05f) - 30f * Arc(t)));
        rig.Swing(clip, "forearm.L", t => X(-40f * Arc(t)));
        rig.Swing(clip, "forearm.R", t => X(-40f * Arc(t)));
        // The left knee leads, from about t = 0.15 to 0.92. The right starts at about 0.33 and its
        // arc outlasts the clip, so at t = 1 that thigh is still about 21 degrees forward for a
        // step of 70.
        rig.Swing(clip, "thigh.L", t => X(-step * Arc(t * 1.3f - 0.2f)));
        rig.Swing(clip, "shin.L", t => X(1.2f * step * Arc(t * 1.3f - 0.2f)));
        rig.Swing(clip, "thigh.R", t => X(-0.5f * step * Arc(t * 1.2f - 0.4f)));
        rig.Swing(clip, "shin.R", t => X(0.8f * step * Arc(t * 1.2f - 0.4f)));
        rig.Swing(clip, "spine", t => X(20f * Arc(t)));
    }

    /// <summary>The upper body of a sprint: leant into the run.</summary>
    private static void SprintLean(AnimationClip clip, PlayerAnimatorController.Rig rig)
    {
        // Matches the Lean of the Sprint gait. Only spine and chest are keyed, so this clip says
        // nothing about the legs or arms.
        rig.Swing(clip, "spine", _ => X(14f));
        rig.Swing(clip, "chest", _ => X(6f));
    }
}
