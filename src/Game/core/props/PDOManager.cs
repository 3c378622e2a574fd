using Corvel.Framework;
using Engine;

namespace Game.GlobalComponent;

/// <summary>Runs the speed cap of the props' configurations every physics step.</summary>
public class PDOManager : Behaviour
{
    public const string ConfigurationPath = "City/PdoConfiguration";

    public PdoConfiguration[] m_PdoConfigs = Array.Empty<PdoConfiguration>();
    public int m_Lenght;

    public override void FixedUpdate()
    {
        m_Lenght = m_PdoConfigs.Length;
        for (int i = 0; i < m_Lenght; i++) m_PdoConfigs[i].CallOnFixedUpdate();
    }

    /// <summary>
    /// The street props' shared configuration (the resource when shipped, else a new one), with a manager
    /// in the scene running it. A bad value in the resource is reported by name and the shipped one kept.
    /// </summary>
    public static PdoConfiguration SharedConfiguration()
    {
        var config = (Resources.Exists(ConfigurationPath) ? DataAssets.Load(ConfigurationPath, text => PdoConfiguration.Read(text, ConfigurationPath)) : null)
            ?? DataAssets.Create<PdoConfiguration>(ConfigurationPath);
        var manager = FindObjectOfType<PDOManager>(true) ?? new SceneObject("PDOManager").AddComponent<PDOManager>();
        if (Array.IndexOf(manager.m_PdoConfigs, config) < 0)
            manager.m_PdoConfigs = manager.m_PdoConfigs.Append(config).ToArray();
        return config;
    }
}
