using System.Numerics;
using System.Runtime.CompilerServices;
using Hunker.Engine.Events;
using Hunker.Engine.Navigation;
using Hunker.Engine.Physics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Scenes;
using Hunker.Engine.Tests.Support;
using Hunker.Engine.Tests.UI;
using Hunker.Engine.Timing;

namespace Hunker.Engine.Tests.Scenes;

/// <summary>What a load does with the scene it replaces: nothing of the engine keeps it in memory.</summary>
public class SceneUnloadTests
{
    private const float Dt = TestRuntime.Dt;

    [Fact]
    public void A_load_leaves_nothing_of_the_old_scene_reachable_from_the_runtime()
    {
        var rt = TestRuntime.Create(new SceneDefinition("Busy", BuildBusyScene), new SceneDefinition("Empty", _ => { }));
        rt.Scenes.LoadScene(0);
        rt.StepFrames(3);

        // In use as a level is: a button tapped, another held down, a routine waiting, a body falling onto a
        // collider, a camera looking, the walkable surface built from the floor.
        Assert.True(rt.UI.Click("Tapped"));
        Assert.True(rt.UI.Hold("Held"));
        Assert.True(rt.UI.Hold("Pad"));
        rt.Navigation.Rebuild(new NavBuildSettings());
        Assert.Equal(1, rt.Routines.Count);
        var busy = Weakly(rt.Scenes);

        rt.Scenes.LoadScene(1);
        rt.StepFrames(2);
        CollectFully();

        Assert.False(busy.IsAlive, "the unloaded scene is still reachable");

        // Keys held across the load are still held, and let go without reaching the widgets that are gone.
        Assert.True(rt.UI.Release("Held"));
        Assert.True(rt.UI.Release("Pad"));
        Assert.Equal(0, rt.Routines.Count);
        Assert.Equal(0, rt.Physics.ColliderCount);
    }

    [Fact]
    public void Scene_unloaded_comes_between_the_old_scene_s_destruction_and_the_new_scene_s_building()
    {
        var log = new List<string>();
        var rt = TestRuntime.Create(
            new SceneDefinition("First", ctx => ctx.Runtime.CreateObject("Old").AddComponent(new Probe(log, "Old"))),
            new SceneDefinition("Second", ctx => ctx.Runtime.CreateObject("New").AddComponent(new Probe(log, "New"))));
        rt.Scenes.LoadScene(0);
        rt.Step(Dt);

        // An event on an object kept alive, heard by a component of the scene.
        var hub = rt.CreateObject("Hub");
        rt.KeepAlive(hub);
        var rare = new GameEvent();
        rare.AddListener(rt.FindActive<Probe>()!, () => log.Add("heard"));
        rt.Scenes.SceneUnloaded += scene => log.Add($"unloaded {scene.Name}: dropped {rare.RemoveDeadListeners()}");
        log.Clear();

        rt.Scenes.LoadScene(1);
        rt.Step(Dt);

        Assert.Equal(["Old.OnDisable", "Old.OnDestroy", "unloaded First: dropped 1", "New.Awake", "New.OnEnable", "New.Start"], log.OneOffCalls());
        Assert.Equal(0, rare.ListenerCount);
    }

    private static void BuildBusyScene(SceneBuildContext ctx)
    {
        var rt = ctx.Runtime;
        var canvas = UiFixture.Canvas(rt);
        UiFixture.ButtonBox(canvas, "Tapped", 0f, 0f, 100f, 100f);
        UiFixture.ButtonBox(canvas, "Held", 200f, 0f, 100f, 100f);
        UiFixture.HandlerBox(canvas, "Pad", 400f, 0f, 100f, 100f, []);

        var floor = rt.CreateObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<NavStatic>().Kind = NavStaticKind.Walkable;

        var crate = rt.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        rt.CreateObject("Eye").AddComponent<Camera>();
        rt.CreateObject("Waiter").AddComponent(new Probe([], "Waiter") { OnStartDo = p => p.StartRoutine(WaitLong()) });
    }

    private static IEnumerator<Wait> WaitLong()
    {
        yield return Wait.Seconds(1000f);
    }

    // Made in a method of its own, so no local of the test keeps the scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Weakly(SceneManager scenes) => new(scenes.ActiveScene);

    private static void CollectFully()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }
}
