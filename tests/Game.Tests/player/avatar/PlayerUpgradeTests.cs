/*
 * Saves upgrade levels through StatsManager, has the player re-read them with UpdateStats, and
 * checks the resulting maxima, regeneration and defences.
 */
using Game.Character.Stats;

namespace Game.Tests.Player.Avatar;

/// <summary>The hero re-reading its upgrades: health, regeneration, defences and stamina.</summary>
public sealed class PlayerUpgradeTests : EngineTest
{
    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, 150f)]
    public void Upgrades_set_the_maxima_and_defences_and_a_reset_refills(bool resetCurrent, float health)
    {
        var world = new AvatarWorld();
        var player = world.Player;
        Frames(2);
        // Below the maximum, so the two cases differ: current health stays at 40 without a reset
        // and rises to the new maximum of 150 with one.
        player.Health.Set(40f);
        StatsManager.SaveStat(StatsList.Health, 2);
        StatsManager.SaveStat(StatsList.BulletsDefence, 2);
        StatsManager.SaveStat(StatsList.HealthRegeneration, 5);

        player.UpdateStats(resetCurrent);

        Assert.Equal(150f, player.Health.Max);
        Assert.Equal(health, player.Health.Current);
        Assert.Equal(4f, player.Health.RegenPerSecond);
        Assert.Equal(0.1f, player.Defence.GetValue(DamageType.Bullet), 4);
        // Only the bullet defence was upgraded, so energy stays at zero.
        Assert.Equal(0f, player.Defence.GetValue(DamageType.Energy));
        Assert.Equal(100f, player.stats.stamina.Max);
    }
}
