/*
 * Keeps at most one prompt as Current and the rest in arrival order. Open shows or queues, and
 * Step drives the shown prompt and brings up the next within the step that sees the answer.
 */
namespace Engine.Services;

/// <summary>The stand-ins' modal prompts: one on screen at a time, the next waiting its turn.</summary>
public sealed class PromptLayer
{
    private readonly Queue<ServicePrompt> waiting = new();

    public ServicePrompt? Current { get; private set; }

    public bool BlocksGame => Current is not null;

    internal void Open(ServicePrompt prompt)
    {
        if (Current is null) Show(prompt);
        else waiting.Enqueue(prompt);
    }

    private void Show(ServicePrompt prompt)
    {
        Current = prompt;
        prompt.Opened();
        Debug.Log($"Local stand-in: prompt \"{prompt.Title}\" shown");
    }

    internal void Step()
    {
        if (Current is null) return;
        // A prompt opened from inside the answer's callback still finds Current set, so it joins
        // the queue.
        Current.Step();
        if (Current.IsOpen) return;
        Current = null;
        if (waiting.Count > 0) Show(waiting.Dequeue());
    }

    internal void Build(List<Draw2D.Command> commands) => Current?.Build(commands);
}
