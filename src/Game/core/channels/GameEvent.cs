using System.Text.Json.Serialization;
using Corvel.Framework;

namespace Game.Events;

/// <summary>
/// An argument-less event channel that is itself a data asset: listeners of the current scenes
/// register while enabled, and raising the channel runs their responses, last registered first.
/// </summary>
public class GameEvent : DataAsset
{
    // Filled at run time as listeners become enabled; never stored with the asset.
    [JsonIgnore]
    public readonly List<GameEventListener> eventListeners = new();

    public void RegisterListener(GameEventListener listener)
    {
        if (!eventListeners.Contains(listener))
            eventListeners.Add(listener);
    }

    public void UnregisterListener(GameEventListener listener) => eventListeners.Remove(listener);

    public void Raise()
    {
        // Walking down from the end lets a response unregister its own listener without the
        // others being skipped; one registered during the raise sits past the start and is not called.
        for (int i = eventListeners.Count - 1; i >= 0; i--)
        {
            // A response that unregistered several listeners can leave fewer than i + 1 behind.
            if (i >= eventListeners.Count) continue;
            eventListeners[i].OnEventRaised();
        }
    }
}
