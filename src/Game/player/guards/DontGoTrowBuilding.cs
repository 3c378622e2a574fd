using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A trigger volume a little inside a building's walls: a hero that ends up in there (through a wall,
/// or by landing in a gap) is dropped onto open ground nearby, found by a random walk of probes around
/// where it stands.
/// </summary>
public class DontGoTrowBuilding : Behaviour
{
    public const int MaxProbes = 131;
    public const float ProbeHeight = 10f;

    /// <summary>The layer of the walkable ground the probes look for.</summary>
    public const int GroundLayer = 8;

    private const string PlayerTag = "Player";
    private const float InsideProbeRadius = 0.05f;

    public override void OnTriggerEnter(Collider other)
    {
        var player = other.SceneObject;
        if (!player.CompareTag(PlayerTag)) return;
        if (FindDropPoint(player.Transform.Position, out var point)) Place(player, point + Vector3.UnitY);
    }

    /// <summary>
    /// Walks a probe point from <paramref name="start"/> in random steps of 5 to 9 units and looks
    /// straight down at each: the first walkable ground wins; failing that, the last thing any probe
    /// met. False when no probe met anything, so the hero is not sent into the void; a probe that
    /// starts inside something solid meets nothing.
    /// </summary>
    public static bool FindDropPoint(Vector3 start, out Vector3 point)
    {
        var p = start;
        bool any = false;
        point = start;
        for (int i = 0; i < MaxProbes; i++)
        {
            float step = Rand.Range(5, 10);
            float angle = Rand.Range(0f, MathF.Tau);
            p.X += MathF.Cos(angle) * step;
            p.Z += MathF.Sin(angle) * step;
            var origin = p + Vector3.UnitY * ProbeHeight;
            // A ray that starts inside a wall does not see that wall and would drop the hero on the
            // floor within it: such a probe fails, and the walk goes on.
            if (Physics.CheckSphere(origin, InsideProbeRadius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) continue;
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit)) continue;
            any = true;
            point = hit.Point;
            if (hit.SceneObject?.Layer == GroundLayer) return true;
        }
        return any;
    }

    private static void Place(SceneObject player, Vector3 position)
    {
        player.Transform.Position = position;
        if (player.GetComponent<Rigidbody>() is { } body) body.Position = position;
        // The anti-tunnelling guard would otherwise trace the jump back through the wall it left by.
        if (player.GetComponent<DontGoThroughThings>() is { } guard) guard.SetPrevPostion(position + guard.offset);
    }
}
