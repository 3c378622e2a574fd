/*
 * Cycles through objects by index: NextCamera moves the index, the active states and the label
 * together, while OnEnable refreshes only the label.
 */
using Engine;
using Engine.UI;

/// <summary>Shows one of several objects at a time and names it on a label.</summary>
public class CameraSwitch : Behaviour
{
    public SceneObject?[] objects = System.Array.Empty<SceneObject?>();
    public int currentActiveObject;
    public Text? text;

    public override void OnEnable()
    {
        // An index out of range leaves the label as it is; an empty slot blanks it.
        if (text is not null && currentActiveObject >= 0 && currentActiveObject < objects.Length)
            text.Value = objects[currentActiveObject]?.Name ?? "";
    }

    public void NextCamera()
    {
        if (objects.Length == 0) return;
        // Wraps around: with 3 objects, 2 is followed by 0.
        int next = currentActiveObject + 1 >= objects.Length ? 0 : currentActiveObject + 1;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(i == next);
        currentActiveObject = next;
        if (text is not null) text.Value = objects[next]?.Name ?? "";
    }
}
