/*
 * Runs the GameMode scene headless and checks what hangs around the hero: crimes that turn into
 * wanted stars, the civilians on the streets, the shared effects and their pools, and the debug
 * keys. Each test calls Load first and then reaches the game through its singletons and through
 * searches of the scene. The star tests follow one chain, from a crime or F7 to the player's
 * standing with the police and from there to the marks on the relations view. Simulated time moves
 * on only through Frames and key taps, so results are read after them.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Pooling;
using Engine.Services;
using Game.DebugTools;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s sides: the factions, the wanted stars, the people of the city and the effects.</summary>
public class GameModeSidesTests : EngineTest
{
    /// <summary>
    /// Registration comes before the load by key, and ten frames then pass so that the Instance and
    /// FindObjectOfType lookups in the tests meet a scene that is already running.
    /// </summary>
    private void Load()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
    }

    [Fact]
    public void Killing_people_of_the_city_lights_the_stars_and_F2_shows_the_police_standing()
    {
        Load();
        // Opens the analytics gate by hand: events logged while isLogEvent is false are dropped,
        // and star_changed_1 is looked for in the log below.
        FirebaseManager.Instance.isLogEvent = true;
        var hero = PlayerManager.instance!.Player!;
        var factions = FactionsManager.Instance;
        Assert.Equal(0f, factions.GetPlayerRelationsValue(Faction.Police));
        var view = EngineObject.FindObjectOfType<CurrentRelationsView>()!;
        Assert.Equal(5, view.m_RelationViews.Length);
        // Compares sequences, so the marks must stand in the builder's order as well as match in
        // number.
        Assert.Equal(WantedStarsBuilder.Marks, view.m_RelationViews.Select(v => v.relation));
        // ToList pins the two people down. A lazy query would run again after the kills and, with
        // its active filter, pick others.
        var people = EngineObject.FindObjectsOfType<BaseStatusNPC>().Where(p => p.SceneObject.ActiveInHierarchy).Take(2).ToList();
        Assert.Equal(2, people.Count);

        // A hit and the kill: two crimes each.
        foreach (var person in people)
        {
            person.OnHit(DamageType.MeleeHit, hero, 10f, person.Transform.Position, Vector3.UnitZ);
            person.Die(hero);
        }
        Frames(1);

        // Two people with two crimes each make four crimes, which take the standing from 0 to -2,
        // or 0.5 for each crime.
        Assert.Equal(-2f, factions.GetPlayerRelationsValue(Faction.Police));
        // A standing of -2 is worth one star, so the first mark is lit and the second is still
        // dark.
        Assert.Equal(1, view.curStar);
        Assert.Equal(WantedStarsBuilder.Lit, view.m_RelationViews[0].image!.Color);
        Assert.Equal(WantedStarsBuilder.Unlit, view.m_RelationViews[1].image!.Color);
        Assert.Contains("star_changed_1", AnalyticsLog.ReadAll().Select(l => l.GetProperty("name").GetString()));
        Assert.All(people, p => Assert.False(p.SceneObject.ActiveSelf));

        var overlay = EngineObject.FindObjectOfType<CityDebugOverlay>()!;
        // F2 is ignored until F1 has been used, which is why the first tap leaves the overlay
        // hidden and the same tap after two of F1 shows it.
        Assert.False(overlay.Visible);
        Tap(KeyCode.F2);
        Assert.False(overlay.Visible);
        Tap(KeyCode.F1);
        Tap(KeyCode.F1);
        Tap(KeyCode.F2);
        Assert.True(overlay.Visible);
        // The overlay gets a frame to write its text before it is read.
        Frames(1);
        Assert.Contains("police standing -2.00", overlay.Text);
        // The free-fly viewer's keys are not the hero's.
        Assert.DoesNotContain("RMB look", overlay.Text);
    }

    [Fact]
    public void The_people_of_the_city_are_civilian_bodies_on_the_character_layer_like_the_hero()
    {
        Load();
        var hero = PlayerManager.instance!.Player!;
        Assert.Equal(LayerKeys.CharacterLayer, hero.SceneObject.Layer);
        // The police and the gang have templates too, but the streets' respawn points place civilians.
        var people = EngineObject.FindObjectsOfType<BaseStatusNPC>(true).Where(p => p.SceneObject.Name.StartsWith("Civilian", StringComparison.Ordinal)).ToList();
        // The search took in inactive people too, so pooled ones are checked as well. The list
        // must hold someone, because Assert.All passes on an empty one.
        Assert.NotEmpty(people);
        Assert.All(GameMode.Instance!.npcPrefabs, t => Assert.StartsWith("Civilian", t.Name));
        Assert.All(people, p =>
        {
            Assert.Equal(Faction.Civilian, p.Faction);
            Assert.Equal(LayerKeys.CharacterLayer, p.SceneObject.Layer);
            Assert.NotNull(p.MainCollider);
        });
        // A civilian is under the police's protection, so hitting one is a crime.
        Assert.Equal(Relations.Friendly, FactionsManager.Instance.GetNPCRelations(Faction.Civilian, Faction.Police));
    }

    [Fact]
    public void The_scene_holds_every_effect_and_the_pooled_templates_send_themselves_back()
    {
        Load();
        var manager = WeaponManager.Instance!;
        Assert.NotNull(manager.GunShotSfx);
        Assert.NotNull(manager.LaserShotSfx);
        Assert.NotNull(manager.AlternativeLaserShotSfx);
        Assert.NotNull(TraceSFX.Instance);
        Assert.NotNull(ExplosionSFX.Instance);
        Assert.NotEmpty(BloodSFX.Instance!.BloodSFXPrefabs);
        Assert.NotNull(SparksSFX.Instance);
        Assert.NotNull(WaterSpraySFX.Instance);
        Assert.NotNull(BloodScreenSplash.Instance);
        Assert.NotNull(CombatEffectsSetup.LaserPrefab!.GetComponent<LineRenderer>());
        Assert.True(PointSoundManager.InstanceExists);
        var game = GameMode.Instance!;
        foreach (var (template, key) in new[]
        {
            (game.fireEffect, PoolKeys.FireEffect), (game.objHitGroundPrefab, PoolKeys.HitGround),
            (game.objBulletTrailPrefab, PoolKeys.BulletTrail), (PrefabManager.Instance!.hit, PoolKeys.hit),
        })
        {
            // The template carries its pool's key in its own DelayDespawn. The copy is spawned
            // from the pool of that same key, so its return can be seen there.
            Assert.NotNull(template);
            Assert.Equal(key, template!.GetComponent<DelayDespawn>()!.poolKey);
            var copy = SpawnPools.GetOrCreate(key).Spawn(template, Vector3.Zero, Quaternion.Identity);
            Frames(120);
            // Nothing in the test gives the copy back; it has to leave the spawned set by itself
            // within the 120 frames. The key is the failure message, to tell which of the four
            // templates stayed out.
            Assert.False(SpawnPools.Get(key).IsSpawned(copy), key);
        }

        // An explosion without a template of its own fires the scene's systems and sounds where it went off.
        ExplosionSFX.Instance!.Emit(new Vector3(5f, 1f, 5f), null);
        // The shared instance itself is moved to the blast, so its position tells where the last
        // explosion was.
        Assert.Equal(new Vector3(5f, 1f, 5f), ExplosionSFX.Instance.Transform.Position);
        Assert.True(ExplosionSFX.Instance.emmiters[0].IsPlaying);
        Assert.DoesNotContain("Wrong type", Problems);
    }

    [Fact]
    public void F7_adds_one_wanted_star_at_a_time_once_the_panel_was_opened_up_to_five()
    {
        Load();
        var view = EngineObject.FindObjectOfType<CurrentRelationsView>()!;
        Tap(KeyCode.F7);
        // Before F1 has been used the key adds nothing, so the count starts from a clean 0 below.
        Assert.Equal(0, view.curStar);
        Tap(KeyCode.F1);
        Tap(KeyCode.F1);

        Tap(KeyCode.F7);
        Assert.Equal(1, view.curStar);
        Assert.Equal(-2f, FactionsManager.Instance.GetPlayerRelationsValue(Faction.Police));
        // Six more taps on top of one star would make seven. The count stops at five, and at 2
        // points a star the standing stops at -10.
        for (int i = 0; i < 6; i++) Tap(KeyCode.F7);

        Assert.Equal(5, view.curStar);
        Assert.Equal(-10f, FactionsManager.Instance.GetPlayerRelationsValue(Faction.Police));
        Assert.All(view.m_RelationViews, v => Assert.Equal(WantedStarsBuilder.Lit, v.image!.Color));
    }
}
