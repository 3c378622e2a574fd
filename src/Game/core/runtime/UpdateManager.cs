using Engine;

/// <summary>One per-frame loop over the registered units in place of a frame callback per object.</summary>
public class UpdateManager : Behaviour
{
    public UpdateContainer? m_container;

    /// <summary>Scene data kept for tuning; the loop does not read it.</summary>
    public float[] m_Curve = Array.Empty<float>();

    public override void Update()
    {
        var units = m_container?.m_Details;
        if (units == null) return;
        // The count is taken once: a unit list that shrinks during the loop is a caller error.
        int count = units.Count;
        float deltaTime = Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            SimpleUnit unit = units[i];
            if (unit.UpdateMe)
                unit.DoUpdate(deltaTime, 1f);
        }
    }
}
