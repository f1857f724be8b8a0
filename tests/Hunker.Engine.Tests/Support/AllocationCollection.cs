namespace Hunker.Engine.Tests.Support;

/// <summary>
/// The tests that count the bytes a piece of code allocates on its thread. They run on their own, after the
/// parallel tests: a collection triggered by another test's allocations can be booked to the measuring thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Allocation";
}
