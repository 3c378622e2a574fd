using Corvel.Framework;
using Engine;
using Game.Character.Utils;

namespace Game.Character;

/// <summary>
/// The input hub: one typed input array that the active preset fills once per frame, so readers
/// never need to know whether a value came from a touch control, a pad or the keyboard.
/// </summary>
public class InputManager : Behaviour
{
    public const int EntryCount = 20;

    /// <summary>Longest gap between two middle-button clicks that counts as a double click.</summary>
    public static float DoubleClickTimeout = 0.25f;

    private static InputManager? instance;

    static InputManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>Desktop presets use the smoothed pointer position instead of the raw one.</summary>
    public bool FilterInput = true;

    /// <summary>The preset that should be active; setting it switches at the next update.</summary>
    public InputPreset InputPreset = InputPreset.ThirdPerson;

    /// <summary>Touch mode: named-axis queries go to the touch control layer.</summary>
    public bool MobileInput;

    public Input2.Input[] inputs = Array.Empty<Input2.Input>();
    public GameInput[] GameInputs = Array.Empty<GameInput>();
    public GameInput? currInput;

    /// <summary>The registered hub; when none, the one under the camera root (made there when missing).</summary>
    public static InputManager Instance
    {
        get
        {
            if (instance == null)
                instance = CameraInstance.CreateInstance<InputManager>("CameraInput");
            return instance;
        }
    }

    public override void Awake()
    {
        instance = this;
        inputs = new Input2.Input[EntryCount];
        for (int i = 0; i < EntryCount; i++)
            inputs[i] = new Input2.Input { Valid = false, Type = (InputType)i, Value = null };
        GameInputs = GetComponents<GameInput>();
        SetInputPreset(InputPreset);
        EnableInputGroup(InputGroup.All, true);
    }

    public override void Start()
    {
        // On the desktop touch mode is the player's choice (the --touch switch), so keys and the
        // mouse drive the presets by default.
        MobileInput = Application.TouchControls;
        if (MobileInput)
            InputWrapper.TouchLayer?.Activate();
    }

    public override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public Input2.Input GetInput(InputType type) => inputs[(int)type];

    /// <summary>The entry's value when it was written since the last reset, else <paramref name="defaultValue"/>.</summary>
    public T GetInput<T>(InputType type, T defaultValue)
    {
        var entry = inputs[(int)type];
        if (!entry.Valid)
            return defaultValue;
        if (!entry.HasValue)
        {
            if (default(T) is null)
                return default!;
            throw new InvalidCastException($"Input {type} holds no value, {typeof(T).Name} was asked for");
        }
        return entry.Read<T>();
    }

    /// <summary>Makes the first preset of that type current; with none of that type nothing changes.</summary>
    public void SetInputPreset(InputPreset preset)
    {
        foreach (var gameInput in GameInputs)
        {
            if (gameInput != null && gameInput.PresetType == preset)
            {
                currInput = gameInput;
                InputPreset = preset;
                return;
            }
        }
    }

    public Input2.Input[] GetInputArray() => inputs;

    public GameInput? GetInputPresetCurrent() => currInput;

    public void EnableInputGroup(InputGroup group, bool status)
    {
        int first, last;
        switch (group)
        {
            case InputGroup.All: first = 0; last = EntryCount - 1; break;
            case InputGroup.CameraMove: first = (int)InputType.Pan; last = (int)InputType.Aim; break;
            case InputGroup.Character: first = (int)InputType.Fire; last = (int)InputType.InputLast; break;
            default: return;
        }
        for (int i = first; i <= last; i++)
            inputs[i].Enabled = status;
    }

    public void ResetInputArray()
    {
        foreach (var entry in inputs)
            entry.Valid = false;
    }

    /// <summary>The per-frame pump, run by the camera manager before it updates the camera mode.</summary>
    public void GameUpdate()
    {
        InputWrapper.Mobile = MobileInput;

        if (currInput == null)
        {
            // Presets added after the hub was made (a scene built in code) are picked up here.
            GameInputs = GetComponents<GameInput>();
            SetInputPreset(InputPreset);
            if (currInput == null)
                return;
        }

        if (currInput.ResetInputArray)
            ResetInputArray();
        if (currInput.PresetType != InputPreset)
            SetInputPreset(InputPreset);
        currInput.UpdateInput(inputs);
    }
}
