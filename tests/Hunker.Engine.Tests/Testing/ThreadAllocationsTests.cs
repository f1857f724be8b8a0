using Hunker.Engine.Objects;
using Hunker.Engine.Tests.Support;
using Hunker.Testing;
using Xunit.Sdk;

namespace Hunker.Engine.Tests.Testing;

/// <summary>The allocation counter the allocation tests rely on: it catches a real allocation and nothing else.</summary>
[Collection(AllocationCollection.Name)]
public class ThreadAllocationsTests
{
    private const int FramesPerRound = 30;

    // Where planted allocations go, so that they escape and stay on the heap.
    private static object? _sink;

    public enum Plant
    {
        ObjectEachFrame,
        BoxedNumberEachFrame,
        ArrayEveryTenthFrame,
    }

    /// <summary>A component that allocates in its update as it is told to.</summary>
    private sealed class Planted : Component
    {
        public Plant? Kind { get; set; }

        private int _frames;

        protected internal override void Update()
        {
            _frames++;
            switch (Kind)
            {
                case Plant.ObjectEachFrame:
                    _sink = new object();
                    break;
                case Plant.BoxedNumberEachFrame:
                    _sink = _frames;
                    break;
                case Plant.ArrayEveryTenthFrame when _frames % 10 == 0:
                    _sink = new byte[1];
                    break;
            }
        }
    }

    [Theory]
    [InlineData(Plant.ObjectEachFrame, FramesPerRound * 24)]
    [InlineData(Plant.BoxedNumberEachFrame, FramesPerRound * 24)]
    [InlineData(Plant.ArrayEveryTenthFrame, FramesPerRound / 10 * 32)]
    public void A_few_bytes_allocated_in_frames_show_in_every_round_and_fail_the_check(Plant plant, long bytesPerRound)
    {
        Planted? planted = null;
        using var rt = TestRuntime.WithScene(ctx => planted = ctx.Runtime.CreateObject("Planted").AddComponent<Planted>());
        void Round() => rt.StepFrames(FramesPerRound);

        // The same frames without the plant are clean, so what is caught below is the plant alone.
        ThreadAllocations.AssertNone(Round);

        planted!.Kind = plant;
        Assert.All(ThreadAllocations.Measure(Round), bytes => Assert.True(bytes >= bytesPerRound, $"{bytes} bytes in a round"));
        var failure = Assert.ThrowsAny<XunitException>(() => ThreadAllocations.AssertNone(Round));
        Assert.Contains("Every counted round allocated", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_allocation_in_one_round_only_is_taken_for_the_runtime_s_own_and_passes()
    {
        var rounds = 0;
        void Round()
        {
            if (++rounds == ThreadAllocations.DefaultWarmUpRounds + 2)
            {
                _sink = new byte[100];
            }
        }

        var bytes = ThreadAllocations.Measure(Round);

        Assert.True(bytes[1] >= 100, $"{bytes[1]} bytes in the second counted round");
        Assert.Equal(0, bytes.Min());
        rounds = 0;
        ThreadAllocations.AssertNone(Round);
    }

    [Fact]
    public void A_background_collection_ending_mid_round_books_nothing_to_a_round_that_allocates_nothing()
    {
        // Many small objects in the oldest generation, so that a background collection takes a while to mark them.
        var hoard = new object[1_000_000];
        for (var i = 0; i < hoard.Length; i++)
        {
            hoard[i] = new object();
        }

        GC.Collect();
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var collection = new BackgroundCollection();

            // The collection starts, then this thread takes a fresh allocation context while it marks: the end of
            // the mark phase drops that context, which a count from that moment would book as allocated.
            collection.Start();
            _sink = new object();

            var bytes = ThreadAllocations.Measure(collection.WaitForEnd, warmUpRounds: 0, rounds: 1);

            Assert.Equal(0, bytes[0]);
        }

        GC.KeepAlive(hoard);
    }

    /// <summary>A background collection of the whole heap, and a thread that says when it has ended.</summary>
    private sealed class BackgroundCollection
    {
        private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

        private volatile bool _ended;

        public void Start()
        {
            var index = GC.GetGCMemoryInfo(GCKind.Background).Index;
            var blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            if (GC.GetGCMemoryInfo(GCKind.FullBlocking).Index != blocking)
            {
                // A runtime without background collections collected at once.
                _ended = true;
                return;
            }

            var watcher = new Thread(() =>
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (GC.GetGCMemoryInfo(GCKind.Background).Index == index && clock.Elapsed < Limit)
                {
                    Thread.Sleep(1);
                }

                _ended = true;
            }) { IsBackground = true };
            watcher.Start();
        }

        // Waits without allocating.
        public void WaitForEnd()
        {
            while (!_ended)
            {
                Thread.SpinWait(20);
            }
        }
    }
}
