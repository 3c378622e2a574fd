/*
 * Supplies the vehicle camera's four built-in sets, each built by its own call from the same car
 * flavour, so they start with equal values.
 */
namespace Game.Character;

/// <summary>Tuning of the vehicle follow camera.</summary>
public class CarConfig : Config
{
    public override void LoadDefault()
    {
        LoadBuiltInSets(
            ("Default", Set()), ("Bike", Set()), ("Tank", Set()), ("Helicopter", Set()));
        base.LoadDefault();
    }

    private static OrderedDictionary<string, Param> Set() => FollowCameraSets.Default(FollowCameraSets.Flavour.Car).Build();
}
