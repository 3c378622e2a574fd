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

    /// <summary>
    /// A stored number brought into the range the game can use, with a message naming the field
    /// when it was outside: a damaged or edited save must not carry impossible counts into play.
    /// </summary>
    protected int Clamped(string field, int value, int min, int max)
    {
        if (value >= min && value <= max)
            return value;
        int mended = value < min ? min : max;
        Engine.Debug.LogWarning($"{GetType().Name}: the saved \"{field}\" {value} is outside {min}..{max}; {mended} is used");
        return mended;
    }
}
