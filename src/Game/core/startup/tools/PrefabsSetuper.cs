using Corvel.Framework;
using Engine;

/// <summary>A scene-editing tool: fills placeholder transforms with copies of a template.</summary>
public class PrefabsSetuper : Behaviour
{
    public Prefab? Prefab;
    public Transform[] Holders = Array.Empty<Transform>();
    public bool SetUp;
    public bool Clear;
    public bool ClearAllCreated;
    public bool TogleEnableDisableHolders;
    public bool holdersEnabled = true;
    public List<SceneObject> lastCreated = new();

    /// <summary>The template a holder asks for instead of the default one (a respawn point's own template).</summary>
    public static Func<Transform, Prefab?> HolderTemplate = _ => null;

    static PrefabsSetuper() => RuntimeResetHooks.Register(() => HolderTemplate = _ => null);

    public void SetMeUp()
    {
        lastCreated.Clear();
        foreach (var holder in Holders)
        {
            if (holder == null) continue;
            var template = HolderTemplate(holder) ?? Prefab;
            if (template is null) continue;
            lastCreated.Add(Instantiate(template, holder.Position, holder.Rotation, holder));
        }
    }

    public void DeleteLastCreated()
    {
        foreach (var created in lastCreated)
            if (created != null) DestroyImmediate(created);
        lastCreated.Clear();
    }

    public void DeleteAllCreatedPrefabs()
    {
        lastCreated.Clear();
        foreach (var holder in Holders)
            if (holder != null) holder.DestroyChildrens();
    }

    public void ActivateHolder()
    {
        holdersEnabled = !holdersEnabled;
        foreach (var holder in Holders)
            if (holder != null) holder.SceneObject.SetActive(holdersEnabled);
    }
}
