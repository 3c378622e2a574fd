namespace Game.Character;

public partial class Config
{
    /// <summary>A tunable value of a parameter set.</summary>
    public interface Param
    {
        ConfigValue Type { get; }

        /// <summary>The record written to a configuration text: the kind name, then the values.</summary>
        object?[] Serialize();

        /// <summary>Fills the value from a record; element 0 is the kind name and is not read here.</summary>
        void Deserialize(object?[] record);

        /// <summary>Sets this parameter to the eased blend of <paramref name="p0"/> toward <paramref name="p1"/> at fraction <paramref name="t"/>.</summary>
        void Interpolate(Param p0, Param p1, float t);

        /// <summary>Copies the value of <paramref name="p"/> into this parameter in place.</summary>
        void Set(Param p);

        Param Clone();
    }
}
