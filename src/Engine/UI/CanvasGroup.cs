namespace Engine.UI;

/// <summary>Alpha, interactable and raycast blocking for a whole subtree; alpha multiplies down nested groups.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Mathx.Clamp01(value); }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the walk up: groups above this one are ignored.</summary>
    public bool IgnoreParentGroups { get; set; }
}
