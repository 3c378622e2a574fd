/*
 * Tries two physics helpers in small scenes built from boxes. The first tests send a ball along
 * +x, by speed or by setting its position, at a thin wall or trigger, and check whether
 * DontGoThroughThings brings it back, lets it go or reports the trigger. The later ones call
 * OnTriggerEnter of DontGoTrowBuilding by hand, without running frames, and check where the hero
 * is put. Those rely on HeroInBuilding replacing the random source, which fixes where the ground
 * is probed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Guards;

/// <summary>The anti-tunnelling guard of a fast body, and the drop out of a building.</summary>
public class PhysicsGuardTests : EngineTest
{
    /// <summary>
    /// The ball starts at x = 0, so 2 * WallX = 10 lies as far beyond the wall as the start lies
    /// before it.
    /// </summary>
    private const float WallX = 5f;

    /// <summary>Counts the trigger entries its object is told of, and who entered.</summary>
    private sealed class TriggerRecorder : Behaviour
    {
        /// <summary>
        /// Holds one item per entry, so a collider that enters twice appears twice.
        /// </summary>
        public readonly List<Collider> Entered = new();

        public override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    /// <summary>Rolls the random steps of the drop: every step 7, every angle 0 (straight along +x).</summary>
    private sealed class FixedRolls : IRandomSource
    {
        public double NextDouble() => 0.0;

        /// <summary>
        /// The range is ignored. With the angle at 0 the probes fall at x = 7, 14 and so on, which
        /// is why the slabs below stand there.
        /// </summary>
        public int Next(int minInclusive, int maxExclusive) => 7;
    }

    /// <summary>
    /// Only 0.1 thick along x, so a fast ball can be on one side at one step and past it at the
    /// next; 10 in the other axes keeps the ball from missing it.
    /// </summary>
    private static SceneObject Wall(bool trigger = false, int layer = 0)
    {
        var wall = new SceneObject(trigger ? "Gate" : "Wall") { Layer = layer };
        wall.Transform.Position = new Vector3(WallX, 0f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 10f, 10f);
        box.IsTrigger = trigger;
        return wall;
    }

    /// <summary>A small weightless ball flying along +x at <paramref name="speed"/>, guarded or not.</summary>
    private (Rigidbody Body, DontGoThroughThings? Guard, AnimationController? Controller) Ball(float speed, bool guard = true, bool withController = false)
    {
        var ball = new SceneObject("Ball");
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        var controller = withController ? ball.AddComponent<AnimationController>() : null;
        var g = guard ? ball.AddComponent<DontGoThroughThings>() : null;
        // One frame passes with the ball at rest at the origin, so its components have started
        // before it gets its speed.
        Frames(1);
        rb.Velocity = new Vector3(speed, 0f, 0f);
        return (rb, g, controller);
    }

    [Fact]
    public void A_fast_body_stops_before_a_thin_wall_with_little_speed_and_an_unguarded_one_passes()
    {
        Wall();
        var loose = Ball(40f, guard: false);
        Frames(30);
        Assert.True(loose.Body.Position.X > WallX, "without the guard the ball should pass the thin wall");
        // Both balls start from the same place, so the first is switched off to keep it out of the
        // second run.
        loose.Body.SceneObject.SetActive(false);

        var guarded = Ball(40f);
        Frames(30);
        Assert.True(guarded.Body.Position.X < WallX, $"the guarded ball went to {guarded.Body.Position.X}");
        // Being held before the wall is not enough: of the 40 it came with, at most 5 may be left.
        // The small margin allows for float error.
        Assert.True(guarded.Body.Velocity.Length() <= 5f + 1e-3f, $"it kept {guarded.Body.Velocity.Length()}");
    }

    [Fact]
    public void A_grounded_body_is_never_corrected_however_fast()
    {
        Wall();
        var (body, _, controller) = Ball(40f, withController: true);
        for (int i = 0; i < 30; i++)
        {
            // Set again before every frame, so the body counts as grounded going into each one
            // whatever the controller did to the flag meanwhile.
            controller!.AnimOnGround = true;
            Frames(1);
        }
        Assert.True(body.Position.X > WallX);
    }

    [Fact]
    public void After_a_gap_longer_than_the_limit_the_first_move_is_taken_as_a_teleport()
    {
        Wall();
        // With no speed and no gravity the ball moves only when its position is set, so each jump
        // is the test's own.
        var (body, guard, _) = Ball(0f);
        // Within the limit a jump through the wall is traced and undone.
        body.Position = new Vector3(2 * WallX, 0f, 0f);
        Frames(2);
        Assert.True(body.Position.X < WallX, $"the traced jump ended at {body.Position.X}");

        guard!.Enabled = false;
        // These frames outlast the guard's limit while it is off. The jump made next is then
        // accepted as it is, and the ball stays at x = 10 instead of being pulled back through the
        // wall.
        Frames(20);
        body.Position = new Vector3(2 * WallX, 0f, 0f);
        guard.Enabled = true;
        Frames(5);
        Assert.Equal(2 * WallX, body.Position.X, 3);
    }

    [Fact]
    public void A_trigger_crossed_within_one_step_is_told_it_was_entered_by_the_guarded_body()
    {
        var gate = Wall(trigger: true).AddComponent<TriggerRecorder>();
        // Fast enough to cross the thin gate between two steps. Assert.Single below also rules out
        // a second report of the same crossing.
        var (body, _, _) = Ball(100f);
        Frames(10);
        Assert.True(body.Position.X > WallX, "a trigger does not stop the body");
        var entered = Assert.Single(gate.Entered);
        Assert.Same(body.SceneObject.GetComponent<Collider>(), entered);
    }

    [Fact]
    public void Telling_a_crossed_trigger_makes_nothing_for_the_collector_and_reaches_disabled_behaviours_too()
    {
        var gateObject = Wall(trigger: true);
        var gate = gateObject.AddComponent<TriggerRecorder>();
        var sleeping = gateObject.AddComponent<TriggerRecorder>();
        sleeping.Enabled = false;
        var (body, _, _) = Ball(0f);
        // Jumped to and fro across the gate every step: each step's trace crosses it once.
        bool far = false;
        void Hop()
        {
            // Flipping the side each time puts the gate between the old and new positions on every
            // call, so Hop can be repeated any number of times.
            far = !far;
            body.Position = new Vector3(far ? 2 * WallX : 0f, 0f, 0f);
            Frames(1);
        }
        Hop();
        int before = gate.Entered.Count;
        Hop();
        Assert.True(gate.Entered.Count > before, "the hop should cross the gate");
        // Both recorders sit on the same object, so equal counts mean the disabled one was told of
        // each entry as well.
        Assert.Equal(gate.Entered.Count, sleeping.Entered.Count);
        // The recorders' lists are made roomy first, so only the guard's own work is counted.
        gate.Entered.Capacity = sleeping.Entered.Capacity = 4096;
        Assert.Equal(0, Allocations.Least(Hop, 10));
    }

    /// <summary>
    /// Takes the centre and the full size, so the top is at centre.Y + size.Y / 2. The expected
    /// landing heights are that top plus 1.
    /// </summary>
    private static SceneObject Slab(string name, Vector3 centre, Vector3 size, int layer)
    {
        var slab = new SceneObject(name) { Layer = layer };
        slab.Transform.Position = centre;
        slab.AddComponent<BoxCollider>().Size = size;
        return slab;
    }

    /// <summary>
    /// The hero stands at the origin, inside the trigger box. The tag is a parameter so that a test
    /// can put in someone who is not the hero.
    /// </summary>
    private (SceneObject Hero, DontGoTrowBuilding Trigger) HeroInBuilding(string tag = "Player")
    {
        var building = new SceneObject("Inside") { Layer = 2 };
        var box = building.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var trigger = building.AddComponent<DontGoTrowBuilding>();
        var hero = new SceneObject("Hero") { Tag = tag };
        hero.AddComponent<CapsuleCollider>();
        Rand.Source = new FixedRolls();
        return (hero, trigger);
    }

    [Fact]
    public void The_drop_puts_the_hero_one_above_the_first_walkable_ground_the_probes_find()
    {
        // A roof 7 along, street 14 along: the walk passes the roof and stops on the street.
        Slab("Roof", new Vector3(7f, 5f, 0f), new Vector3(4f, 2f, 4f), LayerKeys.BuildingLayer);
        Slab("Street", new Vector3(14f, -0.5f, 0f), new Vector3(4f, 1f, 4f), DontGoTrowBuilding.GroundLayer);
        var (hero, trigger) = HeroInBuilding();
        trigger.OnTriggerEnter(hero.GetComponent<Collider>()!);
        // The street's top is -0.5 + 0.5 = 0, so the hero stands at 1. Landing on the roof would
        // have given x = 7 and y = 7.
        Assert.Equal(new Vector3(14f, 1f, 0f), hero.Transform.Position);
    }

    [Fact]
    public void A_probe_that_starts_inside_a_tall_building_does_not_drop_the_hero_on_the_floor_within_it()
    {
        // The ground runs from x = -5 to 25, under the tower too. The tower fills x 4 to 10 up to
        // y = 30, so a drop at x = 7 would end on the ground inside it; the next probe, at 14, is
        // in the open.
        Slab("Ground", new Vector3(10f, -0.5f, 0f), new Vector3(30f, 1f, 4f), DontGoTrowBuilding.GroundLayer);
        Slab("Tower", new Vector3(7f, 15f, 0f), new Vector3(6f, 30f, 4f), LayerKeys.BuildingLayer);
        var (hero, trigger) = HeroInBuilding();
        trigger.OnTriggerEnter(hero.GetComponent<Collider>()!);
        Assert.Equal(new Vector3(14f, 1f, 0f), hero.Transform.Position);
    }

    [Fact]
    public void Without_walkable_ground_the_hero_lands_on_the_last_thing_met_and_with_nothing_it_stays()
    {
        Slab("Roof", new Vector3(14f, 5f, 0f), new Vector3(4f, 2f, 4f), LayerKeys.BuildingLayer);
        var (hero, trigger) = HeroInBuilding();
        trigger.OnTriggerEnter(hero.GetComponent<Collider>()!);
        // The roof's top is 5 + 1 = 6, so the hero is put at 7.
        Assert.Equal(new Vector3(14f, 7f, 0f), hero.Transform.Position);

        // With the roof inactive the probes meet nothing, and the hero must stay where it was just
        // put back.
        foreach (var roof in EngineObject.FindObjectsOfType<BoxCollider>()) if (roof.SceneObject.Name == "Roof") roof.SceneObject.SetActive(false);
        hero.Transform.Position = Vector3.Zero;
        trigger.OnTriggerEnter(hero.GetComponent<Collider>()!);
        Assert.Equal(Vector3.Zero, hero.Transform.Position);
    }

    [Fact]
    public void Only_the_hero_is_dropped()
    {
        // This street lies under the very first probe, so only the missing tag can keep the body
        // at the origin.
        Slab("Street", new Vector3(7f, -0.5f, 0f), new Vector3(4f, 1f, 4f), DontGoTrowBuilding.GroundLayer);
        var (someone, trigger) = HeroInBuilding(tag: "Untagged");
        trigger.OnTriggerEnter(someone.GetComponent<Collider>()!);
        Assert.Equal(Vector3.Zero, someone.Transform.Position);
    }
}
