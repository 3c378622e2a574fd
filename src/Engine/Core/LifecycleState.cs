namespace Engine;

/// <summary>The live behaviours of a runtime, one list per callback, and those still waiting for Start.</summary>
internal sealed class LifecycleState
{
    public readonly BehaviourList UpdateList = new(CallbackList.Update);
    public readonly BehaviourList FixedList = new(CallbackList.FixedUpdate);
    public readonly BehaviourList LateList = new(CallbackList.LateUpdate);
    public readonly BehaviourList GuiList = new(CallbackList.OnGUI);
    public readonly BehaviourList PauseList = new(CallbackList.Pause);
    public readonly BehaviourList QuitList = new(CallbackList.Quit);
    public readonly List<Behaviour> PendingStart = new();
    public readonly List<Behaviour> StartBatch = new();

    // Activation can nest (an OnEnable that switches another object), so lists are rented, not shared.
    public readonly Stack<List<SceneObject>> SpareLists = new();
}
