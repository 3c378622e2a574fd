using System.Numerics;
using Engine;
using Game.PickUps;
using Game.Weapons;

namespace Game.Tests.Combat.Pickups;

public sealed class PickUpDropTests : EngineTest
{
    [Fact]
    public void DropsPlaceTheKindsTemplateAtThePoint()
    {
        var world = new PickupWorld();
        var drops = world.Pickups;
        drops.GenerateMoneyOnPoint(new Vector3(1, 0, 2));
        drops.GenerateBulletsOnPoint(Vector3.UnitX, AmmoTypes.cal12);
        drops.GenerateHealthPackOnPoint(Vector3.UnitY, HealthPackType.Large);
        drops.GenerateEnergyOnPoint(Vector3.UnitZ);
        Assert.Equal(new[] { "Money", "Bullets cal12", "HealthPack", "Energy" }, drops.DropedPickups.Select(PickupWorld.KindOf));
        Assert.Equal(new[] { new Vector3(1, 0, 2), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }, drops.DropedPickups.Select(p => p.Transform.Position));
        Assert.All(drops.DropedPickups, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        Assert.DoesNotContain(Problems, p => p.Contains("assigned"));
    }
}
