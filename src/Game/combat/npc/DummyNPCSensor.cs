using Engine;
using Engine.Physics;

/// <summary>A trigger ahead of a quiet NPC: while anything stands in it, and a second after, the way is blocked.</summary>
public class DummyNPCSensor : Behaviour
{
    public float counter;

    public bool CanMove => counter <= 0f;

    public override void OnTriggerStay(Collider other) => counter = 1f;

    public override void Update()
    {
        if (counter > 0f) counter -= Time.DeltaTime;
    }
}
