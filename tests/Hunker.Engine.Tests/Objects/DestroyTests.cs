/*
 * Checks when destroyed objects and components go away, and which lifecycle calls their probes
 * still get. Each test builds a runtime through TestRuntime, attaches probes that append
 * "label.Method" entries to a shared list, destroys something, then compares the list and the
 * alive flags. DestroyNow is checked as soon as it returns, while Destroy only takes effect at the
 * end of a Step. Where startup entries would get in the way, the log is cleared or only its tail
 * is compared.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Objects;

public class DestroyTests
{
    private const float Dt = TestRuntime.Dt;

    [Fact]
    public void Destroy_now_leaves_the_object_its_children_and_components_missing_when_it_returns()
    {
        var log = new List<string>();
        SceneObject? parent = null;
        var rt = TestRuntime.WithScene(ctx =>
        {
            parent = ctx.Runtime.CreateObject("Parent");
            ctx.Runtime.CreateObject("Child", parent.Transform).AddComponent(new Probe(log, "C"));
        });
        // The child and probe are fetched before the destroy, because the checks below read flags
        // through these references after the objects are dead.
        var child = parent!.GetChild(0);
        var probe = child.GetComponent<Probe>()!;

        rt.DestroyNow(parent);

        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Null(child.GetComponent<Probe>());
        Assert.DoesNotContain(parent, rt.Scenes.ActiveScene.Roots);
        Assert.Null(rt.FindActive<Probe>());
        // TakeLast(2) skips the wake-up entries logged while the scene was built, so only the
        // teardown order counts: OnDisable before OnDestroy.
        Assert.Equal(["C.OnDisable", "C.OnDestroy"], log.OneOffCalls().TakeLast(2));
    }

    [Fact]
    public void Destroy_keeps_the_object_alive_to_the_end_of_the_frame_without_further_calls()
    {
        var log = new List<string>();
        Probe? victim = null;
        // Starts as null so that a Watcher that never ran fails the Assert.True below, just as a
        // false value would.
        bool? aliveInLaterUpdate = null;
        bool? pendingInLaterUpdate = null;
        var rt = TestRuntime.WithScene(ctx =>
        {
            // Creation order matters: the Killer updates before the Victim, and the Watcher after
            // it. The request thus arrives before the Victim's own turn, and the Watcher looks at
            // it later in the same frame.
            ctx.Runtime.CreateObject("Killer").AddComponent(new Probe(log, "K")
            {
                OnUpdateDo = p =>
                {
                    if (p.Updates == 2)
                    {
                        p.Runtime.Destroy(victim!.Owner);
                    }
                },
            });
            victim = ctx.Runtime.CreateObject("Victim").AddComponent(new Probe(log, "V"));
            ctx.Runtime.CreateObject("Watcher").AddComponent(new Probe(log, "W")
            {
                OnUpdateDo = p =>
                {
                    aliveInLaterUpdate = victim!.IsAlive;
                    pendingInLaterUpdate = victim.Owner.IsPendingDestroy;
                },
            });
        });
        log.Clear();

        rt.Step(Dt);

        Assert.True(aliveInLaterUpdate);
        Assert.True(pendingInLaterUpdate);
        Assert.False(victim!.IsAlive);
        // V.FixedUpdate is still there because the fixed step runs before the Update in which K
        // asks for the destroy. V then misses Update and LateUpdate, and is torn down after the
        // last LateUpdate.
        Assert.Equal(
            ["K.FixedUpdate", "V.FixedUpdate", "W.FixedUpdate", "K.Update", "W.Update", "K.LateUpdate", "W.LateUpdate", "V.OnDisable", "V.OnDestroy"],
            log);
    }

    [Fact]
    public void An_object_destroyed_before_its_first_frame_never_starts()
    {
        var log = new List<string>();
        var rt = TestRuntime.WithScene(_ => { });
        var obj = rt.CreateObject("Late");
        // The scene is already running, so the probe gets Awake and OnEnable at once, while Start
        // would have to wait for the next frame.
        obj.AddComponent(new Probe(log, "L"));

        rt.Destroy(obj);
        rt.Step(Dt);

        Assert.Equal(["L.Awake", "L.OnEnable", "L.OnDisable", "L.OnDestroy"], log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_a_component_leaves_its_object_and_neighbours_alone(bool now)
    {
        var log = new List<string>();
        SceneObject? obj = null;
        var rt = TestRuntime.WithScene(ctx =>
        {
            obj = ctx.Runtime.CreateObject("A");
            obj.AddComponent(new Probe(log, "A1"));
            obj.AddComponent(new Probe(log, "A2"));
        });
        // GetComponent returns the component added first, A1, so finding A2 later shows that A1
        // has left the list.
        var first = obj!.GetComponent<Probe>()!;

        if (now)
        {
            rt.DestroyNow(first);
        }
        else
        {
            rt.Destroy(first);
            Assert.True(first.IsAlive);
            rt.Step(Dt);
        }

        Assert.False(first.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Equal("A2", obj.GetComponent<Probe>()!.Label);
        Assert.Single(obj.Components);
        log.Clear();
        rt.Step(Dt);
        Assert.Equal(["A2.FixedUpdate", "A2.Update", "A2.LateUpdate"], log);
    }

    [Fact]
    public void Destroys_requested_by_destroy_calls_run_in_the_same_end_of_frame()
    {
        var log = new List<string>();
        SceneObject? second = null;
        SceneObject? first = null;
        var rt = TestRuntime.WithScene(ctx =>
        {
            // Second is created before First, so the expected order F then S can only come from
            // the order of the destroy requests, not from creation.
            second = ctx.Runtime.CreateObject("Second");
            second.AddComponent(new Probe(log, "S"));
            first = ctx.Runtime.CreateObject("First");
            first.AddComponent(new Probe(log, "F") { OnDestroyDo = p => p.Runtime.Destroy(second) });
        });

        rt.Destroy(first!);
        rt.Step(Dt);

        Assert.False(first!.IsAlive);
        Assert.False(second!.IsAlive);
        Assert.Equal(["F.OnDisable", "F.OnDestroy", "S.OnDisable", "S.OnDestroy"], log.OneOffCalls().TakeLast(4));
    }

    [Fact]
    public void Destroying_an_inactive_object_destroys_only_what_was_woken()
    {
        var log = new List<string>();
        var rt = TestRuntime.WithScene(_ => { });
        var obj = rt.CreateObject("Hidden");
        // Deactivated before the probe is added, so the probe never wakes; without Awake and
        // OnEnable there is no OnDisable or OnDestroy to balance them.
        obj.SetActive(false);
        obj.AddComponent(new Probe(log, "H"));

        rt.DestroyNow(obj);

        Assert.Empty(log);
        Assert.False(obj.IsAlive);
        // Even a component that never woke must leave the lifecycle's count.
        Assert.Equal(0, rt.Lifecycle.ComponentCount);
    }
}
