namespace Game.Tests;

/// <summary>
/// The engine runtime is one per process: the tests that use it run one at a time, and none of them
/// while tests of other classes run.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
