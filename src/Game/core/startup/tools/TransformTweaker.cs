/*
 * Copies the chosen parts of one transform hierarchy onto another. Tweak checks the settings,
 * resets the step counter and starts the recursion; each recursion step copies one pair, then
 * looks for a source child matching each changeable child by name. Children without a match are
 * skipped along with everything below them.
 */
using Engine;

namespace Game.Tools;

/// <summary>A scene-editing tool: copies position, rotation and scale from one hierarchy onto another by child names.</summary>
public class TransformTweaker : Behaviour
{
    public Transform? TargetTransform;
    public Transform? ChangeableTransform;
    public bool recursive;
    public bool copyLocalValue;
    /// <summary>
    /// Compared with the running counter before children are visited. With 0, a recursive run still
    /// copies the root pair and its matching direct children, then stops there.
    /// </summary>
    public int howDeep;
    public bool copyPosition;
    public bool copyRotation;
    public bool copyScale;
    public bool tweak;
    public int counterDepth;

    public void Tweak()
    {
        if (TargetTransform == null || ChangeableTransform == null)
        {
            Debug.LogWarning("Not set target transform or changable transform");
            return;
        }
        if (!copyPosition && !copyRotation && !copyScale)
        {
            Debug.LogWarning("At least one option should be selected in 'what to copy'");
            return;
        }
        // A run must start from zero, since TweakingTransform only ever raises the counter.
        counterDepth = 0;
        TweakingTransform(TargetTransform, ChangeableTransform);
    }

    /// <summary>Copies one pair, then walks the changeable side's children; the counter counts every step, never going back.</summary>
    public void TweakingTransform(Transform target, Transform changeable)
    {
        // Parent before children: moving a parent afterwards would shift the world positions
        // already written to its children.
        CopyValues(target, changeable);
        if (!recursive || counterDepth > howDeep) return;
        counterDepth++;
        for (int i = 0; i < changeable.ChildCount; i++)
        {
            var child = changeable.GetChild(i);
            Transform? match = null;
            for (int j = 0; j < target.ChildCount; j++)
            {
                if (target.GetChild(j).SceneObject.Name != child.SceneObject.Name) continue;
                match = target.GetChild(j);
                // The first source child of that name wins, so changeable siblings sharing a name
                // all receive its values.
                break;
            }
            if (match != null) TweakingTransform(match, child);
        }
    }

    public void CopyValues(Transform target, Transform changeable)
    {
        if (copyPosition)
        {
            if (copyLocalValue) changeable.LocalPosition = target.LocalPosition;
            else changeable.Position = target.Position;
        }
        if (copyRotation)
        {
            if (copyLocalValue) changeable.LocalRotation = target.LocalRotation;
            else changeable.Rotation = target.Rotation;
        }
        // Scale is copied as the local value even when copyLocalValue is off.
        if (copyScale) changeable.LocalScale = target.LocalScale;
    }
}
