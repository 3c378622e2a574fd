using Corvel.Framework;
using Engine;
using Game.GlobalComponent;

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

    public void SetMeUp()
    {
        lastCreated.Clear();
        foreach (var holder in Holders)
        {
            if (holder == null) continue;
            // A respawn point previews what it will place, so it is filled with its own template (or left
            // empty while it has none) rather than with the default.
            var respawner = holder.GetComponent<ObjectRespawner>();
            if (respawner != null)
            {
                if (respawner.ObjectPrefab != null)
                    lastCreated.Add(Instantiate(respawner.ObjectPrefab, holder.Position, holder.Rotation, holder));
            }
            else if (Prefab is not null)
                lastCreated.Add(Instantiate(Prefab, holder.Position, holder.Rotation, holder));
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
