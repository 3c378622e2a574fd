/*
 * Checks how the pickup registry places drops, limits their number and forgets those that were
 * taken or sent back. Most tests drive a PickupWorld through the Generate calls and read the list
 * of dropped pickups, which runs from oldest to newest; two work without fitted templates and read
 * the reported texts instead. Order matters in the tests about reuse, since a copy must be back in
 * the pool before it can be placed again.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.PickUps;
using Game.Tests.Player.Body;
using Game.Weapons;

namespace Game.Tests.Combat.Pickups;

public sealed class PickUpDropTests : EngineTest
{
    public PickUpDropTests() => host.FrameDelta = Time.FixedDeltaTime;

    [Fact]
    public void DropsPlaceTheKindsTemplateAtThePointUnturned()
    {
        var world = new PickupWorld();
        var drops = world.Pickups;
        drops.GenerateMoneyOnPoint(new Vector3(1, 0, 2));
        drops.GenerateBulletsOnPoint(Vector3.UnitX, AmmoTypes.cal12);
        drops.GenerateHealthPackOnPoint(Vector3.UnitY, HealthPackType.Large);
        drops.GenerateEnergyOnPoint(Vector3.UnitZ);
        // The list keeps the order of the calls, which is what lets the checks below match kinds
        // and positions by index.
        Assert.Equal(new[] { "Money", "Bullets cal12", "HealthPack", "Energy" }, drops.DropedPickups.Select(PickupWorld.KindOf));
        Assert.Equal(HealthPackType.Large, ((HealthPickup)drops.DropedPickups[2]).HealthPackType);
        Assert.Equal(new[] { new Vector3(1, 0, 2), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }, drops.DropedPickups.Select(p => p.Transform.Position));
        Assert.All(drops.DropedPickups, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        Assert.All(drops.DropedPickups, p => Assert.Equal(Quaternion.Identity, p.Transform.Rotation));
        // The texts reported for a missing template contain this word, so its absence shows that
        // each drop found its own.
        Assert.DoesNotContain(Problems, p => p.Contains("assigned"));
    }

    [Fact]
    public void ARandomHealthPackIsEachSizeAboutAThirdOfTheTime()
    {
        var world = new PickupWorld();
        // A set seed makes the draws repeat from run to run. With 900 draws each size is expected
        // 300 times, and the band of 240 to 360 leaves room for about four standard deviations.
        Rand.Seed(5);
        var counts = new Dictionary<HealthPackType, int>();
        for (int i = 0; i < 900; i++)
        {
            world.Pickups.GenerateHealthPackOnPoint(Vector3.Zero, HealthPackType.Random);
            // The list is capped, so its count stops growing during the loop; indexing from the
            // end still finds the newest drop.
            var size = ((HealthPickup)world.Pickups.DropedPickups[^1]).HealthPackType;
            counts[size] = counts.GetValueOrDefault(size) + 1;
        }
        Assert.Equal(new[] { HealthPackType.Small, HealthPackType.Medium, HealthPackType.Large }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 240, 360));
    }

    [Fact]
    public void TheTwentyFirstDropSendsTheOldestBackCountedAsTakenAndATakenOneLeavesTheList()
    {
        var world = new PickupWorld();
        // The x coordinate numbers the drops from 0, so positions alone tell later which one was
        // evicted and which moved to the front.
        for (int i = 0; i < PickUpManager.MaxPlacedPickups; i++) world.Pickups.GenerateMoneyOnPoint(new Vector3(i, 0, 0));
        var oldest = world.Pickups.DropedPickups[0];
        Assert.False(world.Pickups.PickupWasTaked(oldest));

        world.Pickups.GenerateMoneyOnPoint(new Vector3(21, 0, 0));

        Assert.Equal(PickUpManager.MaxPlacedPickups, world.Pickups.DropedPickups.Count);
        Assert.DoesNotContain(oldest, world.Pickups.DropedPickups);
        Assert.False(oldest.SceneObject.ActiveInHierarchy);
        Assert.True(world.Pickups.PickupWasTaked(oldest));
        Assert.Equal(new Vector3(21, 0, 0), world.Pickups.DropedPickups[^1].Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), world.Pickups.DropedPickups[0].Transform.Position);

        // After the eviction index 0 holds the drop at x = 1, so index 5 holds the one at x = 6.
        // It is taken by a direct call, with no contact involved.
        var taken = world.Pickups.DropedPickups[5];
        taken.TakePickUp();
        Assert.Equal(PickUpManager.MaxPlacedPickups - 1, world.Pickups.DropedPickups.Count);
        Assert.True(world.Pickups.PickupWasTaked(taken));

        // The copy dropped again is alive and untaken.
        world.Pickups.GenerateMoneyOnPoint(Vector3.Zero);
        var again = world.Pickups.DropedPickups[^1];
        Assert.False(world.Pickups.PickupWasTaked(again));
    }

    /// <summary>
    /// The texts are written out in full, so a change of wording fails here. Rocket and Medium are
    /// the kinds the test asks for, showing that the text names what was requested.
    /// </summary>
    public static TheoryData<string, string> MissingTemplates => new()
    {
        { "money", "Pickup Money not assigned!" },
        { "bullets", "Pickup bullets for weapon Rocket not assigned!" },
        { "energy", "Energy prefab not assigned!" },
        { "health", "Pickup for Helathpack type of Medium not assigned!" },
    };

    [Theory]
    [MemberData(nameof(MissingTemplates))]
    public void ADropWithoutTemplateReportsItsTextAndPlacesNothing(string kind, string message)
    {
        new SceneObject("Pool").AddComponent<PoolManager>();
        // No registry was added to the scene, yet Instance yields one; it simply has no templates.
        var bare = PickUpManager.Instance;
        switch (kind)
        {
            case "money": bare.GenerateMoneyOnPoint(Vector3.Zero); break;
            case "bullets": bare.GenerateBulletsOnPoint(Vector3.Zero, AmmoTypes.Rocket); break;
            case "energy": bare.GenerateEnergyOnPoint(Vector3.Zero); break;
            default: bare.GenerateHealthPackOnPoint(Vector3.Zero, HealthPackType.Medium); break;
        }
        Assert.Equal(new[] { message }, Problems);
        Assert.Empty(bare.DropedPickups);
    }

    [Fact]
    public void ABodyDyingWhereNoPickupCanBeMadeStillFinishesItsDeath()
    {
        var world = new BodyWorld(bodyIsPlayer: false);
        world.Players.Player = world.StandBy;
        // At 30 the player still counts as healthy enough for cash, which is why the money text is
        // the one expected below.
        world.StandBy!.Health.Set(30f);
        Frames(5);

        world.Body.Die();

        Assert.True(world.Body.Dead);
        Assert.True(world.Knocked);
        Assert.Contains(PickUpManager.MoneyNotAssignedMessage, Problems);
    }

    [Fact]
    public void ADroppedPickupTheSectorsSentBackNoLongerCountsSoItsCopyServingElsewhereIsNeverEvicted()
    {
        var world = new PickupWorld();
        // The viewer stands at the origin, so a drop this far out is sent back by the sector grid
        // within the next moments.
        var far = new Vector3(-450f, 0f, -450f);
        world.Pickups.GenerateMoneyOnPoint(far);
        var first = world.Pickups.DropedPickups[0];
        host.RunSeconds(0.1f);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.Empty(world.Pickups.DropedPickups);
        // Being sent back for distance is not being taken, unlike eviction by the cap, which does
        // count as taken.
        Assert.False(world.Pickups.PickupWasTaked(first));

        // The same copy placed again by a cash point of the city.
        var template = (PickUp)world.Pickups.Pickups[0];
        var reused = world.Place(template, new Vector3(5f, 0f, 5f));
        // The rest of the test depends on this: with a different copy, a stale entry in the list
        // could do no harm to it.
        Assert.Same(first, reused);

        // This fills the list exactly to its cap. Had the old entry remained, the last of these
        // drops would exceed the cap and evict the oldest, which is the copy now serving as a cash
        // point.
        for (int i = 0; i < PickUpManager.MaxPlacedPickups; i++) world.Pickups.GenerateMoneyOnPoint(new Vector3(i, 0f, 10f));

        Assert.True(reused.SceneObject.ActiveInHierarchy);
        Assert.False(world.Pickups.PickupWasTaked(reused));
        Assert.Equal(PickUpManager.MaxPlacedPickups, world.Pickups.DropedPickups.Count);
    }
}
