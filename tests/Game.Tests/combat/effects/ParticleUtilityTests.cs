/*
 * Covers three small effect helpers: a timed switch-off, particles that run on unscaled time, and
 * a texture offset driven by movement. Each test builds its own objects and steps frames by hand,
 * so the expected values follow from frame length and distance.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Combat.Effects;

public sealed class ParticleUtilityTests : EngineTest
{
    [Fact]
    public void An_object_switches_itself_off_its_delay_after_each_time_it_is_switched_on()
    {
        host.FrameDelta = 0.1f;
        var so = new SceneObject("Flash");
        // Switched off before the component is added, so the SetActive(true) below is what starts
        // the delay. Three frames make 0.3 s, short of 0.35; the fourth makes 0.4 and passes it.
        so.SetActive(false);
        so.AddComponent<DelayedDisableObject>().Delay = 0.35f;
        so.SetActive(true);

        Frames(3);
        Assert.True(so.ActiveSelf);
        Frames(1);
        Assert.False(so.ActiveSelf);

        so.SetActive(true);
        Frames(3);
        Assert.True(so.ActiveSelf);
    }

    [Fact]
    public void A_pause_screen_effect_keeps_moving_while_the_game_is_paused_and_only_then()
    {
        host.FrameDelta = 0.1f;
        var so = new SceneObject("Sparkle");
        var ps = so.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.StartLifetime = 10f;
        so.AddComponent<UnscaledTimeParticle>();
        Frames(1);
        float running = ps.Time;

        Time.TimeScale = 0f;
        Frames(5);
        float paused = ps.Time;
        Time.TimeScale = 1f;

        // Five paused frames of 0.1 s must still add 0.5 s to the particle clock.
        Assert.Equal(running + 0.5f, paused, 2);
    }

    [Fact]
    public void A_trail_texture_scrolls_by_the_distance_moved_times_its_tiling_and_wraps()
    {
        var mover = new SceneObject("Mover");
        var trailObject = new SceneObject("Trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        var material = new Material("Trail");
        material.SetTextureScale(Material.MainTextureName, new Vector2(0.25f, 1f));
        trail.SharedMaterial = material;
        var scroll = new SceneObject("Scroll").AddComponent<MoveToTrailUV>();
        scroll.m_moveObject = mover.Transform;
        scroll.m_materialData[0].m_trailRenderer = trail;
        // A frame at rest before the move, so the 2 units are counted from the origin.
        Frames(1);

        mover.Transform.Position = new Vector3(2f, 0f, 0f);
        Frames(1);
        // 2 units times the tiling of 0.25 gives 0.5.
        Assert.Equal(0.5f, material.GetFloat("_MoveToMaterialUV"), 4);
        mover.Transform.Position = new Vector3(2f, 0f, 4.4f);
        Frames(1);

        // 0.5 + 1.1 = 1.6, wrapped to 0.6.
        Assert.Equal(0.6f, material.GetFloat("_MoveToMaterialUV"), 4);
        Assert.Equal(0.6f, scroll.m_materialData[0].m_move, 4);
    }
}
