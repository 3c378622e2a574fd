namespace Engine.UI;

/// <summary>One UI hit: the object, its graphic and the order it was found in (0 topmost).</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, GraphicRaycaster? Module, int Index, int SortingLayer, int SortingOrder, int Depth)
{
    public bool IsValid => SceneObject is not null && SceneObject.IsAlive;
}
