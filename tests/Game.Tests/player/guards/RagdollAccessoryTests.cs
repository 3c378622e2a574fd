/*
 * Checks a follower that is held near a body, and a ragdoll that dresses itself from the current
 * loadout. Each case builds its scene by hand, lets the engine run with Frames, then reads
 * transforms, velocities or children. The follower measures its rest distance in the first frames,
 * so these run before the cape is moved.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Shop;

namespace Game.Tests.Player.Guards;

/// <summary>An accessory's tether to the hero, and the outfit put on a fresh ragdoll.</summary>
public class RagdollAccessoryTests : EngineTest
{
    [Fact]
    public void A_tethered_accessory_keeps_pace_with_its_body_and_snaps_back_to_its_rest_distance()
    {
        var parent = new SceneObject("Hero");
        var main = parent.AddComponent<Rigidbody>();
        main.IsKinematic = true;
        var cape = new SceneObject("Cape");
        cape.Transform.SetParent(parent.Transform, false);
        cape.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        var rb = cape.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var tether = cape.AddComponent<RigidBodySlowDown>();
        tether.MainRigidbody = main;
        Frames(2);
        Assert.Equal(1f, tether.StartDistanceToParant, 4);

        // Within one and a half rest distances it hangs where it is.
        cape.Transform.LocalPosition = new Vector3(0f, 0f, -1.4f);
        // Body and transform are moved together, so the step starts with both in the same place.
        rb.Position = cape.Transform.Position;
        Frames(1);
        Assert.Equal(1.4f, Vector3.Distance(cape.Transform.Position, parent.Transform.Position), 3);

        // 5 from the hero, past the 1.5 limit: the length returns to 1 and the direction is kept,
        // 3/5 = 0.6 and -4/5 = -0.8.
        cape.Transform.LocalPosition = new Vector3(0f, 3f, -4f);
        rb.Position = cape.Transform.Position;
        Frames(1);
        var back = cape.Transform.Position - parent.Transform.Position;
        Assert.Equal(1f, back.Length(), 3);
        Assert.Equal(new Vector3(0f, 0.6f, -0.8f), back / back.Length(), new Vector3Comparer(1e-3f));

        rb.Velocity = new Vector3(10f, 0f, 0f);
        Frames(1);
        Assert.Equal(main.Velocity, rb.Velocity);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance gives no consistent buckets, so one shared hash keeps
        /// values that are equal here from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_ragdoll_shown_is_dressed_in_the_hero_s_outfit_by_the_end_of_the_frame()
    {
        new SceneObject("Stuff").AddComponent<StuffManager>();
        var items = new SceneObject("Items").AddComponent<ItemsManager>();
        var jacket = new SceneObject("Jacket").AddComponent<GameItem>();
        jacket.Transform.SetParent(items.Transform, false);
        jacket.ID = 42;
        jacket.ClothPrefab = new Prefab("JacketCloth", () => new SceneObject("JacketCloth"));
        items.Init();
        var loadout = new Loadout();
        // The loadout holds only the item's ID; 42 leads to the jacket and its ClothPrefab.
        loadout.Skin[Loadout.KeyFromSkinSlot[SkinSlot.Body]] = 42;
        PlayerStoreProfile.CurrentLoadout = loadout;

        var ragdoll = new SceneObject("Ragdoll");
        // Inactive until both components are on, so neither starts before the other exists.
        ragdoll.SetActive(false);
        ragdoll.AddComponent<StuffHelper>();
        ragdoll.AddComponent<CharacterRagdollSetup>();
        ragdoll.SetActive(true);
        Assert.Equal(0, ragdoll.Transform.ChildCount);
        Frames(1);
        var worn = Assert.Single(Enumerable.Range(0, ragdoll.Transform.ChildCount).Select(i => ragdoll.Transform.GetChild(i).SceneObject));
        Assert.StartsWith("Dressed_", worn.Name);
    }
}
