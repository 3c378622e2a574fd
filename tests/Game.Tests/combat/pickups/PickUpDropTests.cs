using System.Numerics;
using Engine;
using Game.PickUps;
using Game.Weapons;

namespace Game.Tests.Combat.Pickups;

public sealed class PickUpDropTests : EngineTest
{
    [Fact]
    public void DropsAreNotedByKindAndPlaceKeepingTheLastTwenty()
    {
        Rand.Seed(7);
        var drops = PickUpManager.Instance;
        drops.GenerateMoneyOnPoint(new Vector3(1, 0, 2));
        drops.GenerateBulletsOnPoint(Vector3.UnitX, AmmoTypes.cal12);
        drops.GenerateHealthPackOnPoint(Vector3.UnitY, HealthPackType.Large);
        Assert.Equal(new[]
        {
            new PickUpManager.DropRequest("Money", new Vector3(1, 0, 2)),
            new PickUpManager.DropRequest("cal12", Vector3.UnitX),
            new PickUpManager.DropRequest("HealthPack Large", Vector3.UnitY),
        }, drops.RequestedDrops);

        for (int i = 0; i < 60; i++) drops.GenerateHealthPackOnPoint(new Vector3(i, 0, 0), HealthPackType.Random);

        Assert.Equal(PickUpManager.MaxPlacedPickups, drops.RequestedDrops.Count);
        Assert.Equal(new Vector3(59, 0, 0), drops.RequestedDrops[^1].Position);
        var sizes = drops.RequestedDrops.Select(d => d.Kind).Distinct().OrderBy(k => k).ToArray();
        Assert.Equal(new[] { "HealthPack Large", "HealthPack Medium", "HealthPack Small" }, sizes);
        Assert.Empty(Problems);
    }
}
