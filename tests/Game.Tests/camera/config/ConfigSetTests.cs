/*
 * Checks the parameter sets in memory: their built-in values, the blend from one set to another,
 * the accessors, and adding or deleting sets. Params holds the stored sets, while currParams holds
 * the blended values in effect, which move when a frame runs. Many tests therefore change a set,
 * call Frames and then read. Timed tests fix the frame step at 0.025 seconds, so the built-in
 * transition of 0.25 seconds takes ten frames. The expected built-in values come from
 * BuiltInConfigTable.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Camera.Config;

public sealed class ConfigSetTests : CameraTest
{
    /// <summary>
    /// The number is the parameter count of each set of the class. It is checked against the table,
    /// so a row lost from the table is noticed on its own account.
    /// </summary>
    public static TheoryData<string, int> Classes => new()
    {
        { "ThirdPersonConfig", 13 }, { "ThirdPersonConfigBIG", 13 }, { "CarConfig", 20 }, { "FlyConfig", 19 },
        { "CollisionConfig", 16 }, { "DeadConfig", 7 }, { "FPSConfig", 8 }, { "EmptyConfig", 1 },
        { "OrbitConfig", 16 }, { "LookAtConfig", 3 }, { "DebugConfig", 5 }, { "RPGConfig", 17 }, { "RTSConfig", 28 },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Built_in_sets_hold_the_tabled_values_in_order(string className, int parameterCount)
    {
        // Config is written with its namespace because the bare name would mean the enclosing
        // namespace Game.Tests.Camera.Config.
        var type = typeof(Game.Character.Config).Assembly.GetType("Game.Character." + className)!;
        var config = Make(type);
        var table = BuiltInConfigTable.Classes[className];

        Assert.Equal(table.Sets, config.Params.Keys);
        Assert.All(config.Params.Keys, set => Assert.Equal(0.25f, config.Transitions[set]));
        // Each set has a transition and there are no others, in the same order as the sets.
        Assert.Equal(config.Params.Keys, config.Transitions.Keys);
        foreach (var set in table.Sets)
        {
            var expected = BuiltInConfigTable.Rows(table, set);
            Assert.Equal(parameterCount, expected.Length);
            // Compares the parameters as text rows, so key, kind, values, bounds and order are
            // covered in one step.
            Assert.Equal(expected, config.Params[set].Select(kv => Describe(kv.Key, kv.Value)));
        }
        Assert.Equal("Default", config.GetCurrentMode());
        Assert.Equal(config.Params["Default"].Keys, config.currParams.Keys);
        Assert.Empty(Problems);

        // No two sets share a parameter object: editing one set leaves the others alone.
        var firstRange = config.Params["Default"].FirstOrDefault(kv => kv.Value is RangeParam);
        // The key is null when the set has no Range, as in EmptyConfig, which holds a single Bool.
        // With one set there is no second one to compare with.
        if (firstRange.Key != null && table.Sets.Length > 1)
        {
            config.SetFloat("Default", firstRange.Key, 123f);
            Assert.NotEqual(123f, config.GetFloat(table.Sets[1], firstRange.Key));
        }
    }

    /// <summary>
    /// Turns a parameter into a row of the form used in BuiltInConfigTable; the two must change
    /// together. An unknown kind throws, so a new parameter type needs an arm here.
    /// </summary>
    private static string Describe(string key, Game.Character.Config.Param p)
    {
        // Invariant formatting keeps the decimal point that the table uses, whatever the culture
        // of the machine.
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        return p switch
        {
            RangeParam r => $"{key} Range {F(r.value)} {F(r.min)} {F(r.max)}",
            BoolParam b => $"{key} Bool {(b.value ? "true" : "false")}",
            Vector3Param v => $"{key} Vector3 {F(v.value.X)} {F(v.value.Y)} {F(v.value.Z)}",
            Vector2Param v => $"{key} Vector2 {F(v.value.X)} {F(v.value.Y)}",
            StringParam s => $"{key} String {s.value}",
            SelectionParam s => $"{key} Selection {s.index} {string.Join(' ', s.value ?? Array.Empty<string>())}",
            _ => throw new InvalidOperationException(),
        };
    }

    /// <summary>Runs the blend step a second time each frame, as a camera mode's base frame step does.</summary>
    private sealed class ModeStep : Behaviour
    {
        /// <summary>
        /// Set after AddComponent has returned; as long as it is null, Update does nothing.
        /// </summary>
        public Game.Character.Config? Config;
        public override void Update() => Config?.Update();
    }

    /// <summary>
    /// With weight 0.625, FOV is 60 + 0.625 * (40 - 60) = 47.5 and FollowCoef is 1 - 0.625 = 0.375.
    /// With the extra step, five frames advance the clock by 5 * 2 * 0.025 = 0.25 seconds, the full
    /// transition.
    /// </summary>
    [Theory]
    [InlineData(false, 47.5f, 0.375f)] // 0.125 s into a 0.25 s blend: s(0.5) = 0.625
    [InlineData(true, 40f, 0f)]        // the mode's extra step doubles the pace: settled after 0.125 s
    public void Switching_eases_ranges_over_the_transition(bool withModeStep, float fov, float followCoef)
    {
        host.FrameDelta = 0.025f;
        var config = Make<ThirdPersonConfig>();
        if (withModeStep)
            config.SceneObject.AddComponent<ModeStep>().Config = config;
        Frames(2);

        Assert.True(config.SetCameraMode("Aim"));
        Frames(5);

        Assert.Equal(fov, config.GetFloat("FOV"), 3);
        Assert.Equal(followCoef, config.GetFloat("FollowCoef"), 3);
        // Distance is 2 in both sets, so the blend must not move it.
        Assert.Equal(2f, config.GetFloat("Distance"), 5);
    }

    [Fact]
    public void An_interrupted_blend_restarts_from_the_values_in_effect()
    {
        host.FrameDelta = 0.025f;
        var config = Make<ThirdPersonConfig>();
        var fractions = new List<float>();
        config.TransitCallback = (mode, t) => fractions.Add(t);
        var starts = new List<(string, string)>();
        config.TransitionStartCallback = (from, to) => starts.Add((from, to));

        config.SetCameraMode("Aim");
        Frames(5);
        Assert.Equal(47.5f, config.GetFloat("FOV"), 3);

        // Switches back halfway through the first blend, while FOV is at 47.5 and not yet at the
        // 40 of "Aim".
        Assert.True(config.SetCameraMode("Default"));
        Frames(5);
        // The new blend starts at 47.5, which gives 55.3125 here. Starting from the stored "Aim"
        // value of 40 would give 52.5.
        Assert.Equal(47.5f + 0.625f * (60f - 47.5f), config.GetFloat("FOV"), 3);
        Frames(10);
        Assert.Equal(60f, config.GetFloat("FOV"), 5);

        // The start callback names the set being left by its name, "Aim", although its values were
        // never fully reached.
        Assert.Equal(new[] { ("Default", "Aim"), ("Aim", "Default") }, starts);
        // The callback gets fractions strictly between 0 and 1, with no call for the end points.
        // After five of ten frames the elapsed fraction is 0.125 / 0.25 = 0.5, while the values
        // are already weighted by 0.625.
        Assert.All(fractions, t => Assert.InRange(t, 0.0001f, 0.9999f));
        Assert.Contains(fractions, t => MathF.Abs(t - 0.5f) < 0.01f);
    }

    [Fact]
    public void Flags_texts_and_selections_jump_to_the_new_set_at_once()
    {
        host.FrameDelta = 0.025f;
        var config = Make<CollisionConfig>();
        // The two built-in sets are equal, so "Transformer" is edited first to make the switch
        // visible.
        config.SetString("Transformer", "IgnoreCollisionTag", "Mech");
        config.SetSelection("Transformer", "CollisionAlgorithm", "Volumetric");
        config.SetFloat("Transformer", "MinDistance", 2.5f);

        config.SetCameraMode("Transformer");
        Frames(1);

        Assert.Equal("Mech", ((StringParam)config.currParams["IgnoreCollisionTag"]).value);
        Assert.Equal(2, ((SelectionParam)config.currParams["CollisionAlgorithm"]).index);
        Assert.Equal("Volumetric", config.GetSelection("CollisionAlgorithm"));
        float minDistance = config.GetFloat("MinDistance");
        // One frame is a tenth of the transition: the Range is still between 0.5 and 2.5, while
        // the text and the selection above have already changed.
        Assert.InRange(minDistance, 0.51f, 2.49f);
    }

    [Theory]
    [InlineData("Default")]
    [InlineData("NoSuchSet")]
    public void Switching_to_the_current_or_an_unknown_set_changes_nothing(string name)
    {
        var config = Make<ThirdPersonConfig>();
        Frames(3);
        // Recorded after some frames, so a refused switch that restarted the blend clock would be
        // noticed.
        float clock = config.transitionTime;
        int starts = 0;
        config.TransitionStartCallback = (_, _) => starts++;

        Assert.False(config.SetCameraMode(name));
        Assert.Equal("Default", config.GetCurrentMode());
        Assert.Equal(clock, config.transitionTime);
        Assert.Equal(0, starts);
    }

    [Fact]
    public void Accessors_answer_missing_keys_and_wrong_kinds_as_documented()
    {
        var config = Make<CollisionConfig>();

        // With a set name given, a missing set or key is answered with -1. Without one, GetFloat
        // and GetVector3 throw, while the text, selection, flag and minimum readers below return
        // null, false or -1.
        Assert.Equal(-1f, config.GetFloat("Default", "Nope"));
        Assert.Equal(-1f, config.GetFloat("NoSet", "MinDistance"));
        Assert.Throws<KeyNotFoundException>(() => config.GetFloat("Nope"));
        Assert.Throws<KeyNotFoundException>(() => config.GetVector3("Nope"));
        Assert.Null(config.GetString("Nope"));
        Assert.Null(config.GetSelection("Nope"));
        Assert.False(config.GetBool("Nope"));
        Assert.Equal(Vector2.Zero, config.GetVector2("Default", "Nope"));
        Assert.Equal(-1f, config.GetFloatMin("Nope"));
        Assert.Equal(0.5f, config.GetFloat("MinDistance"));
        Assert.Equal(10f, config.GetFloatMax("MinDistance"));
        Assert.Equal(new Vector2(0.5f, 1f), config.GetVector2("ConeRadius"));
        Assert.Equal("Player", config.GetString("IgnoreCollisionTag"));
        Assert.Equal("Simple", config.GetSelection("CollisionAlgorithm"));

        // Whatever the kind, a present key answers the Is- questions.
        Assert.True(config.IsFloat("IgnoreCollisionTag"));
        Assert.True(config.IsBool("MinDistance"));
        // A present key of another kind is not treated as missing: getters and setters throw on
        // the cast.
        Assert.Throws<InvalidCastException>(() => config.GetFloat("IgnoreCollisionTag"));
        Assert.Throws<InvalidCastException>(() => config.GetBool("Default", "MinDistance"));
        Assert.Throws<InvalidCastException>(() => config.SetString("Default", "MinDistance", "x"));

        // Setters of a missing set or key do nothing.
        config.SetFloat("NoSet", "MinDistance", 9f);
        config.SetVector2("Default", "Nope", Vector2.One);
        Assert.Equal(0.5f, config.GetFloat("Default", "MinDistance"));
        // A setter does not create the key it fails to find.
        Assert.False(config.Params["Default"].ContainsKey("Nope"));
    }

    [Fact]
    public void A_setter_on_the_current_set_shows_after_the_next_blend_step()
    {
        var config = Make<ThirdPersonConfig>();
        Frames(30);
        config.SetFloat("Default", "Distance", 7f);
        // The setter writes to the stored set, and GetFloat without a set name reads the blended
        // copy, which stays at 2 until a frame runs. The copy is refreshed even though the blend
        // ended long ago.
        Assert.Equal(2f, config.GetFloat("Distance"));
        Assert.Equal(7f, config.GetFloat("Default", "Distance"));
        Frames(1);
        Assert.Equal(7f, config.GetFloat("Distance"));

        config.SetVector3("Default", "TargetOffset", new Vector3(0f, 1f, 0f));
        // GetVector3Direct reads the stored set of the current mode, so it shows the change before
        // any frame has run, and GetVector3 does not.
        Assert.Equal(new Vector3(0f, 1f, 0f), config.GetVector3Direct("TargetOffset"));
        Assert.Equal(Vector3.Zero, config.GetVector3("TargetOffset"));
    }

    /// <summary>
    /// The comparison is case-sensitive. A text that matches no option ends at index 0, which is
    /// also the built-in index.
    /// </summary>
    [Theory]
    [InlineData("Spherical", 1)]
    [InlineData("Volumetric", 2)]
    [InlineData("spherical", 0)]
    [InlineData("Cone", 0)]
    public void SetSelection_by_text_takes_the_first_equal_option(string text, int expected)
    {
        var config = Make<CollisionConfig>();
        config.SetSelection("Default", "CollisionAlgorithm", text);
        Assert.Equal(expected, ((SelectionParam)config.Params["Default"]["CollisionAlgorithm"]).index);
    }

    [Fact]
    public void SetSelection_by_index_stores_it_unchecked_and_reading_it_fails()
    {
        var config = Make<CollisionConfig>();
        config.SetSelection("Default", "CollisionAlgorithm", 2);
        Assert.Equal("Volumetric", config.GetSelection("Default", "CollisionAlgorithm"));
        // The list has three options, so 5 is out of range. The setter accepts it and the error
        // comes with the read. No frame runs in between, so GetSelection without a set name sees
        // the stored set at once, unlike GetFloat.
        config.SetSelection("Default", "CollisionAlgorithm", 5);
        Assert.Throws<IndexOutOfRangeException>(() => config.GetSelection("CollisionAlgorithm"));
        Assert.Equal(new[] { "Simple", "Spherical", "Volumetric" }, ((SelectionParam)config.Params["Default"]["CollisionAlgorithm"]).value);
    }

    [Fact]
    public void AddMode_copies_Default_and_DeleteMode_removes_a_set()
    {
        var config = Make<CollisionConfig>();
        // Changed before AddMode, so that 1.5 in the new set shows a copy of the current "Default"
        // and not of the built-in 0.5.
        config.SetFloat("Default", "MinDistance", 1.5f);
        // Both assignments move the index away from 0, so the 0 read at the end shows that it was
        // reset in between.
        config.modeIndex = 1;
        config.ModeIndex = 3;

        config.AddMode("Tight");
        Assert.Equal(0.25f, config.Transitions["Tight"]);
        Assert.Equal(1.5f, config.GetFloat("Tight", "MinDistance"));
        Assert.Equal("Simple", config.GetSelection("Tight", "CollisionAlgorithm"));
        // Editing the copy must leave "Default" at 1.5, which means the parameters were copied and
        // not shared.
        config.SetFloat("Tight", "MinDistance", 3f);
        Assert.Equal(1.5f, config.GetFloat("Default", "MinDistance"));
        Assert.Throws<ArgumentException>(() => config.AddMode("Transformer"));

        config.DeleteMode("Tight");
        // Deleting a name that does not exist is allowed, while adding one that exists throws.
        config.DeleteMode("NotThere");
        Assert.False(config.Params.ContainsKey("Tight"));
        Assert.False(config.Transitions.ContainsKey("Tight"));
        Assert.Equal(0, config.ModeIndex);
        Assert.Equal(new[] { "Default", "Transformer" }, config.Params.Keys);
    }

    [Fact]
    public void A_zero_transition_applies_at_once_even_in_a_paused_frame()
    {
        var config = Make<ThirdPersonConfig>();
        config.Transitions["Aim"] = 0f;
        // With the time scale at 0 no blend time passes, so FOV can reach 40 just because a zero
        // transition counts as complete, with fraction 1. One frame is still needed to apply it.
        Time.TimeScale = 0f;
        config.SetCameraMode("Aim");
        Frames(1);
        Assert.Equal(40f, config.GetFloat("FOV"));
        Assert.Equal(1f, config.GetTransitionTime("Aim"));
    }

    [Fact]
    public void Without_a_transition_time_the_blend_fraction_is_a_missing_key()
    {
        var config = Make<ThirdPersonConfig>();
        // An unknown set has no transition entry to divide by. A known one reads 0 here, as no
        // frame has run since the configuration was made.
        Assert.Throws<KeyNotFoundException>(() => config.GetTransitionTime("NoSuchSet"));
        Assert.Equal(0f, config.GetTransitionTime("Aim"));
    }

    [Fact]
    public void Blend_copies_keep_their_own_objects()
    {
        var config = Make<ThirdPersonConfig>();
        // The stored set, the current values and the blend's start values must be three separate
        // objects; if two were one, writing a blend step would change the set or the start point
        // it is computed from.
        Assert.NotSame(config.Params["Default"]["FOV"], config.currParams["FOV"]);
        Assert.NotSame(config.currParams["FOV"], config.oldParams["FOV"]);
        Assert.Equal(new Vector2(10f, 10f), config.WindowPos);
        Assert.Equal(new Vector2(400f, 800f), config.WindowSize);
        config.EnableLiveGUI(true);
        Assert.True(config.enableLiveGUI);
        Assert.Equal("Config/", config.ResourceDirRel);
        Assert.EndsWith("/Prefabs/Managers/GameCamera/Resources/Config/ThirdPersonConfig.json", config.DefaultConfigPath);
    }
}
