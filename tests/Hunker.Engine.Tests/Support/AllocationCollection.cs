namespace Hunker.Engine.Tests.Support;

/// <summary>
/// The tests that count the bytes a piece of code allocates on its thread. They run on their own, after the
/// parallel tests, so that the collection each counted round starts with does not pause the other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Allocation";
}
