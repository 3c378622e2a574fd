using Engine;
using Engine.Physics;

/// <summary>
/// The hero's trigger for what stands near it: talking people, vehicles to get into and metro
/// entrances. It rides on a child of the hero so its reach is its own, not the body's collider. A calm
/// person coming within reach greets the hero.
/// </summary>
public class CharacterSensor : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        var talker = other.GetComponentInParent<TalkingObject>();
        if (talker is not null && talker.IsGreetingAvaible) talker.TalkPhraseOfType(TalkingObject.PhraseType.Greeting);
    }
}
