/*
 * Runs a table of small scenarios and compares the full list of calls each one logs with the list
 * expected. Cases maps a readable name to a scenario and its expected log; CaseNames hands the
 * names to the theory, which looks the case up and runs it on a fresh list. Probes write
 * "name.call" into that list, and their hooks let a scenario create or destroy objects in the
 * middle of a call. TestRuntime.WithScene builds the scene and runs its first frame before
 * returning, so lines ahead of the first mark belong to loading and frame 1.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Runtime;

/// <summary>
/// The order of lifecycle calls, pinned as whole probe logs. Each case builds a scene, steps a few frames and
/// acts between frames; lines starting with "--" are the test's own marks in the log. At 1/60 s frames the
/// first frame has no physics step and the next five have one each.
/// </summary>
public class LifecycleOrderTests
{
    private const float Dt = TestRuntime.Dt;

    /// <summary>
    /// Run receives an empty log and does all the stepping itself; Expected must match that log
    /// line for line.
    /// </summary>
    private sealed record Case(Action<List<string>> Run, string[] Expected);

    /// <summary>
    /// The entries are set through the indexer, so a repeated name would silently replace the
    /// earlier case. Keep names unique.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["scene objects: wake in creation order, first frames, then every frame"] = new(
            log =>
            {
                // Both objects wake and are enabled one after the other, but each later phase runs
                // through all probes before the next phase begins: both Starts, both Updates, then
                // both LateUpdates.
                var rt = TestRuntime.WithScene(ctx =>
                {
                    ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A"));
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
                log.Add("-- frame 2");
                rt.Step(Dt);
            },
            [
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
                "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
                "-- frame 2", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
            ]),

        ["inactive object: no wake until first activated, then Start on the next frame"] = new(
            log =>
            {
                SceneObject? parent = null;
                var rt = TestRuntime.WithScene(ctx =>
                {
                    parent = ctx.Runtime.CreateObject("X");
                    // Switched off before the child exists, so the child's probe is added under an
                    // inactive parent and is not woken.
                    parent.SetActive(false);
                    ctx.Runtime.CreateObject("Y", parent.Transform).AddComponent(new Probe(log, "A"));
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
                log.Add("-- activate");
                // Wakes and enables the probe inside this call, which is why both lines come
                // before the frame 2 mark. Its Start waits for the frame and runs ahead of the
                // physics step. In that frame it is called before B, though it woke later, because
                // it was created earlier.
                parent!.SetActive(true);
                log.Add("-- frame 2");
                rt.Step(Dt);
            },
            [
                "B.Awake", "B.OnEnable", "B.Start", "B.Update", "B.LateUpdate",
                "-- activate", "A.Awake", "A.OnEnable",
                "-- frame 2", "A.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
            ]),

        ["created in another's Awake: wakes at once, starts in creation order"] = new(
            log =>
            {
                TestRuntime.WithScene(ctx =>
                {
                    // C wakes in the middle of A's Awake, so its two lines fall between A.Awake
                    // and A.OnEnable. Scene objects wake only after the whole builder has run, so
                    // B already exists by then and C, as the newest, starts last.
                    ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A")
                    {
                        OnAwakeDo = p => p.Runtime.CreateObject("C").AddComponent(new Probe(log, "C")),
                    });
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
            },
            [
                "A.Awake", "C.Awake", "C.OnEnable", "A.OnEnable", "B.Awake", "B.OnEnable",
                "A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate",
            ]),

        ["template spawned during Start: its first frames run before anyone's first Update"] = new(
            log =>
            {
                var template = new ObjectTemplate("T", root =>
                {
                    root.AddComponent(new Probe(log, "T1"));
                    root.Runtime.CreateObject("T child", root.Transform).AddComponent(new Probe(log, "T2"));
                });
                TestRuntime.WithScene(ctx =>
                {
                    // Spawning wakes both template probes before A's Start returns, hence their
                    // lines stand ahead of B.Start. Their own Starts join the end of the same
                    // round, so they also take part in this frame's Update and LateUpdate.
                    ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A") { OnStartDo = p => p.Runtime.Spawn(template) });
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
            },
            [
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
                "A.Start", "T1.Awake", "T1.OnEnable", "T2.Awake", "T2.OnEnable", "B.Start", "T1.Start", "T2.Start",
                "A.Update", "B.Update", "T1.Update", "T2.Update", "A.LateUpdate", "B.LateUpdate", "T1.LateUpdate", "T2.LateUpdate",
            ]),

        ["created during Update: starts on the next frame, no late call before that"] = new(
            log =>
            {
                var rt = TestRuntime.WithScene(ctx =>
                {
                    ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A")
                    {
                        OnUpdateDo = p =>
                        {
                            // Limits the hook to the first Update; without it each frame would
                            // create another C. The probe has already counted the current call
                            // when the hook runs, so the first one reads 1.
                            if (p.Updates == 1)
                            {
                                p.Runtime.CreateObject("C").AddComponent(new Probe(log, "C"));
                            }
                        },
                    });
                });
                log.Add("-- frame 2");
                // C woke during frame 1 but got neither Update nor LateUpdate there. Its Start now
                // comes before the physics step, so FixedUpdate never reaches a component that has
                // not started.
                rt.Step(Dt);
            },
            [
                "A.Awake", "A.OnEnable", "A.Start", "A.Update", "C.Awake", "C.OnEnable", "A.LateUpdate",
                "-- frame 2", "C.Start", "A.FixedUpdate", "C.FixedUpdate", "A.Update", "C.Update", "A.LateUpdate", "C.LateUpdate",
            ]),

        ["disabled component: woken but not enabled; Start once, at its first enabled frame"] = new(
            log =>
            {
                Probe? a = null;
                // Enabled is cleared in the initialiser, before the probe is attached, so waking
                // it logs Awake without OnEnable and the first frame passes it by.
                var rt = TestRuntime.WithScene(ctx => a = ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A") { Enabled = false }));
                log.Add("-- enable");
                // Logs OnEnable at once, but Start is held back until the next frame.
                a!.Enabled = true;
                log.Add("-- frame 2");
                rt.Step(Dt);
                log.Add("-- disable");
                // OnDisable is logged before the setter returns, and frame 3 then adds no line,
                // not even for physics.
                a.Enabled = false;
                log.Add("-- frame 3");
                rt.Step(Dt);
                log.Add("-- enable");
                // OnEnable comes a second time, but frame 4 opens with FixedUpdate and not Start,
                // since Start has already run.
                a.Enabled = true;
                log.Add("-- frame 4");
                rt.Step(Dt);
            },
            [
                "A.Awake",
                "-- enable", "A.OnEnable",
                "-- frame 2", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate",
                "-- disable", "A.OnDisable",
                "-- frame 3",
                "-- enable", "A.OnEnable",
                "-- frame 4", "A.FixedUpdate", "A.Update", "A.LateUpdate",
            ]),

        ["deactivated and reactivated object: disable and enable only, no second wake or Start"] = new(
            log =>
            {
                SceneObject? obj = null;
                var rt = TestRuntime.WithScene(ctx =>
                {
                    obj = ctx.Runtime.CreateObject("A");
                    obj.AddComponent(new Probe(log, "A"));
                });
                log.Add("-- deactivate");
                // Switching the object off reaches its component as OnDisable, with the same
                // effect as clearing Enabled on the component.
                obj!.SetActive(false);
                log.Add("-- frame 2");
                rt.Step(Dt);
                log.Add("-- activate");
                // The object has been awake before, so only OnEnable follows, and frame 3 goes
                // straight to FixedUpdate.
                obj.SetActive(true);
                log.Add("-- frame 3");
                rt.Step(Dt);
            },
            [
                "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate",
                "-- deactivate", "A.OnDisable",
                "-- frame 2",
                "-- activate", "A.OnEnable",
                "-- frame 3", "A.FixedUpdate", "A.Update", "A.LateUpdate",
            ]),

        ["destroy now: disable and destroy before it returns"] = new(
            log =>
            {
                SceneObject? a = null;
                var rt = TestRuntime.WithScene(ctx =>
                {
                    a = ctx.Runtime.CreateObject("A");
                    a.AddComponent(new Probe(log, "A"));
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
                log.Add("-- destroy now");
                // Called between frames: both OnDisable and OnDestroy are logged before the frame
                // 2 mark, and B carries on alone.
                rt.DestroyNow(a!);
                log.Add("-- frame 2");
                rt.Step(Dt);
            },
            [
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
                "-- destroy now", "A.OnDisable", "A.OnDestroy",
                "-- frame 2", "B.FixedUpdate", "B.Update", "B.LateUpdate",
            ]),

        ["destroyed during its Update: no more calls that frame, destroyed at its end"] = new(
            log =>
            {
                var rt = TestRuntime.WithScene(ctx =>
                {
                    // Destroy only marks the object. A loses its LateUpdate at once, but OnDisable
                    // and OnDestroy wait until B.LateUpdate has ended the frame.
                    ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A") { OnUpdateDo = p => p.Runtime.Destroy(p.Owner) });
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
                log.Add("-- frame 2");
                rt.Step(Dt);
            },
            [
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "B.LateUpdate",
                "A.OnDisable", "A.OnDestroy",
                "-- frame 2", "B.FixedUpdate", "B.Update", "B.LateUpdate",
            ]),

        ["destroyed during its Awake (end of frame): never starts"] = new(
            log =>
            {
                TestRuntime.WithScene(ctx =>
                {
                    // The mark does not stop waking, so OnEnable still follows Awake. Start,
                    // Update and LateUpdate are skipped, and the object goes at the end of the
                    // frame with OnDisable and OnDestroy.
                    ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A") { OnAwakeDo = p => p.Runtime.Destroy(p.Owner) });
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
            },
            [
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "B.Start", "B.Update", "B.LateUpdate", "A.OnDisable", "A.OnDestroy",
            ]),

        ["destroyed now during its Awake: destroyed at once; unwoken neighbours get no destroy call"] = new(
            log =>
            {
                TestRuntime.WithScene(ctx =>
                {
                    var a = ctx.Runtime.CreateObject("A");
                    // Unlike Destroy, this acts inside Awake: OnEnable has not run yet, so
                    // OnDestroy comes without an OnDisable before it.
                    a.AddComponent(new Probe(log, "A") { OnAwakeDo = p => p.Runtime.DestroyNow(p.Owner) });
                    // Sits on the same object behind the first probe and has not been woken when
                    // the object goes, so it logs nothing at all.
                    a.AddComponent(new Probe(log, "A2"));
                    ctx.Runtime.CreateObject("B").AddComponent(new Probe(log, "B"));
                });
            },
            [
                "A.Awake", "A.OnDestroy", "B.Awake", "B.OnEnable", "B.Start", "B.Update", "B.LateUpdate",
            ]),

        ["application pause: woken components on active objects hear it"] = new(
            log =>
            {
                var rt = TestRuntime.WithScene(ctx =>
                {
                    ctx.Runtime.CreateObject("A").AddComponent(new Probe(log, "A"));
                    var hidden = ctx.Runtime.CreateObject("H");
                    // Inactive before its probe is added, so that probe is never woken and must
                    // not hear the pause.
                    hidden.SetActive(false);
                    hidden.AddComponent(new Probe(log, "H"));
                });
                // Drops the lines of loading and frame 1, leaving just the pause calls to compare.
                log.Clear();
                // Reaches the components without a frame being stepped.
                rt.App.SetPaused(true);
                rt.App.SetPaused(false);
            },
            ["A.OnApplicationPause(True)", "A.OnApplicationPause(False)"]),
    };

    /// <summary>
    /// Passes names and not cases: Case is private and so cannot appear in the public test's
    /// signature, and a plain string gives each row a readable title in the test results.
    /// </summary>
    public static TheoryData<string> CaseNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var name in Cases.Keys)
            {
                names.Add(name);
            }

            return names;
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Lifecycle_calls_come_in_the_documented_order(string name)
    {
        var c = Cases[name];
        var log = new List<string>();

        c.Run(log);

        // Compares order, content and length, so an extra, missing or early call fails the case.
        Assert.Equal(c.Expected, log);
    }
}
