using System.Numerics;
using Engine;

/// <summary>A flying bullet trail: once set moving it advances by a fixed step every frame, whatever the frame time.</summary>
public class BulletTrail : Behaviour
{
    public TrailRenderer? trailRenderer;
    public bool isStop = true;
    public Vector3 dir;
    public float speed = 10f;

    public override void Awake() => trailRenderer ??= GetComponentInChildren<TrailRenderer>(true);

    /// <summary>Aims the trail and clears what it drew before; it stays still until <see cref="Move"/>.</summary>
    public void Init(Vector3 dir)
    {
        this.dir = dir;
        trailRenderer?.Clear();
        isStop = true;
    }

    public void Move() => isStop = false;

    public override void Update()
    {
        if (isStop) return;
        Transform.Position += dir * speed;
    }
}
