/*
 * Drives walking agents and a carving obstacle over small scenes built of boxes and checks where
 * they end up, which way they plan and what they allocate. A test places boxes, bakes them into
 * the static NavMesh, adds an agent, and moves time on by hand with EngineRuntime.Frame, so speeds
 * and distances can be worked out from the step length. Boxes added after a bake count only once
 * Bake or BakeSector has run over them. Some tests let the agent move its object; others switch
 * UpdatePosition off and move the object themselves, with the agent following.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Tests.PhysicsLayer;

namespace Engine.Tests.Navigation;

/// <summary>
/// The NavMesh is static state, so these tests belong to one xUnit collection, whose tests do not
/// run in parallel with one another.
/// </summary>
[Collection("Engine")]
public class NavMeshAgentTests : NavigationTest
{
    private static void Floor()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Floor");
        NavMesh.Bake(Settings());
    }

    private static NavMeshBuildSettings Settings() => new()
    {
        Bounds = new Bounds(new Vector3(0, 2, 0), new Vector3(30, 8, 30)),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
    };

    private static NavMeshAgent Agent(Vector3 at)
    {
        var so = new SceneObject("Walker");
        // The position is set before the component is added, so the agent binds to the mesh at
        // this point and not at the origin.
        so.Transform.Position = at;
        return so.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void TheFirstStepObeysAccelerationAndAngularSpeed()
    {
        Floor();
        var agent = Agent(Vector3.Zero);
        agent.Speed = 4f;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 90f;
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        EngineRuntime.Frame(0.1f);
        // The wanted velocity is at full speed from the first frame, while the real one gains 6 ×
        // 0.1 = 0.6 m/s; the position then uses that new speed, 0.6 × 0.1 = 0.06 m.
        Assert.Equal(new Vector3(4, 0, 0), agent.DesiredVelocity);
        Assert.Equal(new Vector3(0.6f, 0, 0), agent.Velocity);
        Assert.Equal(0.06f, agent.Transform.Position.X, 4);
        // Facing +z at first, it turns toward +x by at most 9° in the step.
        Assert.Equal(9f, Mathx.Angle(Quaternion.Identity, agent.Transform.Rotation), 1);
        // Two more seconds are enough to reach 4 m/s (about 0.67 s) and to finish the quarter turn
        // (10 steps of 9°), yet the agent has gone only some 7.3 m of the 10, so it is not braking
        // yet.
        for (int i = 0; i < 20; i++) EngineRuntime.Frame(0.1f);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.Equal(90f, Mathx.Angle(Quaternion.Identity, agent.Transform.Rotation), 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutoBrakingSlowsBeforeTheDestination(bool autoBraking)
    {
        Floor();
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.AutoBraking = autoBraking;
        agent.SetDestination(new Vector3(5, 0, 0));
        float speedNear = -1f;
        for (int i = 0; i < 400; i++)
        {
            EngineRuntime.Frame(0.02f);
            // The -1 marks a speed not taken yet, so only the first frame inside 0.3 m is kept;
            // later frames, down to rest at the goal, would read 0 even without braking.
            if (speedNear < 0f && agent.RemainingDistance < 0.3f) speedNear = agent.Velocity.Length();
        }
        Assert.Equal(5f, agent.Transform.Position.X, 2);
        Assert.Equal(0f, agent.Velocity.Length(), 2);
        if (autoBraking) Assert.True(speedNear < 2.5f, $"speed {speedNear}");
        else Assert.Equal(agent.Speed, speedNear, 2);
    }

    [Fact]
    public void TheDestinationIsThePointOnTheMeshNearestTheTarget()
    {
        Floor();
        var agent = Agent(Vector3.Zero);
        Assert.Equal(Vector3.Zero, agent.Destination);
        Assert.True(agent.SetDestination(new Vector3(4, 1.2f, 3)));
        Assert.Equal(new Vector3(4, 0, 3), agent.Destination);
        Assert.Equal(new Vector3(4, 0, 3), agent.Path.Corners[^1]);
        // The target lies 45 m past the floor's edge at x = 15. The failed call also drops the
        // path set before it, and Destination falls back to the agent's own place.
        Assert.False(agent.SetDestination(new Vector3(60, 0, 0)));
        Assert.False(agent.HasPath);
        Assert.Equal(agent.NextPosition, agent.Destination);

        // A path worked out for later leaves the agent as it is; set, it is followed.
        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(-5, 0, 2), path));
        Assert.Equal(agent.NextPosition, path.Corners[0]);
        Assert.False(agent.HasPath);
        Assert.True(agent.SetPath(path));
        Assert.Equal(new Vector3(-5, 0, 2), agent.Destination);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void NextPositionIsHeldOnTheMeshAndTheObjectFollowsOnlyWhenAsked()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        Box(new Vector3(3, 1, 0), new Vector3(1, 2, 20), "Wall");
        NavMesh.Bake(Settings());
        var agent = Agent(Vector3.Zero);
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var turned = Mathx.Euler(0, 30, 0);
        agent.Transform.Rotation = turned;

        // Pushed toward the wall, the agent stops at the edge of the mesh before it; the object stays.
        agent.NextPosition = new Vector3(6, 0, 0);
        // The wall's face is at x = 2.5 and the agent's radius is 0.4, so 2.1 is the farthest it
        // may stand; the lower bound allows for about one 0.5 m cell.
        Assert.InRange(agent.NextPosition.X, 1.5f, 2.1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        agent.NextPosition = new Vector3(-2, 0.3f, 1);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 1), agent.NextPosition) < 1e-4f, $"at {agent.NextPosition}");

        // Planning and stepping, an agent that does not move its object takes the object's place instead; the
        // object is neither moved nor turned.
        agent.SetDestination(new Vector3(-2, 0, 6));
        Assert.Equal(Vector3.Zero, agent.Path.Corners[0]);
        for (int i = 0; i < 30; i++) EngineRuntime.Frame(0.05f);
        Assert.True(agent.NextPosition.Length() < 1e-4f, $"at {agent.NextPosition}");
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(turned, agent.Transform.Rotation);
        Assert.True(agent.DesiredVelocity.Z > 0f);

        // Pushed back on while away from the object, the object jumps to the agent.
        agent.NextPosition = new Vector3(-1, 0, 1);
        // The jump happens in the setter; no frame runs before the check.
        agent.UpdatePosition = true;
        Assert.Equal(agent.NextPosition, agent.Transform.Position);
    }

    /// <summary>A walker around a wall: the body moves itself toward the steering target, as the hero walks to a car door.</summary>
    private static (NavMeshAgent Agent, List<Vector3> Targets) WalkAroundTheWall(float speed, float reach, Vector3 sideStep)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Floor");
        // The wall reaches from z = -11 to 5. From z = 0 the near end is the one at 5, so the
        // shortest way round goes past that side.
        Box(new Vector3(0, 1, -3), new Vector3(1, 2, 16), "Wall");
        NavMesh.Bake(Settings());
        var agent = Agent(new Vector3(-6, 0, 0));
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var goal = new Vector3(6, 0, 0);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.Path.CornerCount >= 3, "the path must turn round the wall's end");
        var targets = new List<Vector3>();
        for (int i = 0; i < 2000 && Vector3.Distance(agent.Transform.Position, goal) > reach; i++)
        {
            var t = agent.SteeringTarget;
            // A target is added when it differs from the last one, so a steering target that went
            // back to an earlier corner would appear twice and fail the caller's comparison.
            if (targets.Count == 0 || targets[^1] != t) targets.Add(t);
            var to = t - agent.Transform.Position;
            to.Y = 0f;
            // The body keeps to its own line a little off the path, as a physics body does.
            var step = to.Length() > 1e-4f ? Vector3.Normalize(to) * MathF.Min(speed * 0.02f, to.Length()) : Vector3.Zero;
            // The object moves before the frame, which then has to bring the agent along to the
            // new position. The drift comes on top of the capped step, so the body can land beside
            // its target.
            agent.Transform.Position += step + sideStep;
            EngineRuntime.Frame(0.02f);
            Assert.True(Vector3.Distance(agent.NextPosition, agent.Transform.Position) < agent.Radius, $"agent at {agent.NextPosition}, object at {agent.Transform.Position}");
            Assert.False(MathF.Abs(agent.Transform.Position.X) < 0.5f && agent.Transform.Position.Z < 5f, $"walked through the wall at {agent.Transform.Position}");
        }
        return (agent, targets);
    }

    public static TheoryData<float, Vector3> Walkers => new()
    {
        // walking speed, drift of the body each step
        { 4f, Vector3.Zero },
        { 6f, new Vector3(0f, 0f, 0.004f) },
        { 6f, new Vector3(0.004f, 0f, -0.003f) },
    };

    [Theory]
    [MemberData(nameof(Walkers))]
    public void AnAgentFollowingItsObjectSteersItCornerByCornerToTheDestination(float speed, Vector3 drift)
    {
        var (agent, targets) = WalkAroundTheWall(speed, 0.3f, drift);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 0)) <= 0.3f, $"stopped at {agent.Transform.Position}");
        // Every corner after the start was steered for in turn, and none of them was given twice.
        var corners = agent.Path.Corners;
        Assert.Equal(corners.Skip(1), targets);
        // The goal lies at z = 0, so the last target is left out of this check.
        Assert.All(targets.Take(targets.Count - 1), t => Assert.True(t.Z > 5f, $"corner {t} is not past the wall's end"));
    }

    [Fact]
    public void AFollowedObjectSetDownFarAwayBindsTheAgentWhereItNowStands()
    {
        Floor();
        // This wall spans the whole 30 m floor and cuts the mesh in two with no way round; it
        // needs a second bake because Floor has already made its own.
        Box(new Vector3(0, 1, 0), new Vector3(1, 2, 30), "Wall");
        NavMesh.Bake(Settings());
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.UpdatePosition = false;
        EngineRuntime.Frame(0.02f);
        // Over the wall in one step: along the mesh the agent could not follow, so it binds again there.
        agent.Transform.Position = new Vector3(5, 0, 2);
        EngineRuntime.Frame(0.02f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 2), agent.NextPosition) < 1e-3f, $"at {agent.NextPosition}");
        Assert.True(agent.SetDestination(new Vector3(8, 0, 2)));
        Assert.Equal(2, agent.Path.CornerCount);
    }

    [Fact]
    public void ADisabledAgentDropsItsPathAndPlansNothing()
    {
        Floor();
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 0));
        EngineRuntime.Frame(0.1f);
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(8, 0, 0)));
        var x = agent.Transform.Position.X;
        for (int i = 0; i < 10; i++) EngineRuntime.Frame(0.1f);
        Assert.Equal(x, agent.Transform.Position.X);

        // Enabled again it binds where its object is now.
        agent.Transform.Position = new Vector3(-4, 0, -4);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(-4, 0, -4), agent.NextPosition);
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
    }

    [Fact]
    public void AWallRebakedAcrossThePathIsWalkedAround()
    {
        Floor();
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        for (int i = 0; i < 10; i++) EngineRuntime.Frame(0.05f);
        Assert.Equal(2, agent.Path.CornerCount);
        Box(new Vector3(0, 1, 0), new Vector3(1, 2, 16), "Wall");
        // A change elsewhere leaves the path as planned (from where the agent started); one across it makes the agent plan again.
        NavMesh.BakeSector(new Bounds(new Vector3(10, 0, -12), new Vector3(4, 6, 4)));
        EngineRuntime.Frame(0.05f);
        Assert.Equal(new Vector3(-8, 0, 0), agent.Path.Corners[0]);
        // The sector spans z = -10 to 10, beyond both wall ends at ±8, so the cells that the
        // agent's radius closes around them are rebaked too.
        NavMesh.BakeSector(new Bounds(Vector3.Zero, new Vector3(4, 6, 20)));
        float farthest = 0f;
        for (int i = 0; i < 400 && agent.RemainingDistance > 0.05f; i++)
        {
            EngineRuntime.Frame(0.05f);
            farthest = MathF.Max(farthest, MathF.Abs(agent.Transform.Position.Z));
            Assert.False(MathF.Abs(agent.Transform.Position.X) < 0.5f && MathF.Abs(agent.Transform.Position.Z) < 8f, $"walked through the wall at {agent.Transform.Position}");
        }
        // Passing 8 on either side proves the detour round an end of the wall; the straight path
        // would have stayed at z = 0.
        Assert.True(farthest > 8f);
        Assert.Equal(8f, agent.Transform.Position.X, 1);
    }

    [Fact]
    public void ASteadyAgentAllocatesNothingPerFrame()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Floor");
        Box(new Vector3(0, 1, -2), new Vector3(1, 2, 20), "Wall");
        NavMesh.Bake(Settings());
        var agent = Agent(new Vector3(-8, 0, -5));
        var target = new Vector3(8, 0, -5);
        var strip = new Bounds(new Vector3(12, 0, 12), new Vector3(2, 6, 2));
        // Asks for the same target on each run and bakes a strip well away from the route, so the
        // request, the sampling, the bake and the step are measured together.
        void Frame()
        {
            agent.SetDestination(target);
            agent.SamplePathPosition(NavMesh.AllAreas, 20f, out _);
            NavMesh.BakeSector(strip);
            EngineRuntime.Frame(0.02f);
        }
        Assert.Equal(0, Allocations.Least(Frame, 20));
        Assert.True(agent.HasPath);
        // The agent must still be on its way, or the zero would only describe one standing idle.
        Assert.True(agent.RemainingDistance > 1f);
    }

    [Fact]
    public void AnObstacleCarvingOnlyWhileStationaryLeavesTheWayOpenWhileItMoves()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        // The wall runs from z = -10, the floor's edge, to 6, which leaves one gap up to z = 10.
        // The car, 4 m long and centred at z = 8, fills it exactly.
        Box(new Vector3(0, 1, -2), new Vector3(1, 2, 16), "Wall");
        NavMesh.Bake(Settings());
        var from = new Vector3(-5, 0, -5);
        var to = new Vector3(5, 0, -5);
        var path = new NavMeshPath();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 1, 8);
        var obstacle = car.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2, 2, 4);
        obstacle.Carving = true;
        Assert.True(obstacle.IsCarving);
        Assert.False(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        // Rolling through the gap it carves nothing; half a second after it stops, it carves again.
        for (int i = 0; i < 10; i++)
        {
            car.Transform.Position += new Vector3(0.2f, 0, 0);
            EngineRuntime.Frame(0.05f);
            Assert.False(obstacle.IsCarving);
        }
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        // Nine frames make 0.45 s, still short of the half second; three more make 0.6 s, well
        // past it, so no check falls on the limit itself, where rounding would decide.
        for (int i = 0; i < 9; i++) EngineRuntime.Frame(0.05f);
        Assert.False(obstacle.IsCarving);
        for (int i = 0; i < 3; i++) EngineRuntime.Frame(0.05f);
        Assert.True(obstacle.IsCarving);
        // The car now stands at x = 2 and its hole starts at x = 1, so 0.5 m is left beside the
        // wall, too narrow for an agent 0.8 m wide.
        Assert.False(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        // Carving while moving, the hole follows it out of the gap at once.
        obstacle.CarveOnlyStationary = false;
        car.Transform.Position = new Vector3(8, 1, 8);
        EngineRuntime.Frame(0.05f);
        Assert.True(obstacle.IsCarving);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        obstacle.Enabled = false;
        Assert.False(obstacle.IsCarving);
    }

    [Fact]
    public void ASurfaceOfTheNotWalkableAreaIsGoneAround()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        const int lawn = 9;
        // The lawn's top is at 0.05, just above the floor, and it reaches from the floor's edge at
        // z = -10 to z = 6, so the only way round is past 6.
        Box(new Vector3(0, -0.45f, -2), new Vector3(4, 1, 16), "Lawn", layer: lawn);
        var settings = Settings();
        settings.LayerAreas[lawn] = NavMesh.GetAreaFromName("Not Walkable");
        NavMesh.Bake(settings);
        // The floor beneath is only 0.05 m lower, within the 0.2 m search, so the miss shows that
        // it is not offered under the lawn either.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0.05f, 0), out _, 0.2f, NavMesh.AllAreas));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -5), new Vector3(6, 0, -5), NavMesh.AllAreas, path));
        Assert.Contains(path.Corners, p => p.Z > 6f);
    }
}
