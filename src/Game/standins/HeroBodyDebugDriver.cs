using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Animation;
using Game.Character.CharacterController;
using Game.DebugTools;

/// <summary>
/// A debug aid (F7, on the debug panel) that hands the camera and the controls to the hero's body and back,
/// until the avatar drives the body itself. It fills the body's movement record from the input array as
/// the avatar will — the camera-relative move, halved while the walk control is held, crouch, jump, sprint
/// and a look point 100 ahead along the view — and hands it to the movement each physics step. While the
/// stand-in has the controls, the body gets a record that asks nothing, so it stands as an idle avatar does.
/// </summary>
public class HeroBodyDebugDriver : Behaviour
{
    public const string Binding = "HeroBody";

    public KeyCode ToggleKey = KeyCode.F7;
    public AnimationController? Hero;
    public SceneObject? StandIn;
    public bool Driving;

    /// <summary>The move's scale while the walk control is held.</summary>
    public float WalkScale = 0.5f;

    /// <summary>How far ahead along the view the body looks.</summary>
    public float LookDistance = 100f;

    /// <summary>No attack: the body only moves (a fresh attack record would ask for a punch).</summary>
    public readonly AttackState Attack = new() { MeleeAttackState = MeleeAttackState.None, RangedAttackState = RangedAttackState.None };

    private const string PlayerTag = "Player";

    private DebugAction? entry;
    private string? ownTag;

    /// <summary>
    /// The aid on its own object, sharing the controls with the stand-in. The body is the player
    /// registry's, given its movement when the scene starts (the registry is filled while the scene is
    /// built).
    /// </summary>
    public static HeroBodyDebugDriver Create(SceneObject standIn, AnimationController? hero = null)
    {
        var driver = new SceneObject("HeroBodyDebugDriver").AddComponent<HeroBodyDebugDriver>();
        driver.Hero = hero;
        driver.StandIn = standIn;
        return driver;
    }

    public override void Start()
    {
        if (Hero == null && PlayerManager.instance?.Player is { } body) Hero = HeroMovementSetup.Equip(body);
    }

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction(Binding, "Hero's body: take the camera and controls", ToggleKey, Toggle));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) Toggle();
    }

    public void Toggle() => SetDriving(!Driving);

    public void SetDriving(bool driving)
    {
        if (Hero == null) return;
        Driving = driving;
        // The camera looks through what is tagged as the player: while the body has the controls, it is.
        if (driving && !Hero.SceneObject.CompareTag(PlayerTag)) (ownTag, Hero.SceneObject.Tag) = (Hero.SceneObject.Tag, PlayerTag);
        else if (!driving && ownTag != null) (Hero.SceneObject.Tag, ownTag) = (ownTag, null);
        var walker = StandIn != null ? StandIn.GetComponent<StandInBody>() : null;
        if (walker != null) walker.Enabled = !driving;
        var target = driving ? Hero.Transform : StandIn?.Transform;
        CameraManager.Instance?.SetCameraTarget(target);
    }

    public override void FixedUpdate()
    {
        if (Hero == null || !Hero.IsActiveAndEnabled) return;
        Hero.Move(Driving ? ReadInput() : Idle());
    }

    private AnimationController.Input Idle()
    {
        var t = Hero!.Transform;
        return new AnimationController.Input { lookPos = t.Position + t.Forward * LookDistance, AttackState = Attack };
    }

    /// <summary>The record the avatar builds from the input array, from the camera's point of view.</summary>
    public AnimationController.Input ReadInput()
    {
        var inputs = InputManager.Instance;
        var stick = inputs.GetInput(InputType.Move, Vector2.Zero);
        var camera = CameraManager.Instance?.SceneCamera?.Transform;
        var view = camera != null ? camera.Forward : Hero!.Transform.Forward;
        var forward = Flat(view, Vector3.UnitZ);
        var right = Flat(camera != null ? camera.Right : Hero!.Transform.Right, Vector3.UnitX);
        var move = forward * stick.Y + right * stick.X;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        if (inputs.GetInput(InputType.Walk, false)) move *= WalkScale;
        return new AnimationController.Input
        {
            camMove = move,
            inputMove = new Vector3(stick.X, stick.Y, 0f),
            lookPos = Hero!.Transform.Position + view * LookDistance,
            crouch = inputs.GetInput(InputType.Crouch, false),
            jump = inputs.GetInput(InputType.Jump, false),
            sprint = inputs.GetInput(InputType.Sprint, false),
            reset = inputs.GetInput(InputType.Reset, false),
            AttackState = Attack,
        };
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }
}
