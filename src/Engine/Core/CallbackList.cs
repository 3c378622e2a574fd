namespace Engine;

/// <summary>
/// The per-callback lists a live behaviour sits in; each value is also the index of the behaviour's place
/// in that list (<see cref="Behaviour.slots"/>).
/// </summary>
internal enum CallbackList
{
    Update,
    FixedUpdate,
    LateUpdate,
    OnGUI,
    Pause,
    Quit,
}
