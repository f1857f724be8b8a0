/*
 * Drives AnimatorPlayback directly, without a runtime, through the controller built by Character.
 * The usual path is to set parameters, call Evaluate with a time step, and read the current state,
 * its normalised time and the blend with the previous state. Setters only store values; Evaluate
 * takes transitions and moves time, while Play and Reset change the state at once. Crouched
 * defaults to true, so a test that wants to remain in Stand or go on to Run clears it first.
 */
using Hunker.Engine.Animation;
using Hunker.Engine.Tests.Support;
using Hunker.Testing;

namespace Hunker.Engine.Tests.Animation;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which keeps the
/// allocation measurement below apart from others in that collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AnimatorPlaybackTests
{
    /// <summary>
    /// Order matters here: Stand is first and so the starting state, the indices 2 for Run and 4
    /// for Throw are asserted below, and Stand's way to Crouch is listed before its way to Run.
    /// Crouch, Sprint and Throw have no way out, so time can pass in them without a change of
    /// state.
    /// </summary>
    private static AnimatorController Character() =>
        AnimatorController.Create("Character")
            .AddBool("Crouched", defaultValue: true).AddFloat("RunSpeed", 1f).AddTrigger("Fire").AddBool("Moving")
            .AddState("Stand", 1f, loop: true, pose: "stand")
            .AddState("Crouch", 1f, loop: true, pose: "crouch")
            .AddState("Run", 0.5f, loop: true, speedParameter: "RunSpeed", pose: "run")
            .AddState("Sprint", 0.5f, loop: true, speed: 2f)
            .AddState("Throw", 2f)
            .AddTransition("Stand", "Crouch", 0f, AnimatorCondition.If("Crouched"))
            .AddTransition("Stand", "Run", 0.2f, AnimatorCondition.If("Moving"))
            .AddTransition("Run", "Stand", 0.2f, AnimatorCondition.IfNot("Moving"))
            .Build();

    [Fact]
    public void Play_jumps_at_once_to_the_state_and_time()
    {
        var playback = new AnimatorPlayback(Character());
        playback.Play("Stand");
        playback.SetBool("Crouched", false);
        playback.SetBool("Moving", true);
        playback.Evaluate(0.1f); // starts a crossfade into Run

        // Called halfway through the 0.2 s fade into Run, so the checks below also prove that Play
        // drops a running crossfade: no previous state, and full weight on the new one.
        Assert.True(playback.Play("Throw", 0.25f));

        Assert.Equal("Throw", playback.CurrentState!.Name);
        Assert.Equal(4, playback.CurrentStateIndex);
        Assert.Equal(0.25f, playback.CurrentNormalizedTime);
        Assert.False(playback.IsInTransition);
        Assert.Null(playback.PreviousState);
        Assert.Equal(1f, playback.BlendWeight);
    }

    [Fact]
    public void Play_of_an_unknown_state_is_ignored_with_a_warning()
    {
        var playback = new AnimatorPlayback(Character());
        var seen = new List<(AnimatorWarningKind, string)>();
        // The callback records kind and name, so the test sees exactly one warning and what it was
        // about.
        playback.Warning = (kind, name) => seen.Add((kind, name));

        Assert.False(playback.Play("Dance"));

        Assert.True(playback.IsInState("Stand"));
        Assert.Equal([(AnimatorWarningKind.UnknownState, "Dance")], seen);
    }

    [Fact]
    public void Reset_restores_defaults_and_Evaluate_zero_applies_them()
    {
        var playback = new AnimatorPlayback(Character());
        playback.SetBool("Crouched", false);
        playback.SetFloat("RunSpeed", 3f);
        playback.SetTrigger("Fire");
        playback.Play("Run", 0.5f);
        // Moving is false, so this step begins the fade from Run back to Stand and gives Reset a
        // transition to cancel.
        playback.Evaluate(0.1f);

        playback.Reset();

        // Reset returns to Stand even though Crouched is true again, because it takes no
        // transitions itself.
        Assert.True(playback.IsInState("Stand"));
        Assert.Equal(0f, playback.CurrentNormalizedTime);
        Assert.False(playback.IsInTransition);
        Assert.True(playback.GetBool("Crouched"));
        Assert.Equal(1f, playback.GetFloat("RunSpeed"));
        Assert.False(playback.IsTriggerSet("Fire"));

        // A step of zero still evaluates transitions, so defaults can take effect without moving
        // time.
        playback.Evaluate(0f);

        Assert.True(playback.IsInState("Crouch")); // the default Crouched = true takes effect
        Assert.Equal(0f, playback.CurrentNormalizedTime);
        Assert.Equal("crouch", playback.CurrentState!.Pose);
    }

    /// <summary>
    /// The advance is dt x state speed x speed parameter x overall speed / length. The last case is
    /// 0.1 x 2 x 0.5 / 0.5 = 0.2. Sprint names no speed parameter, so RunSpeed does not affect it.
    /// </summary>
    [Theory]
    [InlineData("Run", 1f, 1f, 0.2f)] // 0.1 s of a 0.5 s clip
    [InlineData("Run", 2f, 1f, 0.4f)] // the speed parameter doubles the advance
    [InlineData("Run", 0f, 1f, 0f)]
    [InlineData("Sprint", 1f, 1f, 0.4f)] // the state's own speed of 2
    [InlineData("Run", 2f, 0.5f, 0.2f)] // the playback's overall speed multiplies too
    public void Normalised_time_advances_by_dt_times_speed_over_length(string state, float runSpeed, float overall, float expected)
    {
        var playback = new AnimatorPlayback(Character()) { Speed = overall };
        playback.Play(state);
        playback.SetBool("Moving", true); // keeps Run from fading back to Stand
        playback.SetFloat("RunSpeed", runSpeed);

        playback.Evaluate(0.1f);

        Assert.Equal(expected, playback.CurrentNormalizedTime, 1e-5f);
    }

    [Fact]
    public void Looping_state_wraps_and_a_non_looping_one_holds_at_the_end()
    {
        var looping = new AnimatorPlayback(Character());
        looping.Play("Crouch");
        // 1.25 s of a 1 s clip wraps to 0.25.
        looping.Evaluate(1.25f);
        Assert.Equal(0.25f, looping.CurrentNormalizedTime, 1e-5f);
        // 0.25 + 0.75 lands exactly on the end, which for a looping state is 0 and not 1.
        looping.Evaluate(0.75f);
        Assert.Equal(0f, looping.CurrentNormalizedTime, 1e-5f);

        var once = new AnimatorPlayback(Character());
        once.Play("Throw");
        once.Evaluate(1.5f);
        Assert.Equal(0.75f, once.CurrentNormalizedTime, 1e-5f);
        // Three seconds of a 2 s clip would be 1.5; without looping it is held at exactly 1.
        once.Evaluate(1.5f);
        Assert.Equal(1f, once.CurrentNormalizedTime);
    }

    [Fact]
    public void Crossfade_keeps_the_previous_state_and_raises_the_weight_over_the_duration()
    {
        var playback = new AnimatorPlayback(Character());
        playback.SetBool("Crouched", false);
        playback.Evaluate(0.5f); // Stand at 0.5
        playback.SetBool("Moving", true);

        // The transition is taken first, then the whole step counts for both states and the fade:
        // Run gets 0.1 / 0.5 = 0.2, Stand goes from 0.5 to 0.6, and the weight is 0.1 / 0.2 = 0.5.
        playback.Evaluate(0.1f); // Stand -> Run, 0.2 s crossfade

        Assert.Equal("Run", playback.CurrentState!.Name);
        Assert.Equal(0.2f, playback.CurrentNormalizedTime, 1e-5f);
        Assert.Equal("Stand", playback.PreviousState!.Name);
        Assert.Equal(0.6f, playback.PreviousNormalizedTime, 1e-5f); // the outgoing state keeps playing
        Assert.Equal(0.5f, playback.BlendWeight, 1e-5f);
        Assert.True(playback.IsInTransition);

        // The fade has now had its full 0.2 s, so the weight is exactly 1 and the previous state
        // is let go, with its index back at -1.
        playback.Evaluate(0.1f);

        Assert.Equal(1f, playback.BlendWeight);
        Assert.Null(playback.PreviousState);
        Assert.Equal(-1, playback.PreviousStateIndex);
        Assert.False(playback.IsInTransition);
    }

    [Fact]
    public void Zero_duration_transition_switches_without_a_crossfade()
    {
        var playback = new AnimatorPlayback(Character());

        playback.Evaluate(0f); // Stand -> Crouch, duration 0

        Assert.True(playback.IsInState("Crouch"));
        Assert.False(playback.IsInTransition);
        Assert.Equal(1f, playback.BlendWeight);
    }

    /// <summary>
    /// Four bad writes and one bad read each give one warning, in call order, and leave the stored
    /// values alone.
    /// </summary>
    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored_and_reported()
    {
        var playback = new AnimatorPlayback(Character());
        var seen = new List<(AnimatorWarningKind, string)>();
        playback.Warning = (kind, name) => seen.Add((kind, name));

        playback.SetBool("Jumping", true);
        playback.SetFloat("Crouched", 2f);
        // Moving is a Bool; setting it as a trigger must not turn it on.
        playback.SetTrigger("Moving");
        // An index out of range has no name to report, so the warning carries a fixed text in its
        // place.
        playback.SetInteger(99, 1);

        // An unknown name reads as 0 and is the fifth warning, so this line has to come before the
        // count is checked. The two GetBool reads are valid and add none.
        Assert.Equal(0f, playback.GetFloat("Nope"));
        Assert.True(playback.GetBool("Crouched")); // unchanged by the mistyped SetFloat
        Assert.False(playback.GetBool("Moving"));
        Assert.Equal(5, playback.WarningCount);
        Assert.Equal(
            [
                (AnimatorWarningKind.UnknownParameter, "Jumping"),
                (AnimatorWarningKind.ParameterTypeMismatch, "Crouched"),
                (AnimatorWarningKind.ParameterTypeMismatch, "Moving"),
                (AnimatorWarningKind.UnknownParameter, "(invalid index)"),
                (AnimatorWarningKind.UnknownParameter, "Nope"),
            ],
            seen);
    }

    [Fact]
    public void Index_overloads_reach_the_same_parameters_as_names()
    {
        var controller = Character();
        var playback = new AnimatorPlayback(controller);
        // Looking the index up once spares a name search on each call; it stays tied to the order
        // in which the controller declared its parameters.
        var moving = controller.GetParameterIndex("Moving");
        var fire = controller.GetParameterIndex("Fire");

        playback.SetBool(moving, true);
        playback.SetTrigger(fire);

        Assert.True(playback.GetBool("Moving"));
        Assert.True(playback.IsTriggerSet("Fire"));
        playback.ResetTrigger(fire);
        Assert.False(playback.IsTriggerSet(fire));
        // A name that is not found gives -1 from the controller, without an exception.
        Assert.Equal(-1, controller.GetParameterIndex("Missing"));
        Assert.Equal(2, controller.GetStateIndex("Run"));
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var controller = Character();
        // A static lambda captures nothing, so the callback itself adds no allocation to the
        // measurement.
        var playback = new AnimatorPlayback(controller) { Warning = static (_, _) => { } };
        var moving = controller.GetParameterIndex("Moving");

        void Frame(int i)
        {
            playback.SetBool("Crouched", false);
            // Moving flips every ten frames, about 0.17 s, which is shorter than the 0.2 s fade,
            // so the change arrives while a fade is still running.
            playback.SetBool(moving, i % 20 < 10);
            playback.SetFloat("RunSpeed", 1f + (i % 3));
            playback.SetTrigger("Fire");
            // An unknown name in every frame puts the warning path under the same no-allocation
            // rule.
            playback.SetBool("Unknown", true);
            _ = playback.GetFloat("RunSpeed");
            playback.Evaluate(1f / 60f);
            _ = playback.CurrentState;
            _ = playback.BlendWeight;
        }

        // A round of 60 frames moves, stops, fires and changes speed; the crossfades run in between.
        var frame = 0;
        // The frame counter lives outside the lambda, so a repeated round would carry on the
        // pattern instead of starting it again.
        ThreadAllocations.AssertNone(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                Frame(frame++);
            }
        });
    }
}
