using Engine;

/// <summary>A debug component: when its scene starts it deletes every preference. No scene of the game carries it.</summary>
#pragma warning disable CS8981 // the name scene data refers to
public class playerpref : Behaviour
{
    public override void Start() => Prefs.DeleteAll();
}
#pragma warning restore CS8981
