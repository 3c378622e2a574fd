/*
 * Checks SurfaceSensor by laying thin box colliders at chosen heights, running a few frames and
 * reading the flags and heights it reports. Ground is a solid box on layer 0 and water a trigger
 * on layer 4, and that difference decides which pair of results a slab feeds.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Player.Sensors;

/// <summary>The ground sensor's ray: what it finds below, and at which heights.</summary>
public class SurfaceSensorTests : EngineTest
{
    private const int WaterLayer = 4;

    /// <summary>
    /// The box is 0.1 thick and centred 0.05 below the given height, so its upper face lies exactly
    /// at top.
    /// </summary>
    private static void Slab(float top, int layer = 0, bool trigger = false)
    {
        var slab = new SceneObject("Slab" + top) { Layer = layer };
        slab.Transform.Position = new Vector3(0f, top - 0.05f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 0.1f, 4f);
        box.IsTrigger = trigger;
    }

    /// <summary>
    /// The sensor stands at height 1, so a ray of 3 units ends at -2: ground at -2 is just reached,
    /// ground at -5 is not. The second and third rows hold the same tops in opposite order, so
    /// height decides and not the order of creation. A height of -1000 means nothing was found.
    /// </summary>
    public static TheoryData<float[], float?, bool, float, bool, float> Surfaces => new()
    {
        // ground tops, water top → above ground, ground height, above water, water height
        { new[] { 0f }, null, true, 0f, false, -1000f },
        { new[] { -1f, 0.5f }, null, true, 0.5f, false, -1000f },
        { new[] { 0.5f, -1f }, null, true, 0.5f, false, -1000f },
        { Array.Empty<float>(), -0.5f, false, -1000f, true, -0.5f },
        { new[] { -2f }, -0.5f, true, -2f, true, -0.5f },
        // Beyond the ray's 3 units nothing counts, and the heights stay what they were.
        { new[] { -5f }, null, false, -1000f, false, -1000f },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void The_ray_finds_the_highest_ground_and_the_water_surface_below(float[] grounds, float? water, bool aboveGround, float groundHeight, bool aboveWater, float waterHeight)
    {
        foreach (var top in grounds) Slab(top);
        if (water is { } w) Slab(w, WaterLayer, trigger: true);
        var sensor = new SceneObject("Sensor").AddComponent<SurfaceSensor>();
        sensor.Transform.Position = new Vector3(0f, 1f, 0f);
        Frames(3);

        Assert.Equal(aboveGround, sensor.AboveGround);
        Assert.Equal(groundHeight, sensor.CurrGroundSurfaceHeight, 3);
        Assert.Equal(aboveWater, sensor.AboveWater);
        Assert.Equal(waterHeight, sensor.CurrWaterSurfaceHeight, 3);
        Assert.False(sensor.InWater);
    }

    [Fact]
    public void In_water_the_surface_below_is_not_above_water_and_the_volume_keeps_the_height()
    {
        Slab(-1.8f);
        Slab(-0.5f, WaterLayer, trigger: true);
        var volume = new SceneObject("Sea") { Layer = WaterLayer };
        // Fifty units aside, the volume is out of the ray's way; the sensor learns of it only
        // through the direct OnTriggerEnter call.
        volume.Transform.Position = new Vector3(50f, -1.2f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var sensor = new SceneObject("Sensor").AddComponent<SurfaceSensor>();
        sensor.Transform.Position = new Vector3(0f, 1f, 0f);
        sensor.OnTriggerEnter(box);
        Frames(3);

        Assert.True(sensor.InWater);
        Assert.False(sensor.AboveWater);
        // The height is that of the entered volume, -1.2, although the ray crosses a water slab at
        // -0.5. Ground is still measured as usual.
        Assert.Equal(-1.2f, sensor.CurrWaterSurfaceHeight, 3);
        Assert.True(sensor.AboveGround);
        Assert.Equal(-1.8f, sensor.CurrGroundSurfaceHeight, 3);
    }
}
