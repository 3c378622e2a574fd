namespace Game.GlobalComponent;

/// <summary>A component of a pooled object that must be reset: initialised on every take, de-initialised on every return.</summary>
public interface IInitable
{
    void Init();

    void DeInit();
}
