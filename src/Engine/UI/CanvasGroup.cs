namespace Engine.UI;

/// <summary>Alpha, interactable and raycast blocking for a whole subtree; alpha multiplies down nested groups.</summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alpha = 1f;
    private bool interactable = true, blocksRaycasts = true, ignoreParentGroups;

    public float Alpha { get => alpha; set => UiModule.Set(ref alpha, Mathx.Clamp01(value)); }

    public bool Interactable { get => interactable; set => UiModule.Set(ref interactable, value); }

    public bool BlocksRaycasts { get => blocksRaycasts; set => UiModule.Set(ref blocksRaycasts, value); }

    /// <summary>Stops the walk up: groups above this one are ignored.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => UiModule.Set(ref ignoreParentGroups, value); }
}
