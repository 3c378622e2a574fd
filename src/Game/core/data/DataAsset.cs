using System.Text.Json.Serialization;

namespace Corvel.Framework;

/// <summary>
/// Base of the game's data assets: designer-made content that lives in JSON files under
/// resources/ and is shared by every scene that refers to it. <see cref="DataAssets"/> loads
/// them and runs the four lifecycle steps.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path the asset was loaded from, or the name given when made in code.</summary>
    [JsonIgnore]
    public string Name { get; internal set; } = "";

    /// <summary>True from the enable step to the disable step.</summary>
    [JsonIgnore]
    public bool IsEnabled { get; internal set; }

    /// <summary>Runs when the asset is made or loaded.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Runs when the asset becomes active, right after <see cref="Awake"/>.</summary>
    public virtual void OnEnable()
    {
    }

    /// <summary>Runs when the asset is unloaded.</summary>
    public virtual void OnDisable()
    {
    }

    /// <summary>Runs when the asset is destroyed, right after <see cref="OnDisable"/>.</summary>
    public virtual void OnDestroy()
    {
    }
}
