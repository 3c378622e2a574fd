/*
 * Exercises the shared EntityManager registry: nearest-entity lookup, the choice of player,
 * payment for kills, alarms, and the clearing of people and ragdolls around a point. Entity builds
 * a bare HitEntity, while Person builds a city person with controllers whose CountingStatus
 * records each alarm and then hands it to the base class, so a test can count calls and still see
 * the real reaction. All tests reach the registry through EntityManager.Instance. Those that weigh
 * friend against foe call Factions before they create people, and the timed one sets the frame
 * length and steps with Frames.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.Rigs;
using Game.Tests.Player.Body;

namespace Game.Tests.Combat.Entities;

public sealed class EntityManagerTests : EngineTest
{
    /// <summary>A person of the city that counts the alarms it hears.</summary>
    private sealed class CountingStatus : BaseStatusNPC
    {
        /// <summary>
        /// Holds one entry per call, duplicates included, so a person alarmed twice by the same
        /// disturber shows a count of 2.
        /// </summary>
        public readonly List<HitEntity> Heard = new();

        public override void OnStatusAlarm(HitEntity disturber)
        {
            Heard.Add(disturber);
            // The base call must stay: the controller switch checked in the alarm tests is the
            // reaction of the real status, not of this recorder.
            base.OnStatusAlarm(disturber);
        }
    }

    private static FactionsManager Factions() => Game.Tests.Combat.Factions.FactionsFixture.Manager();

    /// <summary>
    /// Sets position and faction only. It neither registers nor initialises the entity, so a test
    /// that needs either does it itself.
    /// </summary>
    private static T Entity<T>(string name, Vector3 at, Faction faction = Faction.Civilian) where T : HitEntity, new()
    {
        var e = new SceneObject(name).AddComponent<T>();
        e.Transform.Position = at;
        e.Faction = faction;
        return e;
    }

    /// <summary>A person with a quiet and a fighting controller, registered, standing at the point.</summary>
    private static CountingStatus Person(string name, Vector3 at, Faction faction, ActionType action = ActionType.Neutral)
    {
        var so = new SceneObject(name);
        // Kept inactive while components, position, action type and faction are put in place, so
        // that activation meets a finished person rather than a half-built one.
        so.SetActive(false);
        so.Transform.Position = at;
        so.AddComponent<SpecificNPCLinks>().SmartActionType = action;
        var npc = Game.Tests.Combat.Npc.NpcFixture.WithControllers(so.AddComponent<BaseNPC>());
        var status = so.AddComponent<CountingStatus>();
        status.Faction = faction;
        so.SetActive(true);
        // The controllers' owner is initialised before the status; both come after activation,
        // when the two components are already on the same object.
        npc.Init();
        status.Init();
        return status;
    }

    [Fact]
    public void Find_keeps_only_entities_strictly_inside_the_radius_and_the_first_of_equals()
    {
        var registry = EntityManager.Instance;
        var onEdge = Entity<HitEntity>("OnEdge", new Vector3(5f, 0f, 0f));
        registry.Register(onEdge);
        // The entity stands at exactly 5 and the radius is 5, so a null result proves the
        // comparison is strict.
        Assert.Null(registry.Find(Vector3.Zero, 5f, null));

        // First and Second are both 3 away, so only the order of registration can decide between
        // them. Tagged is nearer, at 1.
        var first = Entity<HitEntity>("First", new Vector3(0f, 0f, 3f));
        var second = Entity<HitEntity>("Second", new Vector3(0f, 0f, -3f));
        var tagged = Entity<HitEntity>("Tagged", new Vector3(1f, 0f, 0f));
        tagged.SceneObject.Tag = "Player";
        registry.Register(first);
        registry.Register(second);
        registry.Register(tagged);

        // The third argument names a tag to skip: with "Player" the nearer Tagged drops out and
        // the tie at 3 goes to First; with null nothing is skipped and Tagged wins at 1.
        Assert.Same(first, registry.Find(Vector3.Zero, 5f, "Player"));
        Assert.Same(tagged, registry.Find(Vector3.Zero, 5f, null));
    }

    [Fact]
    public void The_player_is_the_first_registered_body_that_is_a_local_humanoid()
    {
        var registry = EntityManager.Instance;
        // Carries the player's faction but is no humanoid, and is registered first, so choosing by
        // faction or by order alone would return the wrong body.
        var plain = Entity<HitEntity>("Plain", Vector3.Zero, Faction.Player);
        var remote = HeroBody.Build<Game.Character.Player>(new Vector3(10f, 0f, 0f), Quaternion.Identity);
        remote.Remote = true;
        var local = HeroBody.Build<Game.Character.Player>(new Vector3(20f, 0f, 0f), Quaternion.Identity);
        registry.RegisterPlayer(plain);
        registry.RegisterPlayer(remote);
        registry.RegisterPlayer(local);

        Assert.Same(local, registry.Player);
        // The plain and remote bodies are still registered here, so null shows that neither serves
        // as a fallback once the local one is destroyed.
        EngineObject.DestroyImmediate(local.SceneObject);
        Assert.Null(registry.Player);
    }

    /// <summary>
    /// The worth 100.7 pays 100, so the fraction is dropped and not rounded up to 101. In the third
    /// row a standing of 10 makes the victim a friend: no experience, yet the kill event is still
    /// raised.
    /// </summary>
    public static TheoryData<Faction, float, bool, float, int, int> KillCases => new()
    {
        // victim's side, the player's standing toward it, killed by the player, its worth → experience, kill events
        { Faction.Civilian, 0f, true, 100.7f, 100, 1 },
        { Faction.Gang, -10f, true, 50f, 50, 1 },
        { Faction.Gang, 10f, true, 50f, 0, 1 },
        { Faction.Civilian, 0f, false, 100f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void A_kill_by_the_player_pays_the_victims_worth_unless_it_was_a_friend(Faction side, float standing, bool byPlayer, float worth, int experience, int events)
    {
        var world = new BodyWorld();
        new SceneObject("Interactions").AddComponent<PlayerInteractionsManager>();
        new SceneObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        var factions = Factions();
        factions.RelationManager.GetPlayerRelations(side).RelationValue = standing;
        // Experience is static and may not start at zero, so the test compares the gain and not
        // the total.
        int before = PlayerInfoManager.Experience;
        var kills = new List<HitEntity>();
        EntityManager.Instance.PlayerKillEvent += kills.Add;
        var victim = Entity<HitEntity>("Victim", new Vector3(0f, 0f, 5f), side);
        victim.ExperienceForAKill = worth;
        victim.Initialization();
        var other = Entity<HitEntity>("Other", new Vector3(0f, 0f, 9f), Faction.Gang);

        // The killer passed to Die decides the outcome: the player's body raises the event, while
        // another entity raises none and pays nothing.
        victim.Die(byPlayer ? world.Body : other);

        Assert.Equal(experience, PlayerInfoManager.Experience - before);
        Assert.Equal(events, kills.Count);
        // These two hold in all four rows: a death moves the victim from registered to killed
        // whoever caused it.
        Assert.True(EntityManager.Instance.EntityWasKilled(victim));
        Assert.False(EntityManager.Instance.IsRegistered(victim));
    }

    [Fact]
    public void An_entity_killed_and_brought_back_with_registration_is_no_longer_reported_killed()
    {
        var e = Entity<HitEntity>("Back", Vector3.Zero);
        e.Initialization();
        // No killer is given, and the death is still recorded as a kill.
        e.Die();
        Assert.True(EntityManager.Instance.EntityWasKilled(e));

        // The argument asks for registration, which both clears the killed record and puts the
        // entity back among the registered.
        e.Resurrect(true);

        Assert.False(EntityManager.Instance.EntityWasKilled(e));
        Assert.True(EntityManager.Instance.IsRegistered(e));
    }

    [Fact]
    public void An_area_alarm_reaches_cowards_police_and_the_victims_friends_the_player_can_see()
    {
        var world = new BodyWorld(groundLayer: -1);
        world.Players.PlayerSignlineMask = 1 << LayerKeys.BuildingLayer;
        Factions();
        var wall = new SceneObject("Wall") { Layer = LayerKeys.BuildingLayer };
        wall.Transform.Position = new Vector3(0f, 0f, -6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 1f);
        var thug = Entity<HitEntity>("Thug", new Vector3(0f, 0f, 30f), Faction.Gang);
        var victim = Person("Victim", new Vector3(2f, 0f, 8f), Faction.Civilian, ActionType.Coward);
        var coward = Person("Coward", new Vector3(-2f, 0f, 8f), Faction.Civilian, ActionType.Coward);
        var friend = Person("Friend", new Vector3(4f, 0f, 8f), Faction.Civilian);
        var stranger = Person("Stranger", new Vector3(-4f, 0f, 8f), Faction.Gang);
        var officer = Person("Officer", new Vector3(0f, 0f, 10f), Faction.Police);
        var hidden = Person("Hidden", new Vector3(0f, 0f, -12f), Faction.Police, ActionType.Coward);
        var far = Person("Far", new Vector3(0f, 0f, 40f), Faction.Police);
        // No frame runs between placing the objects and raising the alarm, so the physics world
        // has to be told of the new positions here.
        Physics.SyncTransforms();

        EntityManager.Instance.OverallAlarm(thug, victim, new Vector3(0f, 0f, 8f), 20f);

        // A person is called once for each ground that applies. The victim hears the alarm once as
        // a coward; Coward hears it twice, as a coward and as a friend of the civilian victim;
        // Friend hears it only as a friend.
        Assert.Single(victim.Heard);
        Assert.Equal(2, coward.Heard.Count);
        Assert.Single(friend.Heard);
        Assert.Empty(stranger.Heard);
        // The police hears every alarm, and the civilian victim is its friend.
        Assert.Equal(2, officer.Heard.Count);
        Assert.Empty(hidden.Heard);
        // Far stands at z 40, 32 away from the alarm's centre at z 8, so the range of 20 leaves it
        // out although it is police.
        Assert.Empty(far.Heard);
        // Listeners are told who caused the alarm, not who suffered from it.
        Assert.All(coward.Heard, d => Assert.Same(thug, d));
    }

    [Fact]
    public void An_alarmed_person_fights_a_disturber_who_is_no_friend_and_ignores_a_friend()
    {
        Factions();
        var person = Person("Walker", new Vector3(0f, 0f, 5f), Faction.Civilian);
        var npc = person.BaseNPC!;
        var neighbour = Entity<HitEntity>("Neighbour", Vector3.Zero, Faction.Civilian);
        var thug = Entity<HitEntity>("Thug", Vector3.Zero, Faction.Gang);

        // Neighbour shares the civilian side with the walker, so the alarm must leave the quiet
        // controller in charge.
        EntityManager.Instance.SingleAlarm(neighbour, person);
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.currentControllerType);

        EntityManager.Instance.SingleAlarm(thug, person);
        Assert.Equal(BaseNPC.NPCControllerType.Smart, npc.currentControllerType);
        var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        // The disturber becomes a personal target of the fighting controller, and the true
        // BackToDummyLogic beside it is part of the same switch.
        Assert.Equal([thug], smart.personalTargets);
        Assert.True(smart.BackToDummyLogic);
        // A second alarm from the same thug adds no second target.
        EntityManager.Instance.SingleAlarm(thug, person);
        Assert.Single(smart.personalTargets);
    }

    [Fact]
    public void Clearing_around_a_point_sends_the_standing_people_back_and_leaves_the_rest()
    {
        host.FrameDelta = 0.05f;
        var pool = new SceneObject("Pool").AddComponent<Game.GlobalComponent.PoolManager>();
        var template = new SceneObject("Walker");
        template.SetActive(false);
        template.AddComponent<BaseStatusNPC>().Faction = Faction.Civilian;
        var near = pool.GetFromPool(template, new Vector3(0f, 0f, 10f), Quaternion.Identity).GetComponent<BaseStatusNPC>()!;
        var away = pool.GetFromPool(template, new Vector3(0f, 0f, 200f), Quaternion.Identity).GetComponent<BaseStatusNPC>()!;
        // Well inside the radius of 160 at only 5 away, but a plain HitEntity that was not taken
        // from the pool, so the clearing must not switch it off.
        var bystander = Entity<HitEntity>("Bystander", new Vector3(0f, 0f, 5f));
        bystander.Initialization();
        var ragdoll = new SceneObject("Ragdoll").AddComponent<RagdollStatus>();
        ragdoll.Transform.Position = new Vector3(3f, 0f, 0f);
        ragdoll.Init(100f, 40f, new Defence(), ragdoll.SceneObject, Faction.Civilian);
        Assert.True(EntityManager.Instance.IsLivingRagdoll(ragdoll));

        EntityManager.Instance.ReturnToPoolAllEnemiesAroundPoint(Vector3.Zero, 160f);

        Assert.False(near.SceneObject.ActiveSelf);
        Assert.True(away.SceneObject.ActiveSelf);
        Assert.True(bystander.SceneObject.ActiveSelf);
        // Ends the ragdoll by hand to show that DeInit takes it out of the living ragdolls.
        ragdoll.DeInit();
        Assert.False(EntityManager.Instance.IsLivingRagdoll(ragdoll));
    }

    [Fact]
    public void A_ragdoll_with_a_status_lives_in_the_registry_from_its_knock_down_and_ends_as_dead_when_cleared()
    {
        host.FrameDelta = 0.05f;
        var character = Entity<HitEntity>("Walker", Vector3.Zero);
        character.Initialization();
        var root = new SceneObject("Ragdoll");
        // Builds the chain Ragdoll, hips, WakeUp, with the wake-up and status components together
        // on the innermost object.
        new SceneObject("hips").Transform.SetParent(root.Transform, false);
        var wake = new SceneObject("WakeUp");
        wake.Transform.SetParent(root.Transform.GetChild(0), false);
        var wakeUper = wake.AddComponent<RagdollWakeUper>();
        var status = wake.AddComponent<RagdollStatus>();
        int deaths = 0;
        // Counts deaths of the character, not of the ragdoll: clearing the ragdoll must end the
        // person it stands for, and only once.
        character.DiedEvent += () => deaths++;

        // The test never initialises the status itself; this call does it, passing on the faction
        // and 40 as the current health.
        wakeUper.Init(character.SceneObject, 100f, 40f, new Defence(), Faction.Civilian);
        Assert.True(EntityManager.Instance.IsLivingRagdoll(status));
        Assert.Equal(Faction.Civilian, status.Faction);
        Assert.Equal(40f, status.Health.Current);

        EntityManager.Instance.ReturnAllLivingRagdollsAroundPoint(Vector3.Zero, 100f);
        // Clearing is not immediate. At 0.05 s a frame the ragdoll still lives after 0.1 s and is
        // gone by 0.3 s.
        Frames(2);
        Assert.True(EntityManager.Instance.IsLivingRagdoll(status));
        Frames(4);

        Assert.False(EntityManager.Instance.IsLivingRagdoll(status));
        Assert.Equal(1, deaths);
    }
}
