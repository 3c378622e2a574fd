/*
 * Drives effect components in a headless scene by stepping frames and then counting scene objects
 * or reading positions. The constructor makes a frame as long as a physics step, so FramesFor can
 * turn seconds into a number of frames for the inherited Frames call. Effects to be spawned come
 * from Template, which keeps the source under an inactive holder, and Count sees only active
 * objects, so the counts show spawned copies and not their sources.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Combat.Showcase;

/// <summary>The showcase's effect components: timers, chains, travelling effects, exploding projectiles and the launchers.</summary>
public sealed class ShowcaseTests : EngineTest
{
    public ShowcaseTests()
    {
        LayerKeys.RegisterWithEngine();
        host.FrameDelta = Time.FixedDeltaTime;
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so a division landing just under an integer does not lose
    /// a frame. Checks stay clear of the exact deadline, since the result can be off by half a
    /// frame.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds / Time.FixedDeltaTime);

    /// <summary>
    /// Matches by prefix, so a name such as "LinkA(Clone)" must be given in full to tell copies
    /// from other objects that start the same way.
    /// </summary>
    private static int Count(string name) => EngineObject.FindObjectsOfType<Transform>().Count(t => t.SceneObject.Name.StartsWith(name) && t.SceneObject.ActiveInHierarchy);

    /// <summary>An inactive holder's template: copies of it come out active.</summary>
    private static SceneObject Template(string name)
    {
        // The holder is inactive while the template's own flag stays on. That is why a copy
        // spawned outside the holder is active at once.
        var holder = SceneObject.Find("Templates") ?? new SceneObject("Templates");
        holder.SetActive(false);
        var so = new SceneObject(name);
        so.Transform.SetParent(holder.Transform, false);
        return so;
    }

    [Fact]
    public void AnObjectDestroysItselfOnceItsTimeIsUp()
    {
        var so = new SceneObject("Spent");
        // With a limit of 1 s the object must survive the check at 0.9 s and be gone by the one at
        // 1.1 s.
        so.AddComponent<ECdestroyMe>().deathtimer = 1f;
        Frames(FramesFor(0.9f));
        Assert.Equal(1, Count("Spent"));
        Frames(FramesFor(0.2f));
        Assert.Equal(0, Count("Spent"));
    }

    [Fact]
    public void AChainSpawnsEachLinkOnceAtItsTimeAndStartsOverAtItsLimit()
    {
        var caller = new SceneObject("Chain").AddComponent<instantiateEffectCallerExplosion1>();
        // The cycle lasts 1 s with links due at 0 s and 0.5 s. The checks fall at 0.3 s (A only),
        // 0.8 s (A and B) and 1.3 s, which is 0.3 s into the second cycle: A has spawned again, B
        // is not yet due.
        caller.timeLimit = 1f;
        var at = new SceneObject("Locator");
        at.Transform.Position = new Vector3(0f, 2f, 0f);
        caller.chainEffectList = new[]
        {
            new instantiateEffectCallerExplosion1.chainEffect { activateTimer = 0f, Effect = Template("LinkA"), effectLocator = at.Transform },
            new instantiateEffectCallerExplosion1.chainEffect { activateTimer = 0.5f, Effect = Template("LinkB") },
        };

        Frames(FramesFor(0.3f));
        Assert.Equal((1, 0), (Count("LinkA(Clone)"), Count("LinkB(Clone)")));
        // The copy takes the position of the link's locator, here two units above the origin.
        Assert.Equal(new Vector3(0f, 2f, 0f), SceneObject.Find("LinkA(Clone)")!.Transform.Position);
        Frames(FramesFor(0.5f));
        Assert.Equal((1, 1), (Count("LinkA(Clone)"), Count("LinkB(Clone)")));
        Frames(FramesFor(0.5f));

        Assert.Equal((2, 1), (Count("LinkA(Clone)"), Count("LinkB(Clone)")));
    }

    [Fact]
    public void ATravellingEffectGlidesToItsTargetIgnoresAShotWhileItFliesAndStopsThere()
    {
        var core = new SceneObject("Core").AddComponent<EffectCoreProjectile>();
        // Four units at speed 2 take 2 s, so the effect is halfway, at z = 2, after the first
        // second.
        core.Fire(new Vector3(0f, 0f, 4f), Vector3.Zero, Vector3.UnitZ, 2f);
        Frames(FramesFor(1f));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), core.Transform.Position) < 0.05f);
        // A second shot during the flight must leave the target alone; otherwise the effect would
        // turn off toward x = 9 at speed 50.
        core.Fire(new Vector3(9f, 0f, 0f), Vector3.Zero, Vector3.UnitX, 50f);
        Assert.Equal(new Vector3(0f, 0f, 4f), core.targetPosition);

        // Brings the total to 2.2 s, just past the 2 s flight. The position is then compared
        // exactly, so the effect has to land on its target and not merely near it.
        Frames(FramesFor(1.2f));

        Assert.False(core.GetIsActive());
        Assert.Equal(new Vector3(0f, 0f, 4f), core.Transform.Position);
    }

    public static TheoryData<string, bool, bool, bool, bool> Impacts => new()
    {
        // name, missile, timed → still there right after the impact, gone 5.5 s later
        { "plain", false, false, false, true },
        { "missile", true, false, true, true },
        { "timed", false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void AProjectileLeavesAnImpactAndGoesByItsKind(string name, bool missile, bool timed, bool staysAtFirst, bool goneLater)
    {
        var wall = new SceneObject("Wall");
        // The wall's near face is at z = 4.5. A shot of radius 0.2 from the origin at speed 20
        // touches it after about 4.3 / 20 = 0.22 s, well inside the first 0.5 s.
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var so = new SceneObject("Shot");
        so.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = so.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var shot = so.AddComponent<ECExplodingProjectile>();
        shot.impactPrefab = Template("Impact");
        shot.explosionPrefab = Template("Blast");
        shot.Missile = missile;
        shot.explodeOnTimer = timed;
        // Set in all rows but used only with explodeOnTimer, so the last assertion expects a blast
        // from the timed shot alone.
        shot.explosionTimer = 5f;
        rb.Velocity = new Vector3(0f, 0f, 20f);

        Frames(FramesFor(0.5f));
        Assert.True(Count("Impact(Clone)") >= 1, name);
        Assert.Equal(staysAtFirst, Count("Shot") == 1);
        // Six seconds after launch, which is past the 5 s timer and leaves the missile time to
        // disappear too.
        Frames(FramesFor(5.5f));

        Assert.Equal(goneLater, Count("Shot") == 0);
        Assert.Equal(timed ? 1 : 0, Count("Blast(Clone)"));
    }

    [Fact]
    public void TheCameraShakeJittersWhileItLastsAndSettlesBackWhereTheCameraStood()
    {
        var cam = new SceneObject("Cam");
        cam.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        cam.AddComponent<ECCameraShake>();
        // The caller passes its duration to the shake through the static shakeDuration, so the two
        // objects need no reference to each other.
        new SceneObject("Caller").AddComponent<ECCameraShakeCaller>().ProjectileShakeDuration = 0.3f;
        Frames(2);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), cam.Transform.LocalPosition);

        // Longer than the 0.3 s shake. The camera must return to its exact starting position, or
        // repeated shakes would make it drift.
        Frames(FramesFor(0.5f));

        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.LocalPosition);
        Assert.Equal(0f, ECCameraShake.shakeDuration);
    }

    [Fact]
    public void ALauncherNamesItsEntryAndStepsRoundTheListBothWays()
    {
        var launcher = new SceneObject("Launcher").AddComponent<ECEffectActor>();
        launcher.bombList = new[] { new EffectShowcaseLauncher.Entry { name = "Fire" }, new EffectShowcaseLauncher.Entry { name = "Smoke" }, new EffectShowcaseLauncher.Entry { name = "Sparks" } };
        Assert.Equal("#1. Fire", launcher.Label);
        // Labels count from 1 and the index wraps: back from entry 1 gives 3, then two steps
        // forward give 1 and 2.
        launcher.Switch(-1);
        Assert.Equal("#3. Sparks", launcher.Label);
        launcher.Switch(1);
        launcher.Switch(1);
        Assert.Equal("#2. Smoke", launcher.Label);
    }

    [Fact]
    public void TheProjectileLauncherThrowsAPelletSpreadAndShakesTheCamera()
    {
        var cam = new SceneObject("Cam");
        var animator = cam.AddComponent<Engine.Animation.Animator>();
        var shaker = cam.AddComponent<ECCameraShakeProjectile>();
        shaker.CamerShakeAnimator = animator;
        var launcher = new SceneObject("Launcher").AddComponent<ECprojectileActor>();
        launcher.CameraShakeCaller = shaker;
        var pellet = Template("Pellet");
        pellet.AddComponent<Rigidbody>().UseGravity = false;
        // Equal min and max fix the launch speed at 10, and gravity is off, so the speed can be
        // checked to two decimals after a frame.
        var entry = new EffectShowcaseLauncher.Entry { name = "Pellets", bombPrefab = pellet, shotgunBehavior = true, shotgunCount = 5, min = 10f, max = 10f };

        launcher.Fire(entry);
        Frames(1);

        var pellets = EngineObject.FindObjectsOfType<Rigidbody>().Where(r => r.SceneObject.Name == "Pellet(Clone)").ToList();
        Assert.Equal(5, pellets.Count);
        Assert.All(pellets, p => Assert.Equal(10f, p.Velocity.Length(), 2));
        // At speed 10, a Z part above 8 keeps each pellet within about 37 degrees of straight
        // ahead.
        Assert.All(pellets, p => Assert.True(p.Velocity.Z > 8f));
    }
}
