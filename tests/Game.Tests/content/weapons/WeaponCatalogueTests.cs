/*
 * Checks the weapon catalogue in two ways: the shipped one, read with Load, and short JSON texts
 * passed to Parse. The first test goes over each shipped entry and then pins the class, type and
 * projectile of chosen weapons. The others feed Parse damaged text while a LogCapture listens, and
 * check both what was logged and what was still built. Together they fix the rule that bad data is
 * reported and replaced by a default, or left out, without an exception.
 */
using Engine;
using Game.Items;
using Game.Weapons;

namespace Game.Tests.Content.Weapons;

public sealed class WeaponCatalogueTests : EngineTest
{
    [Fact]
    public void TheShippedCatalogueHoldsEveryHandWeaponWithTheirModels()
    {
        var catalogue = WeaponCatalogue.Load();

        // Each name from Fists upward in the enum counts as a hand weapon. Adding a name there
        // without a catalogue entry therefore fails this test.
        var expected = Enum.GetValues<WeaponNameList>().Where(n => n >= WeaponNameList.Fists);
        // Both sides are sorted, so the order in the catalogue is free, but a missing, extra or
        // repeated name still shows.
        Assert.Equal(expected.OrderBy(n => n), catalogue.Entries.Select(e => e.Name).OrderBy(n => n));
        // Item ids must be unique: the number of distinct ids has to equal the number of entries.
        Assert.Equal(catalogue.Entries.Count, catalogue.Entries.Select(e => e.ItemId).Distinct().Count());
        Assert.Empty(Problems);
        foreach (var e in catalogue.Entries)
        {
            // Templates are kept inactive in the scene, so that they don't act as live weapons
            // themselves.
            Assert.False(e.Template.ActiveInHierarchy);
            Assert.Equal(e.Name, e.Weapon.WeaponNameInList);
            if (e.Weapon is RangedWeapon gun)
            {
                // The muzzle is found by its child name, and the gun's Muzzle must point to that
                // same transform, not to a second one.
                Assert.NotNull(gun.Transform.Find(RangedWeapon.MuzzleName));
                Assert.Same(gun.Transform.Find(RangedWeapon.MuzzleName), gun.Muzzle);
                // Out of the fist: along the holding hand's down axis.
                Assert.True(System.Numerics.Vector3.Dot(gun.Muzzle!.Forward, -gun.Transform.Up) > 0.99f);
            }
            if (e.Weapon is MeleeWeapon melee)
            {
                Assert.Equal(WeaponArchetype.Melee, melee.Archetype);
                Assert.NotEmpty(melee.MeleeAnimations);
                // A move without a damage volume could not hit anything, so each one must have its
                // trigger assigned.
                Assert.All(melee.MeleeAnimations, a => Assert.NotNull(a.DamageTrigger));
            }
        }
        var fists = (MeleeWeapon)catalogue.Find(WeaponNameList.Fists)!.Weapon;
        Assert.Equal(WeaponTypes.None, fists.Type);
        var shotgun = (RangedWeapon)catalogue.Find(WeaponNameList.Shotgun)!.Weapon;
        Assert.Equal(RangedWeaponType.Shotgun, shotgun.RangedWeaponType);
        Assert.IsType<MinigunRangedWeapon>(catalogue.Find(WeaponNameList.Minigun)!.Weapon);
        // Picks the weapons by component and not by class, so a laser tracer added to another
        // template shows up as an extra name.
        var lasers = catalogue.Entries.Where(e => e.Template.GetComponent<LaserTracer>() != null).Select(e => e.Name);
        // OrderBy sorts the enum by its numeric value and not by its text, so the expected names
        // must stand in the order in which the enum ranks them.
        Assert.Equal(new[] { WeaponNameList.Blaster, WeaponNameList.Lasergun, WeaponNameList.Railgun }, lasers.OrderBy(n => n));
        Assert.IsType<EnergyAmmoRangedWeapon>(catalogue.Find(WeaponNameList.FLASH)!.Weapon);
        var rpg = Assert.IsType<RangeWeaponProjectile>(catalogue.Find(WeaponNameList.RPG)!.Weapon);
        var rocket = Assert.IsType<BallisticProjectile>(rpg.Projectile);
        var launcher = Assert.IsType<RangeWeaponProjectile>(catalogue.Find(WeaponNameList.Launcher)!.Weapon);
        var grenade = Assert.IsType<EffectAreaProjectile>(launcher.Projectile);
        Assert.NotNull(grenade.AreaEffectPrefab!.GetComponent<DamageOverTimeArea>());
        Assert.Equal((AmmoTypes.Rocket, AmmoTypes.Grenade), (rpg.AmmoType, launcher.AmmoType));
        // The blasts reach people, the car, crates, loose things and props, and stop at buildings and the ground.
        foreach (var blast in new[] { rocket.ExplosionPrefab!, grenade.ExplosionPrefab! }.Select(t => t.GetComponent<Explosion>()!))
        {
            // The masks are compared as a whole, so one layer too many fails just like one too
            // few.
            Assert.Equal(LayerMask.GetMask("Default", "Character", "BigDynamic", "SmallDynamic", "SimpleStaticObject"), blast.AffectedLayerMask);
            Assert.Equal(LayerMask.GetMask("Building", "Terrain"), blast.ExplosionBlockerLayerMask);
            Assert.True(blast.ChangeHumanOnRagdoll);
        }
        // The projectile is a template as well and has to stay inactive.
        Assert.False(rocket.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALauncherWithAnUnknownOrMissingProjectileIsReportedAndFiresNothing()
    {
        using var logs = new LogCapture();
        // The first launcher names a projectile that doesn't exist, the second names none. Both
        // entries are still built, each with a null Projectile, and each gets a warning with its
        // own wording.
        string json = """{"weapons": [{"WeaponNameInList": "RPG", "itemId": 7, "kind": "Projectile", "projectile": "Pebble"}, {"WeaponNameInList": "Launcher", "itemId": 8, "kind": "Projectile"}]}""";

        var catalogue = WeaponCatalogue.Parse(json, "test");

        Assert.All(catalogue.Entries, e => Assert.Null(((RangeWeaponProjectile)e.Weapon).Projectile));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("RPG projectile") && l.Text.Contains("Pebble"));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Launcher projectile: missing"));
    }

    /// <summary>
    /// The kept value is written as Field=Value and is split by the test. The Frobnicate row names
    /// a field that doesn't exist, so it checks Damage instead, to show that the weapon was
    /// otherwise left at its defaults.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        // weapon fields as written, the text the report names, the field's value kept
        { "\"Damage\": -5", "Damage", "Damage=0" },
        { "\"AmmoCartridgeCapacity\": -1", "AmmoCartridgeCapacity", "AmmoCartridgeCapacity=1" },
        { "\"AttackDelay\": -0.5", "AttackDelay", "AttackDelay=0" },
        { "\"RechargeDelay\": -2", "RechargeDelay", "RechargeDelay=1" },
        { "\"ScatterAngle\": 90", "ScatterAngle", "ScatterAngle=0" },
        { "\"ScatterAngle\": -3", "ScatterAngle", "ScatterAngle=0" },
        { "\"AmmoType\": \"mm10\"", "AmmoType", "AmmoType=mm9" },
        { "\"RangedWeaponType\": \"Bazooka\"", "RangedWeaponType", "RangedWeaponType=None" },
        { "\"Type\": 17", "Type", "Type=Melee" },
        { "\"Frobnicate\": 1", "Frobnicate", "Damage=0" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsReportedWithTheWeaponAndFieldAndKeepsTheDefault(string field, string named, string kept)
    {
        using var logs = new LogCapture();
        // The row's field is placed last in an otherwise sound Glock. The template already writes
        // RangedWeaponType, so in the Bazooka row that key stands twice, with the bad value
        // second.
        string json = $$"""{"weapons": [{"WeaponNameInList": "Glock", "itemId": 7, "kind": "Ranged", "RangedWeaponType": "None", {{field}} }]}""";

        var catalogue = WeaponCatalogue.Parse(json, "test");

        var gun = (RangedWeapon)Assert.Single(catalogue.Entries).Weapon;
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Glock") && l.Text.Contains(named));
        var (name, value) = (kept.Split('=')[0], kept.Split('=')[1]);
        // The field is read by reflection and compared as text, so that one test can serve numbers
        // and enums alike: a zero reads "0" and an enum reads as its member name. GetField finds
        // public fields only, so turning one of these into a property breaks the test.
        Assert.Equal(value, typeof(RangedWeapon).GetField(name)!.GetValue(gun)!.ToString());
    }

    [Fact]
    public void AnUnknownWeaponNameIsReportedAndADuplicateItemIdRefused()
    {
        using var logs = new LogCapture();
        const string json = """
            {"weapons": [
              {"WeaponNameInList": "Glock", "itemId": 7, "kind": "Ranged"},
              {"WeaponNameInList": "Magnum", "itemId": 7, "kind": "Ranged"},
              {"WeaponNameInList": "Spear", "itemId": 8, "kind": "Melee"}
            ]}
            """;

        var catalogue = WeaponCatalogue.Parse(json, "test");

        // Glock takes id 7 first, so Magnum with the same id is dropped. Spear has an unknown name
        // but a free id, so it stays in the list under the name None.
        Assert.Equal(new[] { WeaponNameList.Glock, WeaponNameList.None }, catalogue.Entries.Select(e => e.Name));
        // The refused entry is an error because a weapon is lost; the unknown name is only a
        // warning because its entry is kept.
        Assert.True(logs.Has(LogLevel.Error, "Magnum itemId: 7"));
        Assert.True(logs.Has(LogLevel.Warning, "WeaponNameInList"));
    }

    /// <summary>
    /// The cases run from no text at all, through broken JSON, to sound JSON that lacks the weapons
    /// list. Each must give an empty catalogue and an error that contains the source name passed to
    /// Parse.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"guns\": []}")]
    public void AMissingOrUnreadableCatalogueIsReportedAndEmpty(string? text)
    {
        using var logs = new LogCapture();
        Assert.Empty(WeaponCatalogue.Parse(text, "test").Entries);
        Assert.True(logs.Has(LogLevel.Error, "test"));
    }
}
