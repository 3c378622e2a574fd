using Engine;
using Game.Vehicle;

namespace Game.World;

/// <summary>
/// Warms the parked cars' pools once the scene has started, when the copies' parts have woken: see
/// <see cref="ParkedCarTemplates.Warm"/>. It goes once done.
/// </summary>
public class ParkedCarWarmer : Behaviour
{
    public DrivableCar[] Templates = [];

    private int frames;

    // A few frames in: the scene's services have started and made what the copies' parts take from them.
    public override void Update()
    {
        if (++frames < WarmAfterFrames) return;
        if (GlobalComponent.PoolManager.InstanceExists) ParkedCarTemplates.Warm(GlobalComponent.PoolManager.Instance, Templates);
        Destroy(this);
    }

    public const int WarmAfterFrames = 3;
}
