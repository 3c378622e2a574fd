using Engine;

namespace Game.Events;

/// <summary>Runs its response whenever its channel is raised, while the component is enabled.</summary>
public class GameEventListener : Behaviour
{
    private GameEvent? _event;
    private bool _registered;

    /// <summary>
    /// The channel listened to. Scenes are built in code, so the channel is usually assigned after
    /// the component was added and enabled: assigning it to an enabled listener registers it at once.
    /// </summary>
    public GameEvent? Event
    {
        get => _event;
        set
        {
            if (ReferenceEquals(_event, value)) return;
            Unregister();
            _event = value;
            if (IsActiveAndEnabled) Register();
        }
    }

    /// <summary>What to run when the channel is raised (set by the scene).</summary>
    public GameEventResponse Response = new();

    public override void OnEnable() => Register();

    public override void OnDisable() => Unregister();

    public void OnEventRaised() => Response.Invoke();

    private void Register()
    {
        if (_event == null) return;
        _event.RegisterListener(this);
        _registered = true;
    }

    private void Unregister()
    {
        if (!_registered) return;
        _event?.UnregisterListener(this);
        _registered = false;
    }
}
