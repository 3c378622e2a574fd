/*
 * Checks the distance CameraCollision allows the camera, the share of the way to the look-at point
 * it grants, and how it classes what it hits. Most tests put boxes in the BoxWorld, pick an
 * algorithm and call ProcessCollision directly through Process, so the results do not depend on
 * camera smoothing. The Collision property builds the rig on first use, and settings are changed
 * in the "Default" set of its configuration. The last test instead runs the whole rig over time to
 * see the on-foot mode follow these distances.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Modes2;

namespace Game.Tests.Camera.Collision;

/// <summary>
/// The view tests on small fixtures. The look-at point and the head stand at the origin and 1.6
/// up, the camera looks along +z, so "behind" is −z.
/// </summary>
public class CameraCollisionTests : CameraRigTest
{
    private static readonly Vector3 Head = new(0f, 1.6f, 0f);
    private static readonly Vector3 Forward = Vector3.UnitZ;

    private CameraCollision Collision
    {
        get
        {
            // The body stands at z 10, away from the fixtures around the origin, so the rig's own
            // view does not mix with the direct calls. A test that needs the body elsewhere calls
            // BuildRig first.
            if (manager == null)
            {
                BuildRig(new Vector3(0f, 0f, 10f));
                Frames(1);
            }
            return CameraCollision.Instance!;
        }
    }

    private void UseAlgorithm(string name) => Collision.config.SetSelection("Default", "CollisionAlgorithm", name);

    /// <summary>
    /// Returns the allowed camera distance; target is the fraction of the way from the head to the
    /// look-at point, 1 when nothing is in between.
    /// </summary>
    private float Process(Vector3 lookAt, float distance, out float target)
    {
        Collision.ProcessCollision(lookAt, Head, Forward, distance, out target, out float allowed);
        return allowed;
    }

    [Theory]
    [InlineData("Simple", 0.9f)]     // wall face 1.4 behind, less the 0.5 tolerance
    [InlineData("Spherical", 0.9f)]  // a 0.1 sphere from 0.1 in front meets the face 1.4 along, less 0.5
    public void A_wall_behind_the_look_at_point_brings_the_camera_in_front_of_it(string algorithm, float expected)
    {
        UseAlgorithm(algorithm);
        world.Add("Wall", new Vector3(0f, 1.6f, -1.5f), new Vector3(4f, 4f, 0.2f));
        Assert.Equal(expected, Process(Head, 4f, out float target), 3);
        Assert.Equal(1f, target);
    }

    [Fact]
    public void The_cone_of_rays_catches_a_thin_pole_beside_the_view_line_that_one_ray_misses()
    {
        // The pole spans x −1.4 to −1.1, so the single ray along x 0 passes it and keeps the full
        // 4.
        world.Add("Pole", new Vector3(-1.25f, 1.6f, -2f), new Vector3(0.3f, 6f, 0.3f));
        UseAlgorithm("Simple");
        Assert.Equal(4f, Process(Head, 4f, out _));
        UseAlgorithm("Volumetric");
        float allowed = Process(Head, 4f, out _);
        // Only a range is checked: the cone must shorten the view clearly, but not below the 0.5
        // minimum.
        Assert.InRange(allowed, 0.5f, 2f);
    }

    [Theory]
    [InlineData(3f, 3)]
    [InlineData(3.5f, 4)]
    [InlineData(4.25f, 5)]
    public void A_fractional_cone_segment_count_adds_a_ray_and_spaces_the_rays_by_the_value(float segments, int aimed)
    {
        var collision = Collision;
        collision.config.SetFloat("Default", "ConeSegments", segments);
        Frames(30); // past the start-up blend, so the count is the value itself
        Assert.Equal(segments, collision.config.GetFloat("ConeSegments"));
        collision.volumetricCollision.Process(Head, Forward, 4f);

        var rays = collision.volumetricCollision.rays;
        // Forward cross up is −x here, so the first ray starts 0.5 to the −x side of the head and
        // the others are turned from there about the view line.
        var side = Vector3.Cross(Forward, Vector3.UnitY);
        for (int i = 0; i < VolumetricCollision.maxRays; i++)
        {
            // Slots past the aimed rays must stay at zero, so that no stale ray is left in the
            // fixed-size array.
            if (i >= aimed)
            {
                Assert.Equal(Vector3.Zero, rays[i].Origin);
                continue;
            }
            // The angle is divided by the fractional value, not by the ray count. With 3.5
            // segments the four rays stand at about 0, 103, 206 and 309 degrees, leaving a
            // narrower last gap of about 51.
            var expected = Head + Vector3.Transform(side * 0.5f, Mathx.AngleAxis(i / segments * 360f, Forward));
            Assert.True(Vector3.Distance(expected, rays[i].Origin) < 1e-4f, $"ray {i} starts at {rays[i].Origin}, not {expected}");
        }
    }

    [Theory]
    [InlineData("Simple")]
    [InlineData("Spherical")]
    [InlineData("Volumetric")]
    public void Results_stay_between_the_minimum_and_the_wanted_distance(string algorithm)
    {
        UseAlgorithm(algorithm);
        // The near face is 0.25 behind the head, so taking off the 0.5 tolerance would give −0.25;
        // the minimum of 0.5 holds instead.
        world.Add("Close wall", new Vector3(0f, 1.6f, -0.3f), new Vector3(6f, 6f, 0.1f));
        Assert.Equal(0.5f, Process(Head, 4f, out _), 3);
        // A wanted distance below the minimum is kept as it is.
        Assert.Equal(0.3f, Process(Head, 0.3f, out _), 3);
        Assert.Equal(0f, Process(Head, 0f, out _), 3);
    }

    [Fact]
    public void A_see_through_wall_fades_and_does_not_shorten_but_a_solid_wall_behind_it_does()
    {
        UseAlgorithm("Simple");
        var glass = world.Add("Glass", new Vector3(0f, 1.6f, -1.5f), new Vector3(4f, 4f, 0.2f));
        glass.AddComponent<TransparentCollision>();
        Assert.Equal(4f, Process(Head, 4f, out _), 3);
        Assert.True(TransparencyManager.Instance.objects.Count == 1);

        // The solid face is 3.0 behind the head, and less the 0.5 tolerance that leaves 2.5. The
        // glass in front of it must not hide it from the test.
        world.Add("Wall", new Vector3(0f, 1.6f, -3.1f), new Vector3(4f, 4f, 0.2f));
        Assert.Equal(2.5f, Process(Head, 4f, out _), 3);
    }

    [Fact]
    public void With_collision_off_the_wanted_distance_holds_and_the_near_plane_still_switches()
    {
        world.Add("Wall", new Vector3(0f, 1.6f, -1.5f), new Vector3(4f, 4f, 0.2f));
        Collision.Enable(false);
        // The wall would allow only 0.9, so getting 1.5 back shows that it is ignored.
        Assert.Equal(1.5f, Process(Head, 1.5f, out float target));
        Assert.Equal(1f, target);
        Assert.Equal(CameraCollision.LowDistanceNearClipPlanes, Cam.NearClipPlane);
        // At a distance of 3 the near plane returns to its standard value, so the switch works in
        // both directions.
        Process(Head, 3f, out _);
        Assert.Equal(Collision.standartNeapClipPlane, Cam.NearClipPlane);
    }

    [Fact]
    public void A_ceiling_between_head_and_look_at_point_pulls_the_look_at_point_toward_the_head()
    {
        world.Add("Ceiling", new Vector3(0f, 2.4f, 0f), new Vector3(4f, 0.1f, 4f));
        var lookAt = Head + new Vector3(0f, 2f, 0f);
        // Hit 0.75 up, less the 0.5 sphere radius, over the 2 units to the look-at point.
        Assert.Equal(0.125f, Collision.targetCollision.CalculateTarget(Head, lookAt), 3);
        // With the look-at point on the head there is no direction to test and no length to divide
        // by, and the full fraction is expected.
        Assert.Equal(1f, Collision.targetCollision.CalculateTarget(Head, Head));
    }

    [Fact]
    public void The_target_test_only_looks_one_unit_and_a_radius_beyond_the_head()
    {
        // The underside is 2.15 above the head, well short of the look-at point 5 above it, so a
        // test along the whole way would have hit it.
        world.Add("Far ceiling", new Vector3(0f, 3.8f, 0f), new Vector3(4f, 0.1f, 4f));
        Assert.Equal(1f, Collision.targetCollision.CalculateTarget(Head, Head + new Vector3(0f, 5f, 0f)));
    }

    public static TheoryData<string, ViewCollision.CollisionClass> Classes => new()
    {
        { "trigger", ViewCollision.CollisionClass.Trigger },
        { "ignore marker", ViewCollision.CollisionClass.Ignore },
        { "ignore marker for flight only", ViewCollision.CollisionClass.Collision },
        { "ignore marker for third person", ViewCollision.CollisionClass.Ignore },
        { "tag Player", ViewCollision.CollisionClass.Ignore },
        { "tag CameraTransparent", ViewCollision.CollisionClass.IgnoreTransparent },
        { "transparent marker", ViewCollision.CollisionClass.IgnoreTransparent },
        { "tag nobody configured", ViewCollision.CollisionClass.Collision },
        { "plain", ViewCollision.CollisionClass.Collision },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Markers_tags_and_triggers_decide_how_a_collider_counts(string kind, ViewCollision.CollisionClass expected)
    {
        var collision = Collision;
        var obj = new SceneObject(kind);
        bool trigger = false;
        switch (kind)
        {
            case "trigger": trigger = true; break;
            case "ignore marker": obj.AddComponent<IgnoreCollision>(); break;
            // The rig is in third person, so a marker limited to flight does not apply and the
            // object still collides. The next case adds ThirdPerson to the list and is ignored.
            case "ignore marker for flight only": obj.AddComponent<IgnoreCollision>().NeededCameraMods = new[] { Character.Modes2.Type.Fly }; break;
            case "ignore marker for third person": obj.AddComponent<IgnoreCollision>().NeededCameraMods = new[] { Character.Modes2.Type.Fly, Character.Modes2.Type.ThirdPerson }; break;
            case "tag Player": obj.Tag = "Player"; break;
            case "tag CameraTransparent": obj.Tag = "CameraTransparent"; break;
            case "transparent marker": obj.AddComponent<TransparentCollision>(); break;
            case "tag nobody configured": obj.Tag = "Scenery"; break;
        }
        Assert.Equal(expected, collision.GetCollisionClass(new ViewHit { sceneObject = obj, isTrigger = trigger }));
    }

    [Fact]
    public void Configured_tags_no_object_carries_never_match()
    {
        var collision = Collision;
        // This replaces "Player" as the ignored tag, which is why the player object below now
        // counts as an ordinary collision.
        collision.config.SetString("Default", "IgnoreCollisionTag", "NoSuchTag");
        collision.config.SetString("Default", "TransparentCollisionTag", "");
        var untagged = new SceneObject("Untagged object");
        var player = new SceneObject("Player object") { Tag = "Player" };
        Assert.Equal(ViewCollision.CollisionClass.Collision, collision.GetCollisionClass(new ViewHit { sceneObject = untagged }));
        Assert.Equal(ViewCollision.CollisionClass.Collision, collision.GetCollisionClass(new ViewHit { sceneObject = player }));
    }

    [Fact]
    public void The_view_tests_cast_no_zero_directions()
    {
        // The box world fails any cast whose direction is not a unit vector.
        world.Add("Wall", new Vector3(0f, 1.6f, -1.5f), new Vector3(4f, 4f, 0.2f));
        foreach (var algorithm in new[] { "Simple", "Spherical", "Volumetric" })
        {
            UseAlgorithm(algorithm);
            Collision.config.SetFloat("Default", "ConeSegments", 10f);
            // Look-at point and head coincide, so the line between them has no length to
            // normalise.
            Collision.ProcessCollision(Head, Head, Forward, 4f, out float target, out _);
            Assert.Equal(1f, target);
            // Without a view direction nothing can be cast, so the wanted distance comes back
            // although the wall is there.
            Collision.ProcessCollision(Head, Head, Vector3.Zero, 4f, out _, out float allowed);
            Assert.Equal(4f, allowed);
        }
    }

    [Fact]
    public void Behind_a_wall_the_on_foot_camera_closes_in_by_the_clip_factor_each_physics_step()
    {
        // Building the rig before any use of Collision puts the body at the origin, in front of
        // the wall added below.
        BuildRig(Vector3.Zero);
        Seconds(3f); // closing in from where the rig placed the camera
        var mode = Mode<ThirdPersonCameraMode>();
        Assert.Equal(2f, mode.targetDistance, 2);

        world.Add("Wall", new Vector3(0f, 1f, -1.1f), new Vector3(4f, 4f, 0.2f));
        float before = mode.targetDistance;
        // One step is called by hand so that its effect can be measured alone: from about 2 toward
        // 0.5 by a factor of 0.05 gives about 1.925.
        mode.FixedStepUpdate();
        Assert.Equal(0.5f, mode.collisionDistance, 3);
        Assert.Equal(before + (0.5f - before) * 0.05f, mode.targetDistance, 4);

        Seconds(3f);
        Assert.Equal(0.5f, mode.targetDistance, 2);
        // The wall face is at z −1, so a camera at a smaller z would be inside the wall or beyond
        // it.
        Assert.True(Cam.Transform.Position.Z > -1f, $"camera at z {Cam.Transform.Position.Z} is behind the wall face");

        world.Clear();
        mode.FixedStepUpdate();
        // Moving out again uses the larger factor 0.4, so one step covers 0.6 of the 1.5 to regain
        // and reaches 1.1.
        Assert.Equal(0.5f + (2f - 0.5f) * 0.4f, mode.targetDistance, 2);
    }
}
