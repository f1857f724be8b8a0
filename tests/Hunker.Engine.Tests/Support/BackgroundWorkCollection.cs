namespace Hunker.Engine.Tests.Support;

/// <summary>The tests of the process-wide background work and its hold, which run on their own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackgroundWorkCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Background work";
}
