namespace Game.Weapons;

/// <summary>How hard a blast pushes each kind of body, as a factor of its force.</summary>
[Serializable]
public class ForceMultipliers
{
    public float none = 1f;
    public float car = 1f;
    public float motorcycle = 1f;
    public float human = 1f;
    public float ragdoll = 1f;
    public float PDO = 1f;
    public float hevyVehicle = 1f;
}
