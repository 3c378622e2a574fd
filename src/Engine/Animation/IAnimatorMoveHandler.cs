namespace Engine.Animation;

/// <summary>Takes over root motion: called after each evaluation with the animator's delta position and rotation.</summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
