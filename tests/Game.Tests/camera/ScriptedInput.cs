using Game.Character;

namespace Game.Tests.Camera;

/// <summary>The game's kind of preset, writing whatever a test puts in <see cref="Values"/> each frame.</summary>
public sealed class ScriptedInput : GameInput
{
    public readonly Dictionary<InputType, object> Values = new();
    public InputPreset Preset = InputPreset.ThirdPerson;

    public override InputPreset PresetType => Preset;

    public override void UpdateInput(Game.Character.Input2.Input[] inputs)
    {
        foreach (var (type, value) in Values)
            SetInput(inputs, type, value);
    }
}
