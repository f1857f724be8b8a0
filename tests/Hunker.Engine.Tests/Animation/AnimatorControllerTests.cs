/*
 * Covers the definition side of animation: building an AnimatorController, validating it, and
 * playing one that is wrong. Build accepts broken definitions without throwing; Validate then
 * returns the problems as text and IsValid sums them up. AnimatorPlayback must cope with such a
 * controller too, so two tests run one and check that it stays where it is.
 */
using Hunker.Engine.Animation;

namespace Hunker.Engine.Tests.Animation;

public class AnimatorControllerTests
{
    [Fact]
    public void Sound_controller_has_no_problems_and_starts_in_its_first_state()
    {
        var controller = AnimatorController.Create("Ok")
            .AddFloat("Speed").AddTrigger("Hit")
            .AddState("Idle", 1f, loop: true)
            .AddState("Run", 0.5f, loop: true, speedParameter: "Speed")
            .AddTransition("Idle", "Run", 0.1f, AnimatorCondition.Greater("Speed", 0.1f))
            .AddAnyStateTransition("Idle", 0f, AnimatorCondition.If("Hit"))
            .Build();

        Assert.True(controller.IsValid);
        Assert.Empty(controller.Validate());
        // No default state is set, so the first one added is taken.
        Assert.Equal("Idle", controller.DefaultStateName);
        Assert.Equal(0, controller.DefaultStateIndex);
    }

    [Fact]
    public void Validate_names_every_broken_reference()
    {
        // Each mistake is planted to give its own message. Run has two, a zero length and an Int
        // speed parameter, and so has the transition with duration -1, whose condition also names
        // the unknown 'Sped'. The other faulty entries give one each, for 15 problems in total.
        var controller = AnimatorController.Create("Broken")
            .AddBool("Crouch").AddFloat("Speed").AddInt("Weapon").AddTrigger("Fire").AddBool("Crouch")
            .AddState("Idle", 1f)
            .AddState("Run", 0f, speedParameter: "Weapon")
            .AddState("Idle", 1f)
            .AddState("Walk", 1f, speedParameter: "Pace")
            .SetDefaultState("Start")
            .AddTransition("Idle", "Jump", 0f)
            .AddTransition("Fly", "Idle", 0f)
            .AddTransition("Idle", "Run", -1f, AnimatorCondition.If("Sped"))
            .AddTransition("Idle", "Run", 0f, AnimatorCondition.Greater("Crouch", 1f))
            .AddTransition("Idle", "Run", 0f, AnimatorCondition.If("Speed"))
            .AddTransition("Idle", "Run", 0f, AnimatorCondition.EqualTo("Speed", 1))
            .AddTransition("Idle", "Run", 0f, AnimatorCondition.IfNot("Fire"))
            .AddTransition("Idle", "Run", 0f, new AnimatorCondition("Weapon", AnimatorConditionMode.Equals, 1.5f))
            .Build();

        var problems = controller.Validate();
        // Fragments rather than whole messages, so the order of the problems and the text around
        // each fragment are free. A new validation rule needs a faulty entry above and its
        // fragment here.
        string[] expected =
        [
            "has two parameters called 'Crouch'",
            "has two states called 'Idle'",
            "state 'Run' has length 0; it must be a positive number of seconds",
            "state 'Run' takes its speed from 'Weapon', which is Int; a speed parameter must be Float",
            "state 'Walk' takes its speed from unknown parameter 'Pace'",
            "default state 'Start' is not one of its states",
            "transition 'Idle' -> 'Jump': unknown destination state 'Jump'",
            "transition 'Fly' -> 'Idle': unknown source state 'Fly'",
            "transition 'Idle' -> 'Run': duration -1 must be a number of seconds of at least 0",
            "transition 'Idle' -> 'Run': condition If names unknown parameter 'Sped'",
            "condition Greater on 'Crouch' needs a Float or Int parameter, but 'Crouch' is Bool",
            "condition If on 'Speed' needs a Bool or Trigger parameter, but 'Speed' is Float",
            "condition Equals on 'Speed' needs an Int parameter, but 'Speed' is Float",
            "condition IfNot on 'Fire' needs a Bool parameter, but 'Fire' is Trigger",
            "condition Equals on int 'Weapon' has threshold 1.5; it must be a whole number",
        ];

        foreach (var fragment in expected)
        {
            Assert.Contains(problems, p => p.Contains(fragment, StringComparison.Ordinal));
        }

        // The loop proves only that the expected problems are present; the count also catches one
        // reported twice or one nobody expected.
        Assert.Equal(expected.Length, problems.Count);
        Assert.All(problems, p => Assert.StartsWith("Animator controller 'Broken': ", p, StringComparison.Ordinal));
        Assert.False(controller.IsValid);
    }

    /// <summary>
    /// Three transitions leave Idle, each broken in its own way: a missing destination, an If on a
    /// Float, and an unknown parameter.
    /// </summary>
    [Fact]
    public void Broken_references_never_fire_and_never_throw()
    {
        var controller = AnimatorController.Create("Broken")
            .AddBool("Go").AddFloat("Speed")
            .AddState("Idle", 1f, loop: true)
            .AddState("Run", 1f, loop: true)
            .AddTransition("Idle", "Nowhere", 0f, AnimatorCondition.If("Go"))
            .AddTransition("Idle", "Run", 0f, AnimatorCondition.If("Speed"))
            .AddTransition("Idle", "Run", 0f, AnimatorCondition.If("Missing"))
            .Build();
        var playback = new AnimatorPlayback(controller);

        // This makes the first transition's condition true, so only its missing destination can
        // hold it back.
        playback.SetBool("Go", true);
        // A value of 1 must not be read as true by the If condition on a Float.
        playback.SetFloat("Speed", 1f);
        playback.Evaluate(0.1f);

        Assert.True(playback.IsInState("Idle"));
    }

    [Fact]
    public void Controller_without_states_plays_nothing_and_reports_it()
    {
        // A parameter is declared but no state, so setting it is valid while there is nothing to
        // play.
        var controller = AnimatorController.Create("Empty").AddBool("Go").Build();
        var playback = new AnimatorPlayback(controller);

        // Evaluating with no current state must not throw; the state stays null and its index -1.
        playback.Evaluate(0.1f);
        playback.SetBool("Go", true);

        Assert.Null(playback.CurrentState);
        Assert.Equal(-1, playback.CurrentStateIndex);
        Assert.Equal(["Animator controller 'Empty': has no states."], controller.Validate());
    }

    /// <summary>
    /// The array is changed after the transition was made from it. A transition that kept the array
    /// itself would now show IfNot, so Conditions has to hold a copy.
    /// </summary>
    [Fact]
    public void Definition_is_a_snapshot_of_what_was_built()
    {
        AnimatorCondition[] conditions = [AnimatorCondition.If("Go")];
        var transition = new AnimatorTransition("A", "B") { Conditions = conditions };
        conditions[0] = AnimatorCondition.IfNot("Go");

        Assert.Equal(AnimatorConditionMode.If, transition.Conditions[0].Mode);
    }
}
