using Engine;

/// <summary>A placeholder component with no behaviour.</summary>
public class LoadingFake : Behaviour
{
}
