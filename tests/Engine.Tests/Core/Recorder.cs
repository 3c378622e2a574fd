/*
 * Logs lifecycle calls as text in one static list, so the order of calls across several behaviours
 * can be compared; entries stay until a caller clears the list.
 */
namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Id = "";
    private string Who => Id.Length > 0 ? Id : Name;

    /// <summary>
    /// ActiveInHierarchy is read inside the callback, so the entry holds the state at that moment.
    /// </summary>
    public override void Awake() => Journal.Add($"{Who}.Awake:{SceneObject.ActiveInHierarchy}");
    public override void OnEnable() => Journal.Add($"{Who}.OnEnable");
    public override void Start() => Journal.Add($"{Who}.Start");
    public override void Update() => Journal.Add($"{Who}.Update");
    public override void OnDisable() => Journal.Add($"{Who}.OnDisable:{SceneObject.ActiveInHierarchy}");
    public override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");
}
