namespace Engine.Animation;

/// <summary>Sets look-at and limb goals after the pose, for each layer with an IK pass.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
