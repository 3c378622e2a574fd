using Engine;

/// <summary>A placeholder component: its start and per-frame steps are empty.</summary>
public class Namespace : Behaviour
{
}
