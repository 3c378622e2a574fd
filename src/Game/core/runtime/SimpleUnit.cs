/*
 * Moves an object without a frame callback of its own: the unit enters its container's list, and
 * UpdateManager calls DoUpdate on listed units whose UpdateMe is set.
 */
using System.Numerics;
using Engine;

/// <summary>A unit moved by <see cref="UpdateManager"/> at a random velocity.</summary>
public class SimpleUnit : Behaviour
{
    public Transform m_Transfrom = null!;
    public Vector3 velocity;
    public bool UpdateMe = true;

    private UpdateContainer? _container;
    private bool _listed;
    private bool _awoken;

    /// <summary>The container this unit belongs to; assigning it after creation lists the unit there.</summary>
    public UpdateContainer? m_Container
    {
        get => _container;
        set
        {
            if (ReferenceEquals(_container, value)) return;
            if (_listed) _container?.Remove(this);
            _container = value;
            _listed = false;
            // Before Awake the container is only remembered; Awake joins it once m_Transfrom,
            // which DoUpdate dereferences, is set.
            if (_awoken) Join();
        }
    }

    public override void Awake()
    {
        m_Transfrom = Transform;
        velocity = Rand.InsideUnitSphere * 10f;
        _awoken = true;
        Join();
    }

    public override void OnEnable() => UpdateMe = true;

    /// <summary>
    /// The unit stays listed and is skipped, so disabling it mid-loop does not shrink the list
    /// UpdateManager is walking.
    /// </summary>
    public override void OnDisable() => UpdateMe = false;

    public override void OnDestroy()
    {
        if (_listed) _container?.Remove(this);
        _listed = false;
    }

    public void DoUpdate(float deltaTime, float val)
    {
        // With velocity (10, 0, 0), val 1 and deltaTime 0.02, the step is 0.2 along X.
        m_Transfrom.Position += velocity * val * deltaTime;
    }

    public void NewParam()
    {
    }

    private void Join()
    {
        if (_container == null) return;
        _container.Add(this);
        _listed = true;
    }
}
