using System.Numerics;
using Game.Character;

namespace Game.Tests;

/// <summary>
/// A preset that holds the move stick toward a direction in the world, whatever way the camera faces,
/// as a player steering by sight would.
/// </summary>
public sealed class CompassInput : GameInput
{
    /// <summary>Where to walk on the ground plane; zero stands still.</summary>
    public Vector3 Direction;

    public override InputPreset PresetType => InputPreset.Custom;

    public override void UpdateInput(Game.Character.Input2.Input[] inputs)
    {
        var move = Vector2.Zero;
        var camera = CameraManager.Instance?.SceneCamera;
        if (camera != null && Direction != Vector3.Zero)
        {
            var forward = Game.Character.Utils.Math.VectorXZ(camera.Transform.Forward);
            var right = Game.Character.Utils.Math.VectorXZ(camera.Transform.Right);
            move = new Vector2(Vector3.Dot(Direction, right), Vector3.Dot(Direction, forward));
        }
        SetInput(inputs, InputType.Move, move);
    }

    /// <summary>Puts one on the rig's input hub and makes it the current preset.</summary>
    public static CompassInput TakeOver(InputManager hub)
    {
        var input = hub.SceneObject.AddComponent<CompassInput>();
        hub.GameInputs = hub.GetComponents<GameInput>();
        hub.SetInputPreset(InputPreset.Custom);
        return input;
    }
}
