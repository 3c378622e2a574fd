using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>
/// A preset a script drives: each entry point writes its entry at once, enabled or not, and the
/// values stay valid until someone resets the hub's array.
/// </summary>
public class CustomInput : GameInput
{
    public override InputPreset PresetType => InputPreset.Custom;

    public override void Awake() => ResetInputArray = false;

    public override void UpdateInput(Input2.Input[] inputs) { }

    private static void Write<T>(InputType type, T value)
    {
        var entry = InputManager.Instance.inputs[(int)type];
        entry.Set(value);
        entry.Valid = true;
    }

    public void OnPan(Vector2 position) => Write(InputType.Pan, position);

    public void OnZoom(float delta) => Write(InputType.Zoom, delta);

    public void OnRotate(Vector2 rotation) => Write(InputType.Rotate, rotation);

    public void OnMove(Vector2 axis) => Write(InputType.Move, axis);

    public void OnAim(bool aim) => Write(InputType.Aim, aim);

    public void OnFire(bool fire) => Write(InputType.Fire, fire);

    public void OnCrouch(bool crouch) => Write(InputType.Crouch, crouch);

    public void OnWalk(bool walk) => Write(InputType.Walk, walk);

    public void OnSprint(bool sprint) => Write(InputType.Sprint, sprint);

    public void OnJump(bool jump) => Write(InputType.Jump, jump);

    public void OnDie(bool die) => Write(InputType.Die, die);

    /// <summary>The ground point under the pointer; the given point plays no part.</summary>
    public void OnWaypoint(Vector3 point)
    {
        if (FindWaypointPosition(Engine.Input.MousePosition, out var hit)) Write(InputType.WaypointPos, hit);
    }
}
