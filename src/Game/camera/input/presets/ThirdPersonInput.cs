using System.Numerics;
using Game.Character.Utils;

namespace Game.Character;

/// <summary>
/// The game's preset: copies the named virtual axes and buttons of the on-screen controls (and the
/// desktop keys that drive the same names) into the input array every frame.
/// </summary>
public class ThirdPersonInput : GameInput
{
    public const string ResetName = "Reset";
    public const string HorizontalRName = "Horizontal_R";
    public const string VerticalRName = "Vertical_R";
    public const string MouseXName = "Mouse X";
    public const string MouseYName = "Mouse Y";
    public const string HorizontalName = "Horizontal";
    public const string VerticalName = "Vertical";
    public const string AimName = "Aim";
    public const string FireName = "Fire";
    public const string CrouchName = "Crouch";
    public const string WalkName = "Walk";
    public const string JumpName = "Jump";
    public const string SprintName = "Sprint";
    public const string JabName = "Jab";
    public const string CrossName = "Cross";
    public const string ShootRopeName = "ShootRope";
    public const string FlyName = "Fly";
    public const string ActionName = "Action";
    public const string Skill1Name = "Skill_1";

    /// <summary>The buttons whose held state is written every frame, in writing order.</summary>
    private static readonly (InputType Type, string Name)[] HeldButtons =
    {
        (InputType.Aim, AimName), (InputType.Fire, FireName), (InputType.Crouch, CrouchName), (InputType.Walk, WalkName),
        (InputType.Jump, JumpName), (InputType.Sprint, SprintName), (InputType.MeleeArm, JabName), (InputType.MeleeFoot, CrossName),
        (InputType.ShootRope, ShootRopeName), (InputType.Fly, FlyName), (InputType.Action, ActionName), (InputType.Skill_1, Skill1Name),
    };

    public override InputPreset PresetType => InputPreset.ThirdPerson;

    public override void UpdateInput(Input2.Input[] inputs)
    {
        var look = new Vector2(Controls.GetAxis(HorizontalRName), Controls.GetAxis(VerticalRName));
        SetInput(inputs, InputType.Rotate, look);
        if (!(look.LengthSquared() > float.Epsilon) && CursorLocking.IsLocked)
            SetInput(inputs, InputType.Rotate, new Vector2(Controls.GetAxis(MouseXName), Controls.GetAxis(MouseYName)));

        SetInput(inputs, InputType.Reset, Pressed(ResetName));

        padFilter.AddSample(new Vector2(Controls.GetAxis(HorizontalName), Controls.GetAxis(VerticalName)));
        SetInput(inputs, InputType.Move, padFilter.GetValue());

        foreach (var (type, name) in HeldButtons)
            SetInput(inputs, type, Pressed(name));
    }

    /// <summary>
    /// Held, or pressed in this frame: a short click or tap that went down and up between two frames (a
    /// slow frame) still reaches the hero once, instead of being lost.
    /// </summary>
    private static bool Pressed(string name) => Controls.GetButton(name) || Controls.GetButtonDown(name);
}
