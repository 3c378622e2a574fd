/*
 * Checks that a named pool hands despawned copies out again, that a delayed despawn is tied to one
 * use of a copy, and how lookups fail. Each test gets its pool from SpawnPools.GetOrCreate, then
 * spawns and despawns on it; where timing or scene loading matters, it runs Host before checking
 * the outcome.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;

namespace Engine.Tests.Pooling;

public class SpawnPoolTests : EngineTest
{
    [Fact]
    public void SpawnReusesTheLastDespawnedCopyAtTheNewPose()
    {
        int built = 0;
        var prefab = new Prefab("Spark", () => { built++; return new SceneObject("Spark"); });
        var pool = SpawnPools.GetOrCreate("hit");
        var a = pool.Spawn(prefab, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = pool.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, built);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(pool.Despawn(a));
        Assert.True(pool.Despawn(b));
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Holder.Transform, a.Transform.Parent);

        // b went back last, so it comes out first, moved to the new position. The factory is not
        // called again, so built stays at 2.
        var c = pool.Spawn(prefab, new Vector3(9, 0, 0), Quaternion.Identity);
        Assert.Same(b, c);
        Assert.Equal(new Vector3(9, 0, 0), c.Transform.Position);
        Assert.Equal(2, built);
        Assert.Equal(1, pool.SpawnedCount);
        Assert.Same(pool, SpawnPools.Get("hit"));
    }

    [Fact]
    public void DelayedDespawnActsOnlyOnTheSameUse()
    {
        var template = new SceneObject("Trail");
        template.SetActive(false);
        var pool = SpawnPools.GetOrCreate("BulletTrail");
        var a = pool.Spawn(template);
        Assert.True(pool.Despawn(a, 0.5f));
        Host.RunSeconds(0.6f);
        Assert.False(pool.IsSpawned(a));

        var again = pool.Spawn(template);
        Assert.Same(a, again);
        // The immediate despawn ends this use before the 0.5 s are over, and the same copy is
        // spawned a third time. The pending despawn belongs to the earlier use, so a full second
        // later third must still be out.
        pool.Despawn(again, 0.5f);
        pool.Despawn(again);
        var third = pool.Spawn(template);
        Assert.Same(a, third);
        Host.RunSeconds(1f);
        Assert.True(pool.IsSpawned(third));
    }

    [Fact]
    public void MissingPoolsAndForeignObjects()
    {
        Assert.Throws<KeyNotFoundException>(() => SpawnPools.Get("skill"));
        Assert.Throws<KeyNotFoundException>(() => SpawnPools.Despawn("skill", new SceneObject("x")));
        var pool = SpawnPools.GetOrCreate("skill");
        // An object the pool never spawned is refused with false, while a missing pool throws.
        Assert.False(pool.Despawn(new SceneObject("stranger")));
        Assert.True(SpawnPools.Contains("skill"));

        // A pool lives with its scene.
        SceneManager.Register("Empty", () => { });
        SceneManager.LoadScene("Empty");
        Host.Frame();
        Assert.False(SpawnPools.Contains("skill"));
    }
}
