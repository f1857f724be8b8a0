/*
 * Checks routines end to end: a probe component on a scene object starts an iterator or a delayed
 * call, the test steps frames by hand, and the result is read from the routine's handle, a counter
 * or the shared call log. The scene helper has already run frame 1 when it returns, so the first
 * step of a test is frame 2. The tests of waits share one measuring method, which counts frames
 * until the handle stops running. The others interrupt a routine between frames and check how
 * often it still resumes.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;
using Hunker.Engine.Timing;

namespace Hunker.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// Marks a wait that does not end. It serves both as a result of the measurement and as an
    /// expected value in the test rows, and cannot be mistaken for a frame count, which is not
    /// negative.
    /// </summary>
    private const int Never = -1;

    /// <summary>
    /// The probe is assigned inside the build callback, which has run by the time WithScene
    /// returns.
    /// </summary>
    private static (GameRuntime Runtime, Probe Probe, List<string> Log) Scene()
    {
        var log = new List<string>();
        Probe? probe = null;
        var rt = TestRuntime.WithScene(ctx => probe = ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A")));
        // Drops what start-up and the first frame logged, so a test can compare the whole log with
        // just the calls of its own frames.
        log.Clear();
        return (rt, probe!, log);
    }

    /// <summary>Waits once, then records the frame and whether it resumed inside a physics step.</summary>
    private static IEnumerator<Wait> WaitOnce(Wait wait, GameRuntime rt, List<string> log)
    {
        yield return wait;
        log.Add($"R.resumed in frame {rt.Time.FrameCount}{(rt.Time.InFixedStep ? " in a step" : string.Empty)}");
    }

    /// <summary>
    /// Counts before it waits, so the value is 1 as soon as the routine starts and 1 + n after n
    /// more frames. It has no end of its own: something outside must stop it.
    /// </summary>
    private static IEnumerator<Wait> EveryFrame(Counter counter)
    {
        while (true)
        {
            counter.Value++;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Iterators cannot take ref parameters, so the count lives in an object that the test and the
    /// routine share.
    /// </summary>
    private sealed class Counter
    {
        public int Value { get; set; }
    }

    /// <summary>Frames after the start (between frames) until the routine resumes, or <see cref="Never"/> within 600 frames.</summary>
    private static int FramesUntilResumed(float timeScale, Wait wait)
    {
        var (rt, probe, log) = Scene();
        rt.Time.TimeScale = timeScale;
        var startFrame = rt.Time.FrameCount;
        // Starting runs the body up to its wait at once, so the wait begins between frames and the
        // first step already counts towards it.
        var routine = probe.StartRoutine(WaitOnce(wait, rt, log));
        // The limit is 10 seconds of unscaled time, far beyond the 60 frames of the longest wait
        // that is expected to end.
        for (var i = 0; i < 600 && routine.IsRunning; i++)
        {
            rt.Step(TestRuntime.Dt);
        }

        return routine.IsRunning ? Never : (int)(rt.Time.FrameCount - startFrame);
    }

    /// <summary>
    /// Each frame adds 1/60 s times the time scale. At scale 0.5, a wait of 0.5 s gains 1/120 s a
    /// frame and takes 60 frames; at scale 2 it takes 15. A wait of zero seconds still costs one
    /// frame, and ends even when time stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 0f, 1)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(2f, 0.5f, 15)]
    [InlineData(0f, 0.5f, Never)]
    [InlineData(0f, 0f, 1)]
    public void A_seconds_wait_ends_on_the_frame_its_scaled_time_is_reached(float timeScale, float seconds, int frames)
    {
        Assert.Equal(frames, FramesUntilResumed(timeScale, Wait.Seconds(seconds)));
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 1)]
    public void A_next_frame_wait_resumes_on_the_next_frame_even_with_time_stopped(float timeScale, int frames)
    {
        Assert.Equal(frames, FramesUntilResumed(timeScale, Wait.NextFrame));
    }

    /// <summary>
    /// With time stopped no physics step comes, so this wait hangs where a next-frame wait would go
    /// on.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, Never)]
    public void A_next_step_wait_resumes_in_the_next_physics_step_and_never_with_time_stopped(float timeScale, int frames)
    {
        Assert.Equal(frames, FramesUntilResumed(timeScale, Wait.NextFixedStep));
    }

    /// <summary>
    /// The frame routine is started first but resumes second, so it is the phase of the frame that
    /// decides and not the order of starting. Both resume in frame 2, one between FixedUpdate and
    /// Update, the other between Update and LateUpdate.
    /// </summary>
    [Fact]
    public void Routines_resume_after_the_per_frame_calls_and_step_routines_after_the_per_step_calls()
    {
        var (rt, probe, log) = Scene();
        probe.StartRoutine(WaitOnce(Wait.NextFrame, rt, log));
        probe.StartRoutine(WaitOnce(Wait.NextFixedStep, rt, log));

        rt.Step(TestRuntime.Dt);

        Assert.Equal(["A.FixedUpdate", "R.resumed in frame 2 in a step", "A.Update", "R.resumed in frame 2", "A.LateUpdate"], log);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_when_started()
    {
        var (_, probe, _) = Scene();
        var counter = new Counter();

        probe.StartRoutine(EveryFrame(counter));

        // No frame has been stepped, so this count can only come from StartRoutine itself.
        Assert.Equal(1, counter.Value);
    }

    /// <summary>What happens between frames, whether the routine survives it, and how often it resumes in the next three frames.</summary>
    public static TheoryData<string, bool, int> Interruptions => new()
    {
        { "component disabled", true, 3 },
        { "object deactivated", false, 0 },
        { "parent deactivated", false, 0 },
        { "object destroyed now", false, 0 },
        { "component destroyed", false, 0 },
        { "routine stopped", false, 0 },

        // The object lives to the end of the next frame, so the routine resumes once more and then stops.
        { "object destroyed at the end of the frame", false, 1 },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_routine_stops_with_its_object_but_not_when_only_its_component_is_disabled(string interruption, bool keepsRunning, int resumes)
    {
        var log = new List<string>();
        Probe? probe = null;
        SceneObject? parent = null;
        var rt = TestRuntime.WithScene(ctx =>
        {
            parent = ctx.Runtime.CreateObject("Parent");
            probe = ctx.Runtime.CreateObject("A", parent.Transform).AddComponent(new Probe(log, "A"));
        });
        var counter = new Counter();
        var routine = probe!.StartRoutine(EveryFrame(counter));
        rt.StepFrames(3);
        // One count at the start and one for each of the three frames; the final check adds the
        // expected resumes to this 4.
        Assert.Equal(4, counter.Value);

        // The strings must match the rows of Interruptions. "routine stopped" is handled by the
        // default branch, so a new row needs a case of its own.
        switch (interruption)
        {
            case "component disabled": probe.Enabled = false; break;
            case "object deactivated": probe.Owner.SetActive(false); break;
            case "parent deactivated": parent!.SetActive(false); break;
            case "object destroyed at the end of the frame": rt.Destroy(probe.Owner); break;
            case "object destroyed now": rt.DestroyNow(probe.Owner); break;
            case "component destroyed": rt.DestroyNow(probe); break;
            default: probe.StopRoutine(routine); break;
        }

        rt.StepFrames(3);

        Assert.Equal(keepsRunning, routine.IsRunning);
        Assert.Equal(4 + resumes, counter.Value);
    }

    /// <summary>
    /// Deactivating ends the routine rather than pausing it: the count stays at the 1 from the
    /// start, though the object is active again for both frames.
    /// </summary>
    [Fact]
    public void A_stopped_routine_stays_stopped_when_its_object_is_activated_again()
    {
        var (rt, probe, _) = Scene();
        var counter = new Counter();
        var routine = probe.StartRoutine(EveryFrame(counter));

        probe.Owner.SetActive(false);
        probe.Owner.SetActive(true);
        rt.StepFrames(2);

        Assert.False(routine.IsRunning);
        Assert.Equal(1, counter.Value);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (rt, probe, _) = Scene();
        probe.Owner.SetActive(false);
        var counter = new Counter();

        // The call still returns a handle, but one that is not running, and the body does not even
        // reach its first wait: the count stays 0 where a normal start gives 1.
        var routine = probe.StartRoutine(EveryFrame(counter));
        probe.Owner.SetActive(true);
        rt.StepFrames(2);

        Assert.False(routine.IsRunning);
        Assert.Equal(0, counter.Value);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Theory]
    [InlineData(1f, 0.25f, 15)]
    [InlineData(0.5f, 0.25f, 30)]
    [InlineData(0f, 0.25f, Never)]
    public void Invoke_calls_once_after_the_delay_in_scaled_time(float timeScale, float seconds, int frames)
    {
        var (rt, probe, _) = Scene();
        rt.Time.TimeScale = timeScale;
        var calls = new List<long>();

        // Each call records its frame number, so comparing the list with a single element checks
        // both the frame and that there was just one call. At normal speed 0.25 s is 15 frames.
        var handle = probe.Invoke(() => calls.Add(rt.Time.FrameCount), seconds);
        var start = rt.Time.FrameCount;
        // Runs on well past the delay, so a call that repeated would show up as a second entry.
        rt.StepFrames(600);

        if (frames == Never)
        {
            Assert.Empty(calls);
            Assert.True(handle.IsRunning);
        }
        else
        {
            Assert.Equal([start + frames], calls);
            Assert.False(handle.IsRunning);
        }
    }

    /// <summary>
    /// Two pending calls are cancelled in different ways, one through its handle and one by
    /// deactivating the object. The 30 frames are 0.5 s, five times the delay, so a surviving call
    /// would have been made.
    /// </summary>
    [Fact]
    public void Invoke_is_cancelled_like_a_routine()
    {
        var (rt, probe, _) = Scene();
        var calls = 0;
        var stopped = probe.Invoke(() => calls++, 0.1f);
        var deactivated = probe.Invoke(() => calls++, 0.1f);

        probe.StopRoutine(stopped);
        probe.Owner.SetActive(false);
        probe.Owner.SetActive(true);
        rt.StepFrames(30);

        Assert.Equal(0, calls);
        Assert.False(deactivated.IsRunning);
    }

    /// <summary>
    /// The runtime is created with ThrowOnErrors, which is why the error leaves Step. It arrives
    /// wrapped in another InvalidOperationException, so the inner message is what identifies it.
    /// </summary>
    [Fact]
    public void A_failing_routine_is_stopped_and_its_error_rethrown_out_of_the_frame()
    {
        var (rt, probe, log) = Scene();
        var routine = probe.StartRoutine(Fails());

        var error = Assert.Throws<InvalidOperationException>(() => rt.Step(TestRuntime.Dt));

        Assert.Equal("boom", error.InnerException!.Message);
        Assert.False(routine.IsRunning);
        // The routine fails before LateUpdate is due, so this entry shows that the frame is
        // finished before the error is thrown.
        Assert.Contains("A.LateUpdate", log);

        static IEnumerator<Wait> Fails()
        {
            // Waiting first moves the failure into Step; without it the body would throw while
            // StartRoutine runs it to its first wait.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }
}
