/*
 * Checks AudioVoiceTable, which hands out a handle and a slot for each voice: callers look voices
 * up by handle but release them by slot, and a handle stops resolving once its slot is released.
 */
using Hunker.Engine.Audio;

namespace Hunker.Engine.Tests.Audio;

public class AudioVoiceTableTests
{
    [Fact]
    public void Every_reuse_of_a_slot_gives_a_fresh_handle()
    {
        // With a single slot, every allocation reuses it, so the handles must differ by more than
        // the slot index.
        var table = new AudioVoiceTable(1);
        var seen = new HashSet<int>();

        for (var i = 0; i < 10_000; i++)
        {
            var handle = table.Allocate(out var slot);
            Assert.True(handle > 0);
            // HashSet.Add returns false for a value already present, so a repeated handle fails at
            // once.
            Assert.True(seen.Add(handle));
            Assert.True(table.TryGetSlot(handle, out var found));
            Assert.Equal(slot, found);
            table.Release(slot);
            Assert.False(table.TryGetSlot(handle, out _));
        }
    }

    [Fact]
    public void Full_table_refuses_until_a_slot_is_released()
    {
        var table = new AudioVoiceTable(2);
        table.Allocate(out var first);
        table.Allocate(out _);

        Assert.Equal(0, table.Allocate(out var none));
        Assert.Equal(-1, none);

        table.Release(first);
        // If this put the slot on offer twice, both allocations below would succeed; the second
        // must be refused.
        table.Release(first); // a second release changes nothing
        Assert.Equal(1, table.Count);
        Assert.NotEqual(0, table.Allocate(out _));
        Assert.Equal(0, table.Allocate(out _));
    }
}
