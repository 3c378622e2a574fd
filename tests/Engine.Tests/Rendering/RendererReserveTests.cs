/*
 * Measures the bytes allocated while 600 sleeping renderers are switched on, with and without a
 * prior call to EngineRuntime.ReserveRenderers. The unreserved case is the control: it must
 * allocate, or the zero of the reserved case would prove nothing.
 */
namespace Engine.Tests.Rendering;

/// <summary>Renderers switched on in bulk after their room was reserved grow no list.</summary>
public sealed class RendererReserveTests : EngineTest
{
    private static List<SceneObject> Sleeping(int count)
    {
        var all = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var so = new SceneObject("Mesh" + i);
            // Switched off before the renderer is added, so building the objects does not enter
            // them among the active renderers.
            so.SetActive(false);
            so.AddComponent<MeshRenderer>().Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
            all.Add(so);
        }
        return all;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_on_reserved_renderers_allocates_nothing(bool reserved)
    {
        var objects = Sleeping(600);
        if (reserved) EngineRuntime.ReserveRenderers(objects.Select(o => (Renderer)o.GetComponent<MeshRenderer>()!).ToList());
        // One cycle beforehand keeps first-call costs out of the measurement.
        objects[0].SetActive(true);
        objects[0].SetActive(false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var so in objects) so.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Counted after the measurement, since the query itself allocates.
        Assert.Equal(600, Renderer.All.Count(r => r.SceneObject.Name.StartsWith("Mesh")));
        if (reserved) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "the drawn list grew without allocating");
    }
}
