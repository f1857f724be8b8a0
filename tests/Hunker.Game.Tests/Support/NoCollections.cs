using System.Runtime;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// Holds garbage collections off while a test counts the bytes its thread allocates: a collection during the
/// count can book bytes to the counting thread that it never allocated. Dispose (or leave the scope) to end it.
/// </summary>
internal sealed class NoCollections : IDisposable
{
    // Room for what the test itself allocates around the count; a test that allocates more simply gets a collection.
    private const long Budget = 16L * 1024 * 1024;

    private readonly bool _held;

    private NoCollections(bool held) => _held = held;

    /// <summary>Starts holding collections off, when the runtime can.</summary>
    public static NoCollections Hold()
    {
        try
        {
            return new NoCollections(GC.TryStartNoGCRegion(Budget));
        }
        catch (InvalidOperationException)
        {
            // Already inside such a region.
            return new NoCollections(false);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }
}
