/*
 * Tests the water sensors at two levels: how trigger volumes are counted into InWater and a
 * surface height, and how CharacterWaterSensor turns depth into calls of Drowning. Some tests call
 * the trigger methods and FixedUpdate directly to fix the exact order and number of steps, others
 * move a body and leave it to the engine. After a direct enter or exit, CheckSurface has to run
 * before InWater is read.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Player.Sensors;

/// <summary>The water sensors: how volumes are counted, and when a lying body drowns.</summary>
public class WaterSensorTests : EngineTest
{
    private const int WaterLayer = 4;

    /// <summary>
    /// Deriving from the sensor opens its inherited counter to the tests without changing how it
    /// counts.
    /// </summary>
    private sealed class CountingWaterSensor : WaterSensor
    {
        public int Count => waterTriggersCount;
    }

    /// <summary>Records what the sensor asks of the body it watches.</summary>
    private sealed class DrowningRecorder : HitEntity
    {
        public readonly List<(float Height, float Mult)> Calls = new();

        /// <summary>
        /// Replaces the damage with a record, so the number of drownings and their arguments can be
        /// checked.
        /// </summary>
        public override void Drowning(float waterHeight, float drowningDamageCounter) => Calls.Add((waterHeight, drowningDamageCounter));
    }

    /// <summary>
    /// The object stands at the surface and the box, 4 high, is centred 2 below it, so the top face
    /// lies at the surface. A surface of -1.2 gives water from -5.2 to -1.2.
    /// </summary>
    private static Collider Volume(string name, float surface, int layer = WaterLayer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(0f, surface, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -2f, 0f);
        box.Size = new Vector3(10f, 4f, 10f);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// Entering the same volume twice counts once. Leaving does not restore an earlier height:
    /// after "+A +B -B" only A is left, yet the height stays at B's -3. Leaving a volume that was
    /// never entered keeps 0 and the unset height of -1000.
    /// </summary>
    public static TheoryData<string, int[], float> Scripts => new()
    {
        // '+' enters and '-' leaves the named volume; counts after each move, then the water height.
        { "+A +A -A -A", new[] { 1, 1, 0, 0 }, -1.2f },
        { "+A +B -B", new[] { 1, 2, 1 }, -3f },
        { "+A -A +A", new[] { 1, 0, 1 }, -1.2f },
        { "-A", new[] { 0 }, -1000f },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Each_volume_counts_once_until_left_and_the_count_never_goes_below_zero(string script, int[] counts, float height)
    {
        var volumes = new Dictionary<char, Collider> { ['A'] = Volume("A", -1.2f), ['B'] = Volume("B", -3f) };
        var sensor = new SceneObject("Sensor").AddComponent<CountingWaterSensor>();
        var moves = script.Split(' ');
        for (int i = 0; i < moves.Length; i++)
        {
            // The second character of a move names the volume, the first tells entering from
            // leaving.
            var volume = volumes[moves[i][1]];
            if (moves[i][0] == '+') sensor.OnTriggerEnter(volume);
            else sensor.OnTriggerExit(volume);
            sensor.CheckSurface();
            Assert.Equal(counts[i], sensor.Count);
            Assert.Equal(counts[i] > 0, sensor.InWater);
        }
        Assert.Equal(height, sensor.CurrWaterSurfaceHeight, 3);
    }

    [Fact]
    public void Only_water_layer_volumes_count_and_a_reset_forgets_them_all()
    {
        var sensor = new SceneObject("Sensor").AddComponent<CountingWaterSensor>();
        // A volume on another layer must leave the height alone too, hence its distinct surface of
        // 5.
        sensor.OnTriggerEnter(Volume("Dry", 5f, layer: 0));
        Assert.Equal(0, sensor.Count);
        Assert.Equal(-1000f, sensor.CurrWaterSurfaceHeight);

        var sea = Volume("Sea", -1.2f);
        sensor.OnTriggerEnter(sea);
        sensor.CheckSurface();
        Assert.True(sensor.InWater);
        // The sea was never left, so it is the reset alone that clears the count, the flag and the
        // height.
        sensor.Reset();
        Assert.Equal((0, false, -1000f), (sensor.Count, sensor.InWater, sensor.CurrWaterSurfaceHeight));
        // The volume is forgotten too: entering it again counts.
        sensor.OnTriggerEnter(sea);
        Assert.Equal(1, sensor.Count);
    }

    [Fact]
    public void A_body_walking_into_the_sea_is_counted_by_the_engine_triggers()
    {
        Volume("Sea", -1.2f);
        var body = new SceneObject("Body");
        // The volume reaches 5 units from the origin, so a body at 20 is well clear of it.
        body.Transform.Position = new Vector3(20f, 0f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        var sensor = body.AddComponent<CountingWaterSensor>();
        Frames(3);
        Assert.False(sensor.InWater);

        // With a radius of 0.3 the sphere spans -1.3 to -0.7 and so dips just below the surface at
        // -1.2.
        body.Transform.Position = new Vector3(0f, -1f, 0f);
        Frames(3);
        Assert.True(sensor.InWater);
        Assert.Equal(-1.2f, sensor.CurrWaterSurfaceHeight, 3);

        body.Transform.Position = new Vector3(20f, 0f, 0f);
        Frames(3);
        Assert.Equal((0, false), (sensor.Count, sensor.InWater));
    }

    [Fact]
    public void A_body_switched_off_in_the_sea_is_out_of_it_when_it_comes_back_on_land()
    {
        Volume("Sea", -1.2f);
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0f, -1f, 0f);
        body.AddComponent<Rigidbody>().UseGravity = false;
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        var sensor = body.AddComponent<CountingWaterSensor>();
        Frames(3);
        Assert.True(sensor.InWater);

        // The body is moved while switched off, so it never leaves the volume as an active body;
        // the sensor must still not keep the old count.
        body.SetActive(false);
        Frames(2);
        body.Transform.Position = new Vector3(20f, 0f, 0f);
        body.SetActive(true);
        Frames(3);
        Assert.Equal((0, false), (sensor.Count, sensor.InWater));
    }

    /// <summary>
    /// The limit is 1.6 and counts as deep enough, while 1.5 does not. One second holds four
    /// intervals of 0.25 s, and greater depth does not make them shorter. A depth of -1 puts the
    /// body above the surface.
    /// </summary>
    public static TheoryData<float, int> Depths => new()
    {
        // how far the body lies under the surface → drownings in one second (every 0.25 s)
        { 1.6f, 4 },
        { 3f, 4 },
        { 1.5f, 0 },
        { -1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Depths))]
    public void A_body_at_drowning_depth_drowns_four_times_a_second_and_a_shallower_one_leaves_the_water(float depth, int drownings)
    {
        const float surface = -1.2f;
        var water = Volume("Sea", surface);
        var body = new SceneObject("Ragdoll");
        body.Transform.Position = new Vector3(0f, surface - depth, 0f);
        var entity = body.AddComponent<DrowningRecorder>();
        // Set beforehand, so a shallow body must have it cleared by the sensor and a drowning one
        // must keep it.
        entity.IsInWater = true;
        var sensor = new SceneObject("Sensor").AddComponent<CharacterWaterSensor>();
        // Passing false keeps the local position, so the sensor sits right at the body and shares
        // its depth.
        sensor.Transform.SetParent(body.Transform, false);
        sensor.Init(entity);
        sensor.OnTriggerEnter(water);

        // Fifty direct calls make up the one second, with no engine frames adding steps of their
        // own.
        for (int i = 0; i < 50; i++) sensor.FixedUpdate();

        Assert.Equal(drownings, entity.Calls.Count);
        // The reported height is the drowning level, not the surface: -1.2 - 1.6 = -2.8. In the
        // shallow cases the list is empty and this check passes by itself.
        Assert.All(entity.Calls, c => Assert.Equal((surface - 1.6f, 1f), (c.Height, c.Mult)));
        Assert.Equal(drownings > 0, entity.IsInWater);
    }

    [Fact]
    public void A_sensor_that_never_saw_water_lets_no_body_drown()
    {
        var body = new SceneObject("Ragdoll");
        // Far below any surface used here, yet above the -1000 that a sensor holds before it meets
        // water.
        body.Transform.Position = new Vector3(0f, -500f, 0f);
        var entity = body.AddComponent<DrowningRecorder>();
        var sensor = body.AddComponent<CharacterWaterSensor>();
        sensor.Init(entity);
        for (int i = 0; i < 50; i++) sensor.FixedUpdate();
        Assert.Empty(entity.Calls);
    }

    [Fact]
    public void The_hero_s_sensor_forgets_the_water_when_the_hero_is_brought_back()
    {
        var sensor = new SceneObject("HeroSensor").AddComponent<PlayerSurfaceSensor>();
        sensor.OnTriggerEnter(Volume("Sea", -1.2f));
        sensor.CheckSurface();
        Assert.True(sensor.InWater);
        // The argument of 12 does not become the water height; the sensor goes back to its unset
        // -1000.
        sensor.OnResurrect(12f);
        Assert.Equal((false, -1000f), (sensor.InWater, sensor.CurrWaterSurfaceHeight));
    }
}
