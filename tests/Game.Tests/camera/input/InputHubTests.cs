/*
 * Checks the input hub, which asks its current preset for values on each GameUpdate and keeps them
 * in an array with one entry per input type, and also the entry type and the smoothing filters.
 * Hub tests put values into a scripted preset, call GameUpdate and read the entries back, either
 * as an entry or with a fallback for when it is stale. An entry keeps its last value but is valid
 * just for the update that wrote it. The entry tests cover typed and boxed storage, and the filter
 * tests a weighted history of samples.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Camera.Input;

public class InputHubTests : CameraTest
{
    /// <summary>
    /// The object is inactive until the hub's preset type is set, so the hub wakes with the right
    /// type and with the scripted preset already beside it. Tests then steer the hub through the
    /// preset's Values.
    /// </summary>
    private (InputManager Hub, ScriptedInput Preset) MakeHub(InputPreset hubPreset = InputPreset.ThirdPerson)
    {
        var obj = new SceneObject("CameraInput");
        obj.SetActive(false);
        var preset = obj.AddComponent<ScriptedInput>();
        var hub = obj.AddComponent<InputManager>();
        hub.InputPreset = hubPreset;
        obj.SetActive(true);
        return (hub, preset);
    }

    /// <summary>
    /// The array is indexed by the number of the input type, so position i must hold the entry of
    /// type i. With nothing written, the fallback passed by the reader comes back.
    /// </summary>
    [Fact]
    public void Before_the_first_update_every_entry_is_stale_and_readers_get_their_defaults()
    {
        var (hub, _) = MakeHub();
        Assert.Equal(20, hub.GetInputArray().Length);
        for (int i = 0; i < 20; i++)
        {
            var entry = hub.GetInput((InputType)i);
            Assert.Equal((InputType)i, entry.Type);
            Assert.False(entry.Valid);
            Assert.Null(entry.Value);
            Assert.True(entry.Enabled);
        }
        Assert.False(hub.GetInput(InputType.Jump, false));
        Assert.Equal(Vector2.Zero, hub.GetInput(InputType.Move, Vector2.Zero));
    }

    [Fact]
    public void An_entry_is_valid_only_in_the_frame_it_was_written_and_keeps_its_value()
    {
        var (hub, preset) = MakeHub();
        preset.Values[InputType.Move] = new Vector2(0.5f, 1f);
        hub.GameUpdate();
        Assert.Equal(new Vector2(0.5f, 1f), hub.GetInput(InputType.Move, Vector2.Zero));

        // An empty table means the next update writes nothing. The entry turns stale but still
        // holds (0.5, 1), while a read with a fallback must ignore that old value and return (9,
        // 9).
        preset.Values.Clear();
        hub.GameUpdate();
        Assert.False(hub.GetInput(InputType.Move).Valid);
        Assert.Equal(new Vector2(0.5f, 1f), hub.GetInput(InputType.Move).Value);
        Assert.Equal(new Vector2(9f, 9f), hub.GetInput(InputType.Move, new Vector2(9f, 9f)));
    }

    /// <summary>
    /// The Character group runs from Fire to InputLast by enum order, so inserting a type in that
    /// range changes what the group covers. Skill_1 belongs to no group and is still written while
    /// Character is off.
    /// </summary>
    [Fact]
    public void A_disabled_group_refuses_writes_and_the_entry_outside_every_group_stays_writable()
    {
        var (hub, preset) = MakeHub();
        foreach (InputType t in Enum.GetValues<InputType>())
            preset.Values[t] = true;
        hub.EnableInputGroup(InputGroup.Character, false);
        hub.GameUpdate();

        for (var t = InputType.Fire; t <= InputType.InputLast; t++)
            Assert.False(hub.GetInput(t).Valid, t.ToString());
        for (var t = InputType.Pan; t <= InputType.Aim; t++)
            Assert.True(hub.GetInput(t).Valid, t.ToString());
        Assert.True(hub.GetInput(InputType.Skill_1, false));

        // Enabling None touches no group, so Fire stays refused until All is enabled.
        hub.EnableInputGroup(InputGroup.None, true);
        hub.GameUpdate();
        Assert.False(hub.GetInput(InputType.Fire).Valid);
        hub.EnableInputGroup(InputGroup.All, true);
        hub.GameUpdate();
        Assert.True(hub.GetInput(InputType.Fire, false));
    }

    /// <summary>
    /// SetInputPreset with a type that no component offers leaves the hub's type as it was. Setting
    /// the property directly does store RTS, and each update then looks for it while still pumping
    /// the preset it has.
    /// </summary>
    [Fact]
    public void A_preset_type_without_a_component_keeps_the_current_one_and_the_hub_retries()
    {
        var (hub, preset) = MakeHub();
        Assert.Same(preset, hub.GetInputPresetCurrent());
        hub.SetInputPreset(InputPreset.RTS);
        Assert.Equal(InputPreset.ThirdPerson, hub.InputPreset);

        hub.InputPreset = InputPreset.RTS;
        preset.Values[InputType.Jump] = true;
        hub.GameUpdate();
        Assert.Same(preset, hub.GetInputPresetCurrent());
        Assert.True(hub.GetInput(InputType.Jump, false));

        // Once a preset of that type answers, the next update switches to it.
        preset.Preset = InputPreset.RTS;
        hub.GameUpdate();
        Assert.Equal(InputPreset.RTS, hub.InputPreset);
    }

    /// <summary>
    /// Covers vectors, numbers, both booleans and a reference type. The int is there to show that
    /// nothing is converted: 7 must fail a tentative read as float and leave 0 in the out value.
    /// </summary>
    public static TheoryData<object> EntryValues => new() { new Vector2(0.25f, -1f), 0.5f, true, false, new Vector3(1f, 2f, 3f), 7, "text" };

    [Theory]
    [MemberData(nameof(EntryValues))]
    public void A_value_reads_back_alike_whether_written_typed_or_as_an_object(object value)
    {
        var typed = new Game.Character.Input2.Input();
        // The type argument is known only at run time, hence the reflection. Looking a method up
        // by name alone requires Set, and Read below, to have a single public overload.
        typeof(Game.Character.Input2.Input).GetMethod(nameof(typed.Set))!.MakeGenericMethod(value.GetType()).Invoke(typed, new[] { value });
        var boxed = new Game.Character.Input2.Input { Value = value };
        foreach (var entry in new[] { typed, boxed })
        {
            Assert.True(entry.HasValue);
            Assert.Equal(value, entry.Value);
            // Two reads must return the same object, so a value written typed is boxed at most
            // once and the box is kept.
            Assert.Same(entry.Value, entry.Value);
            var read = typeof(Game.Character.Input2.Input).GetMethod(nameof(entry.Read))!.MakeGenericMethod(value.GetType()).Invoke(entry, null);
            Assert.Equal(value, read);
            // Called directly and not through reflection, which would wrap the exception in
            // another type. No row of the table holds a Guid, so the cast fails for every value.
            Assert.Throws<InvalidCastException>(() => entry.Read<Guid>());
            // A tentative read answers as a type test on the boxed value would.
            Assert.Equal(value is Vector2, entry.TryRead(out Vector2 v2));
            Assert.Equal(value is Vector2 ev ? ev : default, v2);
            Assert.Equal(value is float, entry.TryRead(out float f));
            Assert.Equal(value is float ef ? ef : 0f, f);
            Assert.Equal(value is bool, entry.TryRead(out bool _));
            Assert.Equal(value is string, entry.TryRead(out string? text));
            Assert.Equal(value as string, text);
            Assert.Equal(value is int, entry.TryRead(out int _));
        }
        // An object written as one is the one read back.
        Assert.Same(value, boxed.Value);
        // Writing null empties the entry, which then no longer counts as having a value.
        boxed.Value = null;
        Assert.False(boxed.HasValue);
        Assert.Null(boxed.Value);
    }

    [Fact]
    public void Tentative_reads_of_vectors_written_every_frame_allocate_nothing()
    {
        var entry = new Game.Character.Input2.Input();
        Assert.False(entry.TryRead(out Vector2 _));
        float sum = 0f;
        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                entry.Set(new Vector2(i, 1f));
                if (entry.TryRead(out Vector2 m)) sum += m.X;
            }
        }
        // The first run is a warm-up, so one-time costs such as compiling the methods stay out of
        // the measured second run. The counter covers the current thread alone, so work on other
        // threads does not disturb it.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 0 to 99 add up to 4950, once for each run, which proves that the reads did succeed.
        Assert.Equal(2 * 4950f, sum);
    }

    /// <summary>
    /// The fallback covers stale entries alone. This one is valid and holds a Vector2, so asking
    /// for a bool throws instead of returning false.
    /// </summary>
    [Fact]
    public void Reading_an_entry_as_another_type_is_an_invalid_cast()
    {
        var (hub, preset) = MakeHub();
        preset.Values[InputType.Move] = new Vector2(1f, 0f);
        hub.GameUpdate();
        Assert.Throws<InvalidCastException>(() => hub.GetInput(InputType.Move, false));
    }

    [Fact]
    public void In_touch_mode_named_axes_go_to_the_touch_layer_only_when_the_switch_asks_for_it()
    {
        var (hub, _) = MakeHub();
        Frames(1);
        Assert.False(hub.MobileInput);

        // The engine is reset and touch turned on before the second hub is made, so that this hub
        // starts in touch mode. Its update then passes the mode on to InputWrapper.
        EngineRuntime.Reset();
        Application.TouchControls = true;
        var (touchHub, _) = MakeHub();
        Frames(1);
        Assert.True(touchHub.MobileInput);
        touchHub.GameUpdate();
        Assert.True(InputWrapper.Mobile);
        Assert.Equal(0f, InputWrapper.GetAxis("Horizontal"));
    }

    /// <summary>
    /// The newest sample weighs 1 and each older one coef times less. Unfilled slots count as
    /// zeros: a single 1 in ten slots at 0.5 gives 1 / 1.998046875. Feeding 1 then 0 into three
    /// slots at 0.6 gives 0.6 / (1 + 0.6 + 0.36) = 0.6 / 1.96. With one slot just the last value
    /// remains.
    /// </summary>
    [Theory]
    [InlineData(10, 0.5f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, 1f)]
    [InlineData(10, 0.5f, new[] { 1f }, 1f / 1.998046875f)]
    [InlineData(1, 0.5f, new[] { 3f, 7f }, 7f)]
    [InlineData(3, 0.6f, new[] { 1f, 0f }, 0.6f / 1.96f)]
    public void Filters_give_the_weighted_average_of_their_history(int samples, float coef, float[] fed, float expected)
    {
        var filter = new InputFilter(samples, coef);
        var position = new PositionFilter(samples, coef);
        foreach (var v in fed)
        {
            filter.AddSample(new Vector2(v, -v));
            position.AddSample(new Vector3(v, 0f, 2f * v));
        }
        Assert.Equal(expected, filter.GetValue().X, 5);
        Assert.Equal(-expected, filter.GetValue().Y, 5);
        Assert.Equal(expected, position.GetValue().X, 5);
        Assert.Equal(2f * expected, position.GetValue().Z, 5);
    }

    /// <summary>
    /// After a reset InputFilter still returns zero although its whole history is filled, whereas
    /// PositionFilter returns the new value straight away. Code that reads InputFilter right after
    /// a reset must allow for this.
    /// </summary>
    [Fact]
    public void Resetting_fills_the_history_and_only_the_position_filter_takes_the_value_at_once()
    {
        var filter = new InputFilter(4, 0.5f);
        filter.Reset(new Vector2(2f, 2f));
        Assert.All(filter.GetSamples(), s => Assert.Equal(new Vector2(2f, 2f), s));
        Assert.Equal(Vector2.Zero, filter.GetValue());

        var position = new PositionFilter(4, 0.5f);
        position.Reset(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), position.GetValue());
    }
}
