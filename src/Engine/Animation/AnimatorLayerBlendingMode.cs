/*
 * Names the two ways a layer can blend, Override being the default value.
 */
namespace Engine.Animation;

public enum AnimatorLayerBlendingMode
{
    Override,
    Additive,
}
