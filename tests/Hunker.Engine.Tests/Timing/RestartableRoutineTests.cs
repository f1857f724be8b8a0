using System.Collections;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;
using Hunker.Engine.Timing;
using Hunker.Testing;

namespace Hunker.Engine.Tests.Timing;

[Collection(AllocationCollection.Name)]
public class RestartableRoutineTests
{
    [Fact]
    public void A_restarted_body_reuses_its_handle_and_a_prepared_one_allocates_nothing_from_its_first_start()
    {
        var (runtime, a, b) = Scene();
        var body = new Countdown(2);
        a.PrepareRoutine(body);
        var prepared = body.Handle;
        Assert.False(prepared!.IsRunning);

        // Warm: one run through, so that the counted runs find everything made.
        a.StartRoutine(body.Arm(2));
        runtime.StepFrames(4);

        // A round starts the body on one owner, runs it out, and starts it on the other.
        var first = prepared;
        var second = prepared;
        const int Rounds = ThreadAllocations.DefaultWarmUpRounds + ThreadAllocations.DefaultRounds;
        ThreadAllocations.AssertNone(() =>
        {
            first = a.StartRoutine(body.Arm(2));
            runtime.StepFrames(4);
            second = b.StartRoutine(body.Arm(2));
            runtime.StepFrames(4);
        });

        Assert.Same(prepared, first);
        Assert.Same(prepared, second);
        Assert.Same(b, second.Owner);
        Assert.False(second.IsRunning);
        Assert.Equal(2 + (Rounds * 4), body.Steps);
    }

    [Fact]
    public void A_body_started_again_while_its_last_run_goes_on_or_is_still_listed_gets_a_new_handle()
    {
        var (runtime, a, _) = Scene();
        var body = new Countdown(100);
        var running = a.StartRoutine(body);
        Assert.NotSame(running, a.StartRoutine(body.Arm(100)));

        // Stopped in this frame, the last run stays on the scheduler's list until the frame ends.
        var other = new Countdown(100);
        var stopped = a.StartRoutine(other);
        a.StopRoutine(stopped);
        Assert.NotSame(stopped, a.StartRoutine(other.Arm(1)));

        runtime.StepFrames(3);
        Assert.Same(other.Handle, a.StartRoutine(other.Arm(1)));
    }

    private static (GameRuntime Runtime, Host A, Host B) Scene()
    {
        Host? a = null;
        Host? b = null;
        var runtime = TestRuntime.WithScene(ctx =>
        {
            a = ctx.Runtime.CreateObject("A").AddComponent<Host>();
            b = ctx.Runtime.CreateObject("B").AddComponent<Host>();
        });
        return (runtime, a!, b!);
    }

    private sealed class Host : Component
    {
    }

    // Waits a frame at a time for a number of frames; armed again before each start.
    private sealed class Countdown(int frames) : IRestartableRoutine
    {
        private int _left = frames;

        public TimedRoutine? Handle { get; set; }

        public int Steps { get; private set; }

        public Wait Current => Wait.NextFrame;

        object IEnumerator.Current => Current;

        public Countdown Arm(int count)
        {
            _left = count;
            return this;
        }

        public bool MoveNext()
        {
            if (_left <= 0)
            {
                return false;
            }

            _left--;
            Steps++;
            return true;
        }

        public void Reset() => _left = 0;

        public void Dispose()
        {
        }
    }
}
