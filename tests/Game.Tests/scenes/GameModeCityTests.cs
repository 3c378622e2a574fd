using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Rigs;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>"GameMode" as the game builds it: the city, the camera rig and the hero.</summary>
public class GameModeCityTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    // With the hero about, its joints have the world run several solver substeps a step: the box that stops dead
    // against the prop must knock it over all the same.
    [InlineData(true)]
    public void The_gameplay_scene_stands_the_body_on_a_pavement_under_the_rig_and_F6_throws_a_heavy_box(bool heroAbout)
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);

        Assert.NotNull(GeneratedCity.Instance);
        var body = PlayerManager.instance!.Player!.SceneObject;
        Assert.Same(body.Transform, CameraManager.Instance!.CameraTarget);
        Assert.Same(CameraManager.Instance.SceneCamera, Engine.Camera.Main);
        Assert.True(Vector3.Distance(body.Transform.Position, GameModeScene.PreferredStart) < 60f);

        var thrower = Engine.Camera.Main!.GetComponent<DebugBoxThrower>()!;
        Assert.Equal(KeyCode.F6, thrower.ThrowKey);
        var at = body.Transform.Position;
        // Without the hero the world runs a single solver substep a step.
        if (!heroAbout) body.SetActive(false);
        GameManager.ShowDebugs = true;
        Input.Device.SetKey(KeyCode.F6, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.F6, false);
        var box = SceneObject.Find("ThrownBox");
        Assert.NotNull(box);

        Assert.True(box!.GetComponent<Engine.Physics.Rigidbody>()!.Velocity.Length() > 10f);
        // Out of the way of the next throw, which is the one aimed.
        EngineObject.Destroy(box);

        // From a camera a few steps up the pavement, looking at the nearest street prop, as the key throws.
        var prop = EngineObject.FindObjectsOfType<PseudoDynamicObject>()
            .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, at)).First();
        Assert.False(prop.AlreadyDynamic);
        var toBody = at - prop.Transform.Position;
        toBody.Y = 0f;
        var height = Vector3.UnitY * 0.5f;
        var cam = Engine.Camera.Main!.Transform;
        // Nearer the prop than the hero stands, so the box meets the prop first.
        cam.Position = prop.Transform.Position + Vector3.Normalize(toBody) * MathF.Min(6f, toBody.Length() - 1f) + height;
        cam.LookAt(prop.Transform.Position + height);
        thrower.Throw();
        Frames(60);
        if (heroAbout) Assert.True(Engine.Physics.Physics.CurrentSubstepCount > 1, "the hero's joints no longer ask for substeps");
        Assert.True(prop.AlreadyDynamic, $"{prop.Name} did not turn physical when the box hit it");
    }

    [Fact]
    public void The_panels_box_from_the_camera_behind_the_hero_leaves_past_him_and_leaves_him_standing()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        var hero = PlayerManager.instance!.Player!;
        var cam = Engine.Camera.Main!.Transform;
        var target = hero.Transform.Position + Vector3.UnitY * 1.2f;
        cam.Position = target - hero.Transform.Forward * 6f;
        cam.LookAt(target);

        var box = cam.GetComponent<DebugBoxThrower>()!.Throw();
        float ahead = Vector3.Dot(box.Position - hero.Transform.Position, cam.Forward);
        Assert.True(ahead > 1.5f, $"the box starts {ahead} m past the hero");
        Frames(30);
        Assert.Null(hero.CurrentRagdoll);
        Assert.Equal(hero.Health.Max, hero.Health.Current);
    }

    [Fact]
    public void The_hero_steps_up_a_kerb_on_the_ground_and_a_building_stops_it_with_the_camera_following()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        var plan = GeneratedCity.Instance!.Plan!;
        float kerb = plan.Layout.CurbHeight;
        var hero = PlayerManager.instance!.Player!;
        var body = hero.SceneObject;
        var walker = hero.animController!;
        Assert.True(walker.AnimOnGround, "the body does not stand at its start");
        Assert.Equal(kerb, body.Transform.Position.Y, 2);

        // From the road, straight across the kerb and the pavement into the face of a building near the start.
        var (start, dir, kerbAt, faceAt) = LineIntoBuilding(plan, body.Transform.Position);
        body.Transform.Position = start;
        hero.MainRigidbody()!.Position = start;
        // A move by code is a teleport: the anti-tunnelling guard is told, or it would trace the jump.
        var guard = body.GetComponent<DontGoThroughThings>()!;
        guard.SetPrevPostion(start + guard.offset);
        var input = CompassInput.TakeOver(InputManager.Instance);
        Frames(30);
        Assert.True(walker.AnimOnGround);
        Assert.Equal(0f, body.Transform.Position.Y, 2);

        input.Direction = dir;
        float along(Vector3 p) => Vector3.Dot(p - start, dir);
        var radius = HeroBody.CapsuleRadius;
        // Long enough to get there at a walk.
        int frames = (int)((faceAt + 3f) / 1.5f / Time.FixedDeltaTime);
        float lastAlong = 0f;
        int airborne = 0;
        for (int f = 0; f < frames; f++)
        {
            Frames(1);
            var p = body.Transform.Position;
            // Stepping up the kerb may lift the feet off for a moment; nowhere else.
            bool atKerb = MathF.Abs(along(p) - kerbAt) < radius + 0.5f;
            if (!walker.AnimOnGround) airborne++;
            Assert.True(walker.AnimOnGround || (atKerb && airborne <= 5), $"off the ground at {along(p):0.00} along the line, y {p.Y}");
            if (along(p) < kerbAt - radius - 0.05f) Assert.InRange(p.Y, -0.02f, 0.02f);
            else if (along(p) > kerbAt + radius + 0.3f) Assert.InRange(p.Y, kerb - 0.02f, kerb + 0.02f);
            else Assert.InRange(p.Y, -0.02f, kerb + 0.02f);
            // A body pressed into the wall gives a little; it does not walk back.
            Assert.True(along(p) >= lastAlong - 0.1f, $"the body walked backwards from {lastAlong:0.00} to {along(p):0.00}");
            lastAlong = along(p);
        }

        // Stopped at the wall, not inside it nor short of it, and still standing still there.
        var stop = body.Transform.Position;
        Assert.InRange(along(stop), faceAt - radius - 0.3f, faceAt - radius + 0.02f);
        input.Direction = Vector3.Zero;
        Frames(30);
        Assert.True(Vector3.Distance(stop, body.Transform.Position) < 0.1f, $"pushed on from {stop} to {body.Transform.Position}");
        Assert.InRange(body.Transform.Position.Y, kerb - 0.02f, kerb + 0.02f);

        // The rig came along: the camera is close behind, on the road side of the body.
        var cam = Engine.Camera.Main!.Transform.Position;
        Assert.Same(body.Transform, CameraManager.Instance!.CameraTarget);
        Assert.InRange(Vector3.Distance(cam, stop), 1f, 8f);
        Assert.True(along(cam) < along(stop), $"camera at {cam}, body at {stop}");
    }

    /// <summary>
    /// A straight line on the ground from a road into a building of a block near <paramref name="near"/>,
    /// clear of props and other solids: its start, direction, and the distances along it of the kerb and the face.
    /// </summary>
    internal static (Vector3 Start, Vector3 Dir, float KerbAt, float FaceAt) LineIntoBuilding(CityPlan plan, Vector3 near)
    {
        const float lead = 3f, clearance = 1.5f;
        float kerb = plan.Layout.CurbHeight;
        var sides = new (Vector3 Dir, Func<CityBlock, float> KerbLine, Func<CityBox, float> Face, Func<CityBox, float> Across)[]
        {
            (Vector3.UnitZ, b => b.Outer.MinZ, x => x.Min.Z, x => x.Centre.X),
            (-Vector3.UnitZ, b => b.Outer.MaxZ, x => x.Max.Z, x => x.Centre.X),
            (Vector3.UnitX, b => b.Outer.MinX, x => x.Min.X, x => x.Centre.Z),
            (-Vector3.UnitX, b => b.Outer.MaxX, x => x.Max.X, x => x.Centre.Z),
        };
        foreach (var block in plan.Blocks.Where(b => !b.IsPark).OrderBy(b => MathF.Abs(b.Outer.CentreX - near.X) + MathF.Abs(b.Outer.CentreZ - near.Z)))
        {
            foreach (var building in plan.Boxes.Where(x => x.Tag == "Building" && MathF.Abs(x.Min.Y - kerb) < 1e-3f
                                                         && block.Lot.Contains(x.Centre.X, x.Centre.Z)))
            {
                foreach (var (dir, kerbLine, face, across) in sides)
                {
                    bool alongZ = dir.Z != 0f;
                    float sign = alongZ ? dir.Z : dir.X;
                    float kerbAtWorld = kerbLine(block), faceWorld = face(building), a = across(building);
                    float startWorld = kerbAtWorld - sign * lead;
                    var start = alongZ ? new Vector3(a, 0f, startWorld) : new Vector3(startWorld, 0f, a);
                    var end = alongZ ? new Vector3(a, 0f, faceWorld) : new Vector3(faceWorld, 0f, a);
                    float length = MathF.Abs(faceWorld - startWorld);
                    if (length > 25f) continue;
                    bool Blocks(Vector3 p)
                    {
                        float t = Vector3.Dot(p - start, dir);
                        var off = p - start - dir * t;
                        off.Y = 0f;
                        return t > -clearance && t < length && off.Length() < clearance;
                    }
                    if (plan.Props.Any(pr => Blocks(pr.Position)) || plan.Spawns.Any(sp => Blocks(sp.Position))) continue;
                    // Any other solid standing in the corridor (trees, railings, kiosks, other buildings).
                    var lo = Vector3.Min(start, end) - new Vector3(clearance, 0f, clearance);
                    var hi = Vector3.Max(start, end) + new Vector3(clearance, 0f, clearance);
                    if (plan.Boxes.Any(x => x.Kind == CityBoxKind.Solid && x.Max.Y > kerb + 0.01f && x.Min.Y < 2.5f
                                            && !(x.Min == building.Min && x.Max == building.Max)
                                            && x.Min.X < hi.X && x.Max.X > lo.X && x.Min.Z < hi.Z && x.Max.Z > lo.Z))
                        continue;
                    // The road under the start is there and awake.
                    if (!Engine.Physics.Physics.Raycast(start + Vector3.UnitY * 3f, -Vector3.UnitY, out var ground, 4f) || MathF.Abs(ground.Point.Y) > 1e-3f)
                        continue;
                    return (start, dir, lead, length);
                }
            }
        }
        throw new InvalidOperationException("no clear line from a road into a building near the start");
    }

    public sealed class ContactSpy : Behaviour
    {
        public readonly List<string> Seen = new();
        public override void OnCollisionEnter(Engine.Physics.Collision c) => Seen.Add($"enter {c.SceneObject?.Name} imp {c.Impulse.Length()}");
    }
}
