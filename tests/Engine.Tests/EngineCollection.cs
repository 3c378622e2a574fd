namespace Engine.Tests;

/// <summary>The engine runtime is one per process: its tests run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
