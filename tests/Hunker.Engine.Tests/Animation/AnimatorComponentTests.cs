/*
 * Runs an Animator component inside a test runtime and checks what the frame loop adds to plain
 * playback: scaled time, the component's speed, its enabled flag and tolerance of unknown names.
 * Each test gets a new runtime and animator from Scene, sets values between frames, steps, and
 * reads the result from the animator or its Playback.
 */
using Hunker.Engine.Animation;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Animation;

/// <summary>The <see cref="Animator"/> component driven by the frame loop.</summary>
public class AnimatorComponentTests
{
    /// <summary>
    /// Shoot can be entered from any state with a zero-length transition, so a fired trigger shows
    /// as a state change within a single frame.
    /// </summary>
    private static readonly AnimatorController Controller =
        AnimatorController.Create("Soldier")
            .AddTrigger("Fire")
            .AddState("Idle", 2f, loop: true)
            .AddState("Shoot", 0.5f)
            .AddAnyStateTransition("Shoot", 0f, AnimatorCondition.If("Fire"))
            .Build();

    private static (GameRuntime Runtime, Animator Animator) Scene()
    {
        var rt = TestRuntime.WithScene(_ => { });
        var animator = rt.CreateObject("Soldier").AddComponent<Animator>();
        animator.Controller = Controller;
        return (rt, animator);
    }

    /// <summary>
    /// Sixty frames make one second, which is half of the 2-second Idle state. Half the time scale
    /// or half the speed each gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void The_animator_advances_by_scaled_time_times_its_speed(float timeScale, float speed, float normalizedTime)
    {
        var (rt, animator) = Scene();
        rt.Time.TimeScale = timeScale;
        animator.Speed = speed;

        rt.StepFrames(60);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(normalizedTime, animator.Playback!.CurrentNormalizedTime, 1e-4f);
    }

    [Fact]
    public void A_trigger_set_between_frames_is_taken_on_the_next_frame_even_with_time_stopped()
    {
        var (rt, animator) = Scene();
        rt.StepFrames(10);
        // With no time passing, only the evaluation of transitions can change the state. It must
        // still run, or a trigger set while paused would wait.
        rt.Time.TimeScale = 0f;

        animator.SetTrigger("Fire");
        // Setting the trigger only records it; the state changes when the frame is stepped.
        Assert.Equal("Idle", animator.CurrentStateName);
        rt.Step(TestRuntime.Dt);

        Assert.Equal("Shoot", animator.CurrentStateName);
        Assert.Equal(0f, animator.Playback!.CurrentNormalizedTime);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose()
    {
        var (rt, animator) = Scene();
        rt.StepFrames(30);
        // The comparison below is exact, with no tolerance, because a disabled animator must not
        // be advanced at all.
        var held = animator.Playback!.CurrentNormalizedTime;

        animator.Enabled = false;
        rt.StepFrames(30);

        Assert.Equal(held, animator.Playback.CurrentNormalizedTime);
    }

    [Fact]
    public void Unknown_names_are_logged_not_thrown()
    {
        var (rt, animator) = Scene();

        // The controller declares only Fire, so this name matches no parameter and must cost one
        // warning.
        animator.SetTrigger("Reload");
        rt.Step(TestRuntime.Dt);

        Assert.Equal(1, animator.Playback!.WarningCount);
    }
}
