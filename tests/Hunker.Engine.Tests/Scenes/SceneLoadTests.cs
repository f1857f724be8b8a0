/*
 * Checks when a requested scene replaces the active one, and what happens to objects, progress and
 * callbacks around that moment. Most tests build the same three scenes, whose order gives the
 * build indices 0 to 2, and step the runtime by hand. Probes write their lifecycle calls to a
 * shared log, so comparing the log proves the order of destruction, building and updating. Direct
 * loads wait for the next frame, while background loads first prepare, then wait at 0.9 until
 * activation is allowed.
 */
using Hunker.Engine.Events;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private const float Dt = TestRuntime.Dt;

    /// <summary>The build list of the game's three scenes, each holding one probe named after it.</summary>
    private static GameRuntime ThreeScenes(List<string> log, Func<IEnumerable<float>>? prepareGameplay = null) =>
        TestRuntime.Create(
            new SceneDefinition("VA_VuvuzoRozere", ctx => ctx.Runtime.CreateObject("Splash").AddComponent(new Probe(log, "Splash"))),
            new SceneDefinition("Menu", ctx => ctx.Runtime.CreateObject("Menu").AddComponent(new Probe(log, "Menu"))),
            new SceneDefinition("Gameplay", ctx => ctx.Runtime.CreateObject("Game").AddComponent(new Probe(log, "Game")), prepareGameplay));

    [Fact]
    public void A_load_replaces_the_scene_at_the_start_of_the_next_frame()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log);
        rt.Scenes.LoadScene(0);
        rt.Step(Dt);
        Assert.Equal("VA_VuvuzoRozere", rt.Scenes.ActiveSceneName);
        var splash = rt.Scenes.ActiveScene.FindRoot("Splash")!;
        // Drops the splash scene's own start-up calls, so the list compared below begins with its
        // removal.
        log.Clear();

        // The call only records the request: until the next step the old scene stays active and
        // its objects stay alive.
        rt.Scenes.LoadScene("Menu");
        Assert.True(rt.Scenes.IsLoadPending);
        Assert.True(splash.IsAlive);
        Assert.Equal("VA_VuvuzoRozere", rt.Scenes.ActiveSceneName);
        rt.Step(Dt);

        Assert.False(splash.IsAlive);
        Assert.False(rt.Scenes.IsLoadPending);
        Assert.Equal("Menu", rt.Scenes.ActiveSceneName);
        Assert.Equal(1, rt.Scenes.ActiveScene.BuildIndex);
        // The old scene is fully destroyed before the new one is built, and the new one then gets
        // a whole frame, from Start to LateUpdate, in the same step.
        Assert.Equal(
            ["Splash.OnDisable", "Splash.OnDestroy", "Menu.Awake", "Menu.OnEnable", "Menu.Start", "Menu.FixedUpdate", "Menu.Update", "Menu.LateUpdate"],
            log);
    }

    [Fact]
    public void A_load_requested_during_a_frame_lets_the_old_scene_finish_that_frame()
    {
        var log = new List<string>();
        var rt = TestRuntime.Create(
            new SceneDefinition("First", ctx =>
            {
                // Loader is created first, so Other's Update comes after the request and shows
                // that the frame carries on.
                ctx.Runtime.CreateObject("Loader").AddComponent(new Probe(log, "Loader") { OnUpdateDo = p => p.Runtime.Scenes.LoadScene(1) });
                ctx.Runtime.CreateObject("Other").AddComponent(new Probe(log, "Other"));
            }),
            new SceneDefinition("Second", ctx => ctx.Runtime.CreateObject("New").AddComponent(new Probe(log, "New"))));
        rt.Scenes.LoadScene(0);

        rt.StepFrames(2);

        // The first frame holds no fixed step, so FixedUpdate shows up only in the second, after
        // the new scene has started.
        Assert.Equal(
            [
                "Loader.Awake", "Loader.OnEnable", "Other.Awake", "Other.OnEnable", "Loader.Start", "Other.Start",
                "Loader.Update", "Other.Update", "Loader.LateUpdate", "Other.LateUpdate",
                "Loader.OnDisable", "Loader.OnDestroy", "Other.OnDisable", "Other.OnDestroy",
                "New.Awake", "New.OnEnable", "New.Start", "New.FixedUpdate", "New.Update", "New.LateUpdate",
            ],
            log);
    }

    [Fact]
    public void Kept_alive_objects_survive_loads_keep_their_listeners_and_do_not_start_again()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log);
        rt.Scenes.LoadScene(0);
        rt.Step(Dt);
        var services = rt.CreateObject("Services");
        var child = rt.CreateObject("Child", services.Transform);
        child.AddComponent(new Probe(log, "Services"));
        // Only the child is named, yet its parent moves to the persistent scene too, as the scene
        // checks below show.
        rt.KeepAlive(child);
        var coinsChanged = new GameEvent();
        var heard = 0;
        coinsChanged.AddListener(services, () => heard++);
        rt.Step(Dt);

        rt.Scenes.LoadScene(1);
        rt.Step(Dt);
        rt.Scenes.LoadScene(2);
        rt.Step(Dt);
        coinsChanged.Invoke();

        Assert.True(services.IsAlive);
        Assert.Same(rt.Scenes.PersistentScene, services.Scene);
        Assert.Same(rt.Scenes.PersistentScene, child.Scene);
        Assert.Equal(1, heard);
        Assert.Single(log, "Services.Start");
        // One update for each of the three steps since the probe was added: one before the loads
        // and one with each load.
        Assert.Equal(3, log.Count(e => e == "Services.Update"));
        Assert.DoesNotContain("Services.OnDestroy", log);
        Assert.NotNull(rt.FindActive<Probe>());
    }

    [Fact]
    public void Scenes_load_by_name_or_index_and_unknown_ones_are_refused()
    {
        var rt = ThreeScenes([]);

        Assert.Equal(2, rt.Scenes.IndexOf("Gameplay"));
        // Looking up an unknown name gives -1, while loading by that name throws. Passing the -1
        // on as an index throws as well.
        Assert.Equal(-1, rt.Scenes.IndexOf("Credits"));
        Assert.Throws<ArgumentException>(() => rt.Scenes.LoadScene("Credits"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Scenes.LoadScene(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Scenes.LoadSceneAsync(-1));
        // A refused request leaves nothing pending behind.
        Assert.False(rt.Scenes.IsLoadPending);
    }

    [Fact]
    public void A_held_background_load_waits_at_0_9_and_activates_on_the_frame_after_it_is_allowed()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log);
        rt.Scenes.LoadScene(1);
        rt.Step(Dt);
        var completed = 0;

        var op = rt.Scenes.LoadSceneAsync("Gameplay");
        // Has to be set before the second frame, when an allowed load with no preparation would
        // already activate.
        op.AllowSceneActivation = false;
        op.Completed += _ => completed++;
        Assert.Equal(0f, op.Progress);
        rt.StepFrames(30);

        // Preparation alone stops at 0.9; the last tenth comes with activation.
        Assert.Equal(0.9f, op.Progress);
        Assert.True(op.IsPrepared);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", rt.Scenes.ActiveSceneName);
        Assert.DoesNotContain("Game.Awake", log);

        op.AllowSceneActivation = true;
        rt.Step(Dt);

        Assert.Equal("Gameplay", rt.Scenes.ActiveSceneName);
        Assert.Equal(1f, op.Progress);
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.Contains("Game.Start", log);
        // Further frames must not raise Completed a second time.
        rt.StepFrames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Activation_allowed_during_a_frame_replaces_the_scene_at_the_start_of_the_next()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log);
        rt.Scenes.LoadScene(1);
        rt.Step(Dt);
        var op = rt.Scenes.LoadSceneAsync(2);
        op.AllowSceneActivation = false;
        rt.StepFrames(3);
        var menu = rt.Scenes.ActiveScene.FindRoot("Menu")!.GetComponent<Probe>()!;
        // Update runs after the point in the frame where scenes are replaced, so permission given
        // here takes effect one step later.
        menu.OnUpdateDo = _ => op.AllowSceneActivation = true;

        rt.Step(Dt);
        Assert.Equal("Menu", rt.Scenes.ActiveSceneName);
        rt.Step(Dt);

        Assert.Equal("Gameplay", rt.Scenes.ActiveSceneName);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Preparation_steps_advance_the_progress_one_per_frame()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log, Prepare);
        rt.Scenes.LoadScene(1);
        rt.Step(Dt);
        var op = rt.Scenes.LoadSceneAsync(2);
        op.AllowSceneActivation = false;
        var progress = new List<float>();

        for (var i = 0; i < 6; i++)
        {
            rt.Step(Dt);
            progress.Add(op.Progress);
        }

        // Each prepared fraction is scaled by 0.9: 0.25 gives 0.225, 0.5 gives 0.45 and 1 gives
        // 0.9. The three remaining frames stay there because activation is held.
        Assert.Equal([0.225f, 0.45f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.Equal("Menu", rt.Scenes.ActiveSceneName);

        static IEnumerable<float> Prepare()
        {
            yield return 0.25f;
            yield return 0.5f;
            yield return 1f;
        }
    }

    [Fact]
    public void An_allowed_background_load_without_preparation_activates_on_the_second_frame()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log);
        rt.Scenes.LoadScene(1);
        rt.Step(Dt);

        var op = rt.Scenes.LoadSceneAsync(2);
        // The first frame only finishes the empty preparation, which brings progress to 0.9; the
        // replacement waits for the start of the next.
        rt.Step(Dt);
        Assert.Equal("Menu", rt.Scenes.ActiveSceneName);
        Assert.Equal(0.9f, op.Progress);
        rt.Step(Dt);

        Assert.Equal("Gameplay", rt.Scenes.ActiveSceneName);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void A_direct_load_supersedes_a_background_load_that_was_about_to_activate()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log);
        rt.Scenes.LoadScene(1);
        rt.Step(Dt);
        var op = rt.Scenes.LoadSceneAsync(2);
        var completed = 0;
        op.Completed += _ => completed++;
        // After this frame the load is prepared and allowed, so it would activate on the next one
        // if nothing came between.
        rt.Step(Dt);

        rt.Scenes.LoadScene(0);
        rt.StepFrames(3);

        Assert.Equal("VA_VuvuzoRozere", rt.Scenes.ActiveSceneName);
        // A superseded operation counts as done, so code waiting on IsDone is released, but
        // Completed is not raised because its scene never became active.
        Assert.True(op.IsDone);
        Assert.Equal(0, completed);
        Assert.DoesNotContain("Game.Awake", log);
    }

    [Fact]
    public void Scene_loaded_is_raised_after_the_scene_is_built_and_awake()
    {
        var log = new List<string>();
        var rt = ThreeScenes(log);
        rt.Scenes.SceneLoaded += scene => log.Add($"loaded {scene.Name}");

        rt.Scenes.LoadScene(1);
        rt.Step(Dt);

        // The event falls between OnEnable and Start, so a handler finds objects that are awake
        // but not yet started. OneOffCalls leaves the per-frame calls out of the comparison.
        Assert.Equal(["Menu.Awake", "Menu.OnEnable", "loaded Menu", "Menu.Start"], log.OneOffCalls());
    }
}
