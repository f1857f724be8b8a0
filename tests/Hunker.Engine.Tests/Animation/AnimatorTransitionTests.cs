/*
 * Pins down when an AnimatorPlayback changes state: which conditions hold, which transition wins,
 * what happens to triggers and how exit times count. Tests build a fresh playback over the Soldier
 * or Patrol controller, set parameters, call Evaluate and look at the resulting state. Evaluate
 * checks transitions against the time reached so far and then advances, so a point reached during
 * one call is acted on by the next. That is why many tests end with Evaluate(0f), which runs the
 * check without moving time. Without a Play call, playback starts in the first state added, Idle
 * or Walk.
 */
using Hunker.Engine.Animation;

namespace Hunker.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    // Idle is the hub; every kind of condition leads somewhere from it. The any-state transition is
    // defined last so that its precedence cannot come from definition order.
    private static AnimatorController Soldier() =>
        AnimatorController.Create("Soldier")
            .AddBool("Crouch").AddFloat("Speed").AddInt("Weapon").AddTrigger("Fire").AddTrigger("Reload")
            .AddBool("Dead").AddTrigger("Hit")
            .AddState("Idle", 1f, loop: true, pose: "idle")
            .AddState("Crouch", 1f, loop: true, pose: "crouch")
            .AddState("Run", 0.5f, loop: true, pose: "run")
            .AddState("Aim", 1f, loop: true)
            .AddState("Shoot", 0.5f)
            .AddState("Reload", 2f)
            .AddState("Die", 2f)
            .AddState("Flinch", 0.4f)
            .AddTransition("Idle", "Crouch", 0f, AnimatorCondition.If("Crouch"))
            .AddTransition("Crouch", "Idle", 0f, AnimatorCondition.IfNot("Crouch"))
            .AddTransition("Idle", "Run", 0f, AnimatorCondition.Greater("Speed", 0.5f))
            .AddTransition("Run", "Idle", 0f, AnimatorCondition.Less("Speed", 0.1f))
            .AddTransition("Idle", "Aim", 0f, AnimatorCondition.EqualTo("Weapon", 2))
            .AddTransition("Aim", "Idle", 0f, AnimatorCondition.NotEqualTo("Weapon", 2))
            .AddTransition("Idle", "Shoot", 0f, AnimatorCondition.If("Fire"))
            .AddExitTimeTransition("Shoot", "Idle", exitTime: 1f, duration: 0f)
            .AddTransition("Idle", "Reload", 0f, AnimatorCondition.If("Reload"), AnimatorCondition.Greater("Weapon", 0f))
            .AddAnyStateTransition("Die", 0f, AnimatorCondition.If("Dead"))
            .AddTransition(new AnimatorTransition(null, "Flinch") { Conditions = [AnimatorCondition.If("Hit")], CanTransitionToSelf = true })
            .Build();

    /// <summary>
    /// Picks the setter from the runtime type of the boxed value in a theory row. Attribute
    /// arguments must be constants, so a trigger is written as the string "set". The type has to
    /// match exactly: 0.6 without the f suffix is a double and ends in the throwing default instead
    /// of being skipped quietly.
    /// </summary>
    private static void Set(AnimatorPlayback playback, string parameter, object value)
    {
        switch (value)
        {
            case bool b: playback.SetBool(parameter, b); break;
            case float f: playback.SetFloat(parameter, f); break;
            case int i: playback.SetInteger(parameter, i); break;
            case "set": playback.SetTrigger(parameter); break;
            default: throw new ArgumentException("unsupported value", nameof(value));
        }
    }

    /// <summary>
    /// A row gives the start state, the parameter to change, its new value and the state expected
    /// after one check. Rows that expect the start state again prove that the condition was false,
    /// such as Weapon 3 against EqualTo 2. Run has no transition of its own to Die, so the Dead row
    /// passes through the any-state transition.
    /// </summary>
    [Theory]
    [InlineData("Idle", "Crouch", true, "Crouch")]
    [InlineData("Idle", "Crouch", false, "Idle")]
    [InlineData("Crouch", "Crouch", true, "Crouch")]
    [InlineData("Crouch", "Crouch", false, "Idle")]
    [InlineData("Idle", "Speed", 0.6f, "Run")]
    [InlineData("Idle", "Speed", 0.5f, "Idle")] // strictly greater
    [InlineData("Run", "Speed", 0.05f, "Idle")]
    [InlineData("Run", "Speed", 0.1f, "Run")] // strictly less
    [InlineData("Idle", "Weapon", 2, "Aim")]
    [InlineData("Idle", "Weapon", 3, "Idle")]
    [InlineData("Aim", "Weapon", 2, "Aim")]
    [InlineData("Aim", "Weapon", 1, "Idle")]
    [InlineData("Idle", "Fire", "set", "Shoot")]
    [InlineData("Run", "Dead", true, "Die")]
    public void Condition_decides_the_transition(string start, string parameter, object value, string expected)
    {
        var playback = new AnimatorPlayback(Soldier());
        playback.Play(start);
        if (start == "Run")
        {
            playback.SetFloat("Speed", 1f); // keep Run from falling back to Idle unless the case says so
        }

        if (start == "Aim")
        {
            playback.SetInteger("Weapon", 2);
        }

        if (start == "Crouch")
        {
            playback.SetBool("Crouch", true);
        }

        // Applied last so that the row overrides the baseline set above: for Crouch with false,
        // the parameter is first true and then cleared, which makes the IfNot condition hold.
        Set(playback, parameter, value);
        playback.Evaluate(0f);

        Assert.Equal(expected, playback.CurrentState!.Name);
        Assert.Equal(0, playback.WarningCount);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_exactly_once()
    {
        var playback = new AnimatorPlayback(Soldier());
        playback.SetTrigger("Fire");

        // The transition is checked before time moves, so Fire takes Idle to Shoot within this
        // call.
        playback.Evaluate(0.1f);
        Assert.True(playback.IsInState("Shoot"));
        Assert.False(playback.IsTriggerSet("Fire"));

        // Forces the hub state again. A trigger left set would send Idle back to Shoot in the next
        // evaluation, so staying in Idle shows that it was spent.
        playback.Play("Idle");
        playback.Evaluate(0.1f);
        playback.Evaluate(0.1f);
        Assert.True(playback.IsInState("Idle"));
    }

    [Fact]
    public void Trigger_stays_set_while_its_transition_is_not_taken()
    {
        var playback = new AnimatorPlayback(Soldier());

        // Reload also needs a weapon; without one the trigger waits.
        playback.SetTrigger("Reload");
        playback.Evaluate(0.1f);
        playback.Evaluate(0.1f);
        Assert.True(playback.IsInState("Idle"));
        Assert.True(playback.IsTriggerSet("Reload"));

        // Weapon 1 satisfies Greater 0 without matching EqualTo 2. With 2, the earlier Idle to Aim
        // transition would win and Reload would not be reached.
        playback.SetInteger("Weapon", 1);
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Reload"));
        Assert.False(playback.IsTriggerSet("Reload"));
    }

    [Fact]
    public void Only_the_winning_transition_consumes_triggers()
    {
        var playback = new AnimatorPlayback(Soldier());
        playback.SetBool("Crouch", true);
        playback.SetTrigger("Fire");

        playback.Evaluate(0f);

        // Idle -> Crouch is defined before Idle -> Shoot, so it wins and Fire is left alone.
        Assert.True(playback.IsInState("Crouch"));
        Assert.True(playback.IsTriggerSet("Fire"));
    }

    /// <summary>
    /// Crouch has no transition that tests Fire, and holding the Crouch parameter true blocks its
    /// way back to Idle. Two evaluations pass, so the trigger does not expire with time either.
    /// </summary>
    [Fact]
    public void A_trigger_no_transition_uses_stays_set()
    {
        var playback = new AnimatorPlayback(Soldier());
        playback.Play("Crouch");
        playback.SetBool("Crouch", true);
        playback.SetTrigger("Fire");

        playback.Evaluate(0.5f);
        playback.Evaluate(0.5f);

        Assert.True(playback.IsInState("Crouch"));
        Assert.True(playback.IsTriggerSet("Fire"));
    }

    [Fact]
    public void At_most_one_transition_per_evaluation()
    {
        // From Crouch with Crouch cleared and Speed high, Crouch -> Idle and then Idle -> Run both hold.
        var playback = new AnimatorPlayback(Soldier());
        // The Crouch parameter is left unset, so the way out of the Crouch state is open from the
        // first check.
        playback.Play("Crouch");
        playback.SetFloat("Speed", 1f);

        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Idle"));

        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Run"));
    }

    /// <summary>
    /// Idle to Crouch is defined long before the transition to Die and both conditions hold here,
    /// so ending in Die can come only from the precedence of any-state transitions.
    /// </summary>
    [Fact]
    public void Any_state_transition_comes_before_the_current_states_own()
    {
        var playback = new AnimatorPlayback(Soldier());
        playback.SetBool("Crouch", true);
        playback.SetBool("Dead", true);

        playback.Evaluate(0f);

        Assert.True(playback.IsInState("Die"));
    }

    [Fact]
    public void Any_state_transition_does_not_restart_its_own_state_unless_allowed()
    {
        var playback = new AnimatorPlayback(Soldier());
        playback.SetBool("Dead", true);
        playback.Evaluate(0f);
        // Dead is still true, so the transition into Die matches again at each check. Die lasts 2
        // s, so 1 s brings it to 0.5.
        playback.Evaluate(1f);
        // A restart would show here: it would put the time back to 0, and a zero step could not
        // move it on again.
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Die"));
        Assert.Equal(0.5f, playback.CurrentNormalizedTime, 1e-5f);

        // Flinch may restart itself: a second hit starts it over.
        var hit = new AnimatorPlayback(Soldier());
        hit.SetTrigger("Hit");
        // Enters Flinch and advances in the same call: 0.2 s of a 0.4 s state is 0.5.
        hit.Evaluate(0.2f);
        Assert.Equal(0.5f, hit.CurrentNormalizedTime, 1e-5f);
        hit.SetTrigger("Hit");
        hit.Evaluate(0f);
        Assert.True(hit.IsInState("Flinch"));
        Assert.Equal(0f, hit.CurrentNormalizedTime);
    }

    [Fact]
    public void Exit_time_holds_the_transition_until_the_state_reaches_it()
    {
        var playback = new AnimatorPlayback(Soldier());
        playback.Play("Shoot"); // 0.5 s, exits to Idle at normalised time 1

        playback.Evaluate(0.25f);
        playback.Evaluate(0.2f);
        Assert.True(playback.IsInState("Shoot"));
        Assert.Equal(0.9f, playback.CurrentNormalizedTime, 1e-5f);

        // The check at the start of this call sees 0.9, which is short of 1, and only then does
        // time move on to 0.55 s, or 1.1 of the state.
        playback.Evaluate(0.1f); // reaches 1 during this call; taken on the next check
        Assert.True(playback.IsInState("Shoot"));
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Idle"));
    }

    /// <summary>
    /// Two states for exit times that differ from the simple case: Walk loops and leaves at 0.9 of
    /// a loop if Stop is set, while Halt does not loop and leaves unconditionally at 2.5 lengths,
    /// well after its end. Both last 1 s, so seconds and normalised time are the same number.
    /// </summary>
    private static AnimatorController Patrol() =>
        AnimatorController.Create("Patrol")
            .AddBool("Stop")
            .AddState("Walk", 1f, loop: true)
            .AddState("Halt", 1f)
            .AddExitTimeTransition("Walk", "Halt", exitTime: 0.9f, duration: 0f, AnimatorCondition.If("Stop"))
            .AddExitTimeTransition("Halt", "Walk", exitTime: 2.5f, duration: 0f)
            .Build();

    [Fact]
    public void Looping_state_reaches_its_exit_time_once_per_loop()
    {
        var playback = new AnimatorPlayback(Patrol());

        playback.Evaluate(0.3f);
        playback.SetBool("Stop", true);
        playback.Evaluate(0.5f);
        Assert.True(playback.IsInState("Walk")); // at 0.8, not yet at 0.9

        // Brings Walk from 0.8 to 0.9. The zero step that follows sees the exit point reached and
        // Stop set.
        playback.Evaluate(0.1f);
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Halt"));

        // Conditions turning true after this loop's exit point wait for the next loop's.
        playback.Play("Walk", 0.95f);
        playback.SetBool("Stop", true);
        // Starting at 0.95 counts as having reached 0.9, so with Stop true the very first check
        // leaves Walk.
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Halt")); // 0.95 is past 0.9 within the loop

        // Starts in the second loop, whose exit point is 1.9. The one at 0.9 belongs to the loop
        // before and does not count, so at 1.7 Walk still waits even though Stop is true.
        playback.Play("Walk", 1.2f);
        playback.Evaluate(0.5f);
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Walk")); // at 1.7
    }

    [Fact]
    public void Exit_point_stepped_over_by_a_wrap_still_counts()
    {
        var playback = new AnimatorPlayback(Patrol());
        playback.Play("Walk", 0.85f);
        playback.Evaluate(0.2f); // 0.85 -> 1.05, shown as 0.05
        Assert.Equal(0.05f, playback.CurrentNormalizedTime, 1e-4f);

        // Stop is set only after the step that crossed 0.9. The check looks at the stretch covered
        // by the last step, 0.85 to 1.05, so the crossing is still honoured although the shown
        // time is back at 0.05.
        playback.SetBool("Stop", true);
        playback.Evaluate(0f);

        Assert.True(playback.IsInState("Halt"));
    }

    [Fact]
    public void Exit_time_above_one_waits_past_the_end_of_a_clamped_state()
    {
        var playback = new AnimatorPlayback(Patrol());
        playback.Play("Halt");

        // The shown time stops at 1, but the time behind it runs on to 2, still short of 2.5.
        // Comparing the clamped value would keep Halt from ever leaving.
        playback.Evaluate(2f);
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Halt"));
        Assert.Equal(1f, playback.CurrentNormalizedTime);

        // Unclamped time goes from 2 to 2.5, which meets the exit time, and the next check takes
        // the transition.
        playback.Evaluate(0.5f);
        playback.Evaluate(0f);
        Assert.True(playback.IsInState("Walk"));
    }
}
