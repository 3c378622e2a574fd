namespace Corvel.Framework;

/// <summary>Base of the records kept inside the saved root record.</summary>
public abstract class BasePrefs
{
    /// <summary>Runs once after the root record is loaded; every record brings its own.</summary>
    public abstract void OnLoad();

    /// <summary>Runs before every save.</summary>
    public virtual void OnSave()
    {
    }
}
