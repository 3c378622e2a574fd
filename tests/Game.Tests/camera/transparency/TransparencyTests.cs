/*
 * Drives TransparencyManager the way a camera would: an object is reported through UpdateObject
 * each frame, and its alpha is read back as frames pass. Most tests build cubes with Occluder,
 * fade them with Occlude, then run Frames without reports so the fade can lapse. The manager keeps
 * its entries between calls, so the order of reports and idle frames decides each result. The
 * checks on its objects list show when an entry exists and when it has been dropped.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Camera.Transparency;

public class TransparencyTests : CameraTest
{
    /// <summary>
    /// Without a material argument the cube gets a new one of its own, so fading it touches nothing
    /// else. Pass the same material twice to make two occluders share a fade.
    /// </summary>
    private static SceneObject Occluder(string name, Material? material = null)
    {
        var obj = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        obj.Name = name;
        obj.GetComponent<MeshRenderer>()!.SharedMaterial = material ?? new Material(new Color(0.2f, 0.4f, 0.6f), name);
        return obj;
    }

    private static float Alpha(SceneObject obj) => TransparencyManager.GetAlpha(obj);

    /// <summary>Reports the object every frame for the given frames, as a camera looking through it does.</summary>
    private void Occlude(SceneObject obj, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The report comes before the frame, so every frame run here has a fresh report behind
            // it.
            TransparencyManager.Instance.UpdateObject(obj);
            Frames(1);
        }
    }

    [Fact]
    public void An_occluder_fades_to_half_while_seen_through_and_back_once_it_is_not()
    {
        var wall = Occluder("Wall");
        var manager = TransparencyManager.Instance;
        Assert.Equal("TransparencyManager", manager.SceneObject.Name);
        Assert.Equal(Character.Utils.CameraInstance.RootName, manager.Transform.Parent!.SceneObject.Name);

        Occlude(wall, 6); // 0.1 s: about two thirds of the way with a 0.1 s smoothing time
        Assert.InRange(Alpha(wall), 0.55f, 0.8f);
        Occlude(wall, 30);
        Assert.Equal(0.5f, Alpha(wall), 2);

        // It stays faded for 0.1 s after the last report, then returns over the 0.2 s smoothing.
        Frames(5);
        Assert.Equal(0.5f, Alpha(wall), 2);
        Frames(15);
        Assert.InRange(Alpha(wall), 0.75f, 0.999f);
        Frames(240);
        // Compared without a tolerance: the original alpha must be put back exactly, not just
        // approached, and the entry dropped afterwards.
        Assert.Equal(1f, Alpha(wall));
        Assert.Empty(manager.objects);
    }

    [Fact]
    public void Fading_again_and_again_allocates_nothing_and_each_fade_starts_from_the_original()
    {
        var wall = Occluder("Wall");
        var railing = Occluder("Railing", new Material(new Color(1f, 1f, 1f, 0.8f), "Railing"));
        var manager = TransparencyManager.Instance;
        // A camera passing walls by: each is looked through, left, and looked through again once it is back.
        void FadeAndReturn()
        {
            Occlude(wall, 20);
            Occlude(railing, 20);
            // Both fades must be over before the next round, or that round would not start from
            // the original alphas.
            Frames(240);
        }

        long least = TestSupport.Allocations.Least(FadeAndReturn, 2);

        Assert.Equal(0, least);
        Assert.Empty(manager.objects);
        Assert.Equal(1f, Alpha(wall));
        Assert.Equal(0.8f, Alpha(railing));
        // A reused entry carries nothing of its last fade: the next fade eases in from the start again.
        Occlude(wall, 1);
        // One frame in, alpha has left 1 but is still above 0.8. Leftover alpha or speed from the
        // earlier fades could push it lower.
        Assert.InRange(Alpha(wall), 0.8f, 0.999f);
    }

    [Fact]
    public void A_fainter_occluder_is_raised_toward_half_and_returns_to_its_own_alpha()
    {
        var wall = Occluder("Faint", new Material(new Color(1f, 0f, 0f, 0.3f), "Faint"));
        Occlude(wall, 40);
        Assert.Equal(0.5f, Alpha(wall), 2);
        Frames(300);
        Assert.Equal(0.3f, Alpha(wall));
        var c = wall.GetComponent<MeshRenderer>()!.SharedMaterial.Color;
        // Only alpha may move; red, green and blue stay as they were.
        Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B));
    }

    [Fact]
    public void Occluders_sharing_a_material_fade_as_one_and_keep_the_first_original()
    {
        var glass = new Material(new Color(0.5f, 0.5f, 0.5f, 1f), "Glass");
        var a = Occluder("A", glass);
        var b = Occluder("B", glass);
        Occlude(a, 20);
        // The second reporter sees the already-faded shared alpha; the original is still 1.
        Occlude(b, 20);
        // Two objects reported, one entry: a separate entry for B would take about 0.5 as its
        // original.
        Assert.Single(TransparencyManager.Instance.objects);
        Frames(300);
        Assert.Equal(1f, Alpha(a));
        Assert.Equal(1f, Alpha(b));
    }

    [Fact]
    public void An_object_without_its_own_renderer_is_tracked_at_alpha_one_and_nothing_changes()
    {
        var parent = new SceneObject("Group");
        var child = Occluder("Child");
        child.Transform.SetParent(parent.Transform);
        Occlude(parent, 10);
        Assert.Single(TransparencyManager.Instance.objects);
        // The parent has no renderer to read, so its alpha counts as 1, and its child is not faded
        // in its place.
        Assert.Equal(1f, Alpha(parent));
        Assert.Equal(1f, Alpha(child));
    }

    [Fact]
    public void Faded_materials_get_their_alpha_back_when_the_manager_goes_or_the_game_quits()
    {
        var glass = new Material(new Color(0.5f, 0.5f, 0.5f, 0.8f), "Glass");
        var wall = Occluder("Wall", glass);
        Occlude(wall, 30);
        Assert.Equal(0.5f, Alpha(wall), 2);
        EngineObject.Destroy(TransparencyManager.Instance.SceneObject);
        Frames(1);
        Assert.Equal(0.8f, glass.Color.A);

        // The manager was destroyed above, so Instance has to supply a working one again here.
        Occlude(wall, 30);
        TransparencyManager.Instance.OnApplicationQuit();
        // No frame runs after the quit call, so the alpha must be restored within it.
        Assert.Equal(0.8f, glass.Color.A);
    }

    [Fact]
    public void A_paused_game_holds_the_fade_where_it_is()
    {
        var wall = Occluder("Wall");
        // Three frames leave the fade halfway, so any progress during the pause would show in the
        // exact comparison below.
        Occlude(wall, 3);
        float a = Alpha(wall);
        Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(a, Alpha(wall));
        Time.TimeScale = 1f;
    }
}
