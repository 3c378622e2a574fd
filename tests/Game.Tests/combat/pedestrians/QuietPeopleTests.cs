/*
 * Takes people from the pool and checks which controller runs them, and what they do, after being
 * placed, hit or approached. The constructor builds one inactive person template with its three
 * controller links, and Take draws a placed copy of it. The tests then act on the copy through
 * OnHit, ChangeController or its position, and read the current controller, the animator or the
 * audio source.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Tests.Combat.Factions;
using Game.World;

namespace Game.Tests.Combat.Pedestrians;

/// <summary>
/// Quiet people as the city has them: person templates with the calm animation and the standing, walking
/// and fighting controllers, taken from the pool and switched by their controller links.
/// </summary>
public sealed class QuietPeopleTests : EngineTest
{
    private readonly PoolManager pool;
    private readonly SceneObject template;
    private readonly HitEntity hero;

    public QuietPeopleTests()
    {
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        FactionsFixture.Manager();
        var parked = new SceneObject("Templates");
        // Everything parented here is inactive with it, so the templates themselves do not run;
        // only the copies taken from the pool do.
        parked.SetActive(false);
        var npc = QuietPeople.Body("Walker", parked.Transform, Vector3.Zero);
        // Link reads the animator controller that Body has put on the person, so Body has to come
        // first.
        QuietPeople.Link(npc, parked.Transform);
        template = npc.SceneObject;
        hero = new SceneObject("Hero").AddComponent<HitEntity>();
        hero.Faction = Faction.Player;
    }

    private BaseNPC Take(Vector3 at) => pool.GetFromPool(template, at, Quaternion.Identity).GetComponent<BaseNPC>()!;

    [Fact]
    public void A_person_placed_again_from_the_pool_stands_where_it_is_placed()
    {
        var first = Take(new Vector3(10f, 0f, 0f));
        Frames(5);
        pool.ReturnToPool(first);

        var again = Take(new Vector3(-10f, 0f, 5f));
        // Without this the test could pass on a fresh copy. The same object has already stood at x
        // = 10, and the 120 frames that follow give it time to walk off if it still held that
        // point.
        Assert.Same(first, again);
        Frames(120);

        Assert.IsType<SimpleHumanoidController>(again.CurrentController);
        Assert.True(Vector3.Distance(new Vector3(-10f, 0f, 5f), again.Transform.Position) < 0.01f, again.Transform.Position.ToString());
        Assert.False(((SimpleHumanoidController)again.CurrentController!).IsMoving);
    }

    [Fact]
    public void Hit_while_quiet_it_turns_to_fight_whoever_hit_it()
    {
        var npc = Take(Vector3.Zero);

        npc.StatusNpc!.OnHit(DamageType.MeleeHit, hero, 5f, Vector3.Zero, Vector3.UnitZ);

        // No frame runs after the hit: the switch of controller and the new target are both in
        // place when OnHit returns.
        var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        Assert.Equal(BaseNPC.NPCControllerType.Smart, npc.CurrentControllerType);
        Assert.Equal(new[] { hero }, smart.personalTargets);
        Assert.True(smart.BackToDummyLogic);
    }

    [Fact]
    public void Hit_by_a_friend_it_still_turns_but_takes_no_target()
    {
        var npc = Take(Vector3.Zero);
        var officer = new SceneObject("Officer").AddComponent<HitEntity>();
        // Only the attacker's faction differs from the test with the hero. The person is a
        // Civilian, and Police counts as a friend, so the controller changes but personalTargets
        // stays empty.
        officer.Faction = Faction.Police;

        npc.StatusNpc!.OnHit(DamageType.MeleeHit, officer, 5f, Vector3.Zero, Vector3.UnitZ);

        var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        Assert.Empty(smart.personalTargets);
        Assert.True(smart.BackToDummyLogic);
    }

    [Fact]
    public void Turned_to_fight_a_walker_stops_walking()
    {
        var npc = Take(Vector3.Zero);
        ((SimpleHumanoidController)npc.CurrentController!).SetMovePoint(new Vector3(0f, 0f, 20f));
        Frames(30);
        // Confirms that the walk flag was up before the hit; otherwise the check at the end would
        // prove nothing.
        Assert.True(npc.NPCAnimator!.GetBool(SimpleHumanoidController.WalkParameter));

        npc.StatusNpc!.OnHit(DamageType.MeleeHit, hero, 5f, Vector3.Zero, Vector3.UnitZ);

        // The flag lives on the person's animator, which outlasts the controller. If the walking
        // controller left it set, the walk animation would go on under the fighting one.
        Assert.False(npc.NPCAnimator.GetBool(SimpleHumanoidController.WalkParameter));
    }

    [Theory]
    [InlineData(BaseNPC.NPCControllerType.Simple, true)]
    [InlineData(BaseNPC.NPCControllerType.Pedestrian, true)]
    [InlineData(BaseNPC.NPCControllerType.Smart, false)]
    public void Coming_within_the_heros_reach_a_calm_person_greets_it(BaseNPC.NPCControllerType controller, bool greets)
    {
        // Stands in for the hero: a kinematic trigger sphere of radius 1.5 on the player layer,
        // carrying the sensor.
        var reach = new SceneObject("Reach") { Layer = LayerKeys.PlayerLayer };
        reach.Transform.Position = new Vector3(0f, 0.9f, 0f);
        reach.AddComponent<SphereCollider>().Radius = 1.5f;
        reach.GetComponent<SphereCollider>()!.IsTrigger = true;
        reach.AddComponent<Rigidbody>().IsKinematic = true;
        reach.AddComponent<CharacterSensor>();
        var npc = Take(new Vector3(20f, 0f, 0f));
        npc.ChangeController(controller);
        var voice = npc.SceneObject.AddComponent<TalkingObject>();
        var source = npc.SceneObject.AddComponent<Engine.Audio.AudioSource>();
        source.PlayOnAwake = false;
        voice.audioSource = source;
        // A chance of 1 takes luck out of the greeting, and its 0.5 s outlasts the three frames
        // before the last check.
        voice.Phrases = [new TalkingObject.Phrase { Type = TalkingObject.PhraseType.Greeting, Clips = [Engine.Audio.AudioClip.Tone("Hi", 500f, 0.5f)], ChanceToProc = 1f }];
        Frames(3);
        // At 20 m it must be silent, so a greeting heard later comes from entering the sphere and
        // not from the setup.
        Assert.False(source.IsPlaying);

        npc.Transform.Position = new Vector3(1f, 0f, 0f);
        Frames(3);

        Assert.Equal(greets, source.IsPlaying);
    }
}
