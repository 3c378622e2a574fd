using Engine;

/// <summary>Recolours groups of particle systems with a gradient and sets their speed, once or every frame.</summary>
public class ECparticleColorChangerMaster : Behaviour
{
    /// <summary>A named group of systems and the gradient they take.</summary>
    [Serializable]
    public class colorChange
    {
        public string Name = "";
        public ParticleSystem[] colored_ParticleSystem = Array.Empty<ParticleSystem>();
        public Gradient? Gradient_custom;
    }

    public float Speed_custom = 1f;
    public colorChange[] colorChangeList = Array.Empty<colorChange>();
    public bool applyChanges;
    public bool Keep_applyChanges;

    public override void Update()
    {
        if (!applyChanges && !Keep_applyChanges) return;
        foreach (var change in colorChangeList)
        {
            foreach (var ps in change.colored_ParticleSystem)
            {
                if (ps is null) continue;
                if (change.Gradient_custom is not null)
                {
                    ps.ColorOverLifetime.Enabled = true;
                    ps.ColorOverLifetime.Color = new MinMaxGradient(change.Gradient_custom);
                }
                ps.Main.SimulationSpeed = Speed_custom;
            }
        }
        applyChanges = false;
    }
}
