/*
 * Checks both ways a runtime treats an exception from a component: one made by TestRuntime throws
 * it from Step, wrapped, once the frame is over, while a plain GameRuntime carries on and counts
 * it.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Runtime;

public class ErrorReportingTests
{
    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_failing_component_is_rethrown_in_test_mode_after_the_frame_has_finished()
    {
        var log = new List<string>();
        using var rt = TestRuntime.Create(new SceneDefinition("Test", ctx =>
        {
            ctx.Runtime.CreateObject("Bad").AddComponent<Thrower>();
            ctx.Runtime.CreateObject("Good").AddComponent(new Probe(log, "G"));
        }));
        rt.Scenes.LoadScene(0);

        var error = Assert.Throws<InvalidOperationException>(() => rt.Step(TestRuntime.Dt));

        Assert.Equal("broken", error.InnerException!.Message);
        // Bad is created first and throws in Update, so a LateUpdate from Good shows that the rest
        // of the frame still ran.
        Assert.Contains("G.LateUpdate", log);
    }

    [Fact]
    public void A_failing_component_is_logged_and_counted_otherwise()
    {
        using var rt = new GameRuntime();
        rt.CreateObject("Bad").AddComponent<Thrower>();

        rt.Step(TestRuntime.Dt);
        rt.Step(TestRuntime.Dt);

        // Two frames give two errors: a component that throws is not switched off and is called
        // again.
        Assert.Equal(2, rt.ErrorCount);
    }
}
