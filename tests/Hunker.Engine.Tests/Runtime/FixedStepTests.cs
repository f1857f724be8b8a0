/*
 * Checks how frame time is turned into physics steps of 0.02 s and what the clock reads meanwhile.
 * Each test builds a one-probe scene, adjusts the time scale if needed, steps frames of
 * TestRuntime.Dt (1/60 s) or of a chosen length, and then reads the runtime's clock or the probe's
 * counters.
 */
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Runtime;

public class FixedStepTests
{
    private static (GameRuntime Runtime, Probe Probe) Scene()
    {
        Probe? probe = null;
        // The probe is captured from inside the scene builder, which has run by the time WithScene
        // returns; the null-forgiving return relies on that.
        var rt = TestRuntime.WithScene(ctx => probe = ctx.Runtime.CreateObject("A").AddComponent(new Probe([], "A")));
        return (rt, probe!);
    }

    /// <summary>
    /// Steps are frames / 60 * scale / 0.02: 6 frames at scale 1 are 0.1 s and give 5, while 600
    /// frames at scale 0.5 are 5 s and give 250.
    /// </summary>
    [Theory]
    [InlineData(1f, 6, 5)]
    [InlineData(1f, 600, 500)]
    [InlineData(0.5f, 600, 250)]
    [InlineData(2f, 600, 1000)]
    [InlineData(0f, 600, 0)]
    public void Physics_steps_of_0_02_s_are_fed_by_scaled_time(float timeScale, int frames, int steps)
    {
        var (rt, probe) = Scene();
        rt.Time.TimeScale = timeScale;
        var before = rt.Time.FixedStepCount;

        rt.StepFrames(frames);

        Assert.Equal(steps, rt.Time.FixedStepCount - before);
        Assert.Equal(steps, probe.FixedUpdates);
    }

    [Fact]
    public void A_hitch_runs_at_most_five_steps_and_drops_the_backlog()
    {
        var (rt, probe) = Scene();

        rt.Step(0.3f); // fifteen steps' worth
        Assert.Equal(5, probe.FixedUpdates);

        // One frame of about 0.0167 s is short of a step and two make 0.033 s, enough for one. Had
        // the backlog been kept, this frame would already run more steps.
        rt.Step(TestRuntime.Dt);
        Assert.Equal(5, probe.FixedUpdates);

        rt.Step(TestRuntime.Dt);
        Assert.Equal(6, probe.FixedUpdates);
    }

    [Fact]
    public void A_longer_frame_counts_as_the_maximum_delta()
    {
        var (rt, _) = Scene();
        var before = rt.Time.Time;

        rt.Step(5f);

        Assert.Equal(rt.Time.MaximumDeltaTime, rt.Time.DeltaTime, 1e-6f);
        Assert.Equal(rt.Time.MaximumDeltaTime, rt.Time.Time - before, 1e-5f);
    }

    [Fact]
    public void Delta_time_reads_the_step_inside_a_physics_step_and_the_scaled_frame_outside()
    {
        var (rt, probe) = Scene();
        rt.Time.TimeScale = 0.5f;

        // Six frames at half speed are 0.05 s of game time, enough for at least two physics steps,
        // so the probe has a value to report.
        rt.StepFrames(6);

        Assert.Equal(0.02f, probe.FixedDeltaSeen);
        Assert.Equal(TestRuntime.Dt * 0.5f, rt.Time.DeltaTime, 1e-7f);
        Assert.Equal(TestRuntime.Dt, rt.Time.UnscaledDeltaTime, 1e-7f);
        Assert.False(rt.Time.InFixedStep);
    }

    [Fact]
    public void Time_scale_zero_stands_game_time_still_while_loop_time_runs()
    {
        var (rt, _) = Scene();
        rt.Time.TimeScale = 0f;
        var gameTime = rt.Time.TimeAsDouble;
        var loopTime = rt.Time.UnscaledTime;

        rt.StepFrames(60);

        // Exact equality holds because a scale of 0 adds nothing, while 60 frames of 1/60 s move
        // loop time on by 1 s.
        Assert.Equal(gameTime, rt.Time.TimeAsDouble);
        Assert.Equal(1.0, rt.Time.UnscaledTime - loopTime, 1e-4);
        Assert.Equal(0f, rt.Time.DeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_negative_or_non_finite_time_scale_is_taken_as_zero(float scale)
    {
        var (rt, _) = Scene();

        rt.Time.TimeScale = scale;

        Assert.Equal(0f, rt.Time.TimeScale);
    }
}
