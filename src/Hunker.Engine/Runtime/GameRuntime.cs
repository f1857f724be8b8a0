using System.Numerics;
using Hunker.Engine.Audio;
using Hunker.Engine.Content;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Input;
using Hunker.Engine.Maths;
using Hunker.Engine.Navigation;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Platform;
using Hunker.Engine.Preferences;
using Hunker.Engine.Rendering;
using Hunker.Engine.Scenes;
using Hunker.Engine.Storage;
using Hunker.Engine.Timing;
using Hunker.Engine.UI;


namespace Hunker.Engine.Runtime;

/// <summary>
/// One running instance of the engine: its clock, random source, scenes, preferences, resources, physics,
/// navigation, audio and application services, and the frame loop that drives them. Nothing of this is
/// static, so tests can run several runtimes side by side.
/// </summary>
/// <remarks>
/// A frame (<see cref="Step"/>): the clock advances; a requested scene load is carried out; first-frame
/// calls run; the input devices are read and the frame's actions go to the menus and the widgets bound to them;
/// physics steps run for the scaled time that has built up (each: per-step calls, the rigid
/// bodies, routines waiting for a step); per-frame calls; routines whose wait is over; late per-frame
/// calls; the UI lays out (and the keyboard focus is checked); background loads advance; destroys requested during the frame run; changed preferences are
/// saved (while saving fails, retried after a back-off; once more at <see cref="Dispose"/>).
/// </remarks>
public sealed class GameRuntime : IDisposable
{
    /// <summary>Name of the preference file in the data folder.</summary>
    public const string PreferencesFileName = "prefs.json";

    /// <summary>Name of the debug log in the data folder.</summary>
    public const string LogFileName = "debug.log";

    private readonly bool _throwOnErrors;
    private readonly bool _ownsLog;
    private Exception? _pendingError;
    private bool _disposed;

    /// <summary>Creates a runtime.</summary>
    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        CastCacheWarmUp.EnsureWarm();
        _throwOnErrors = options.ThrowOnErrors;
        Clock = options.Clock ?? new SystemWallClock();
        if (options.Log is null)
        {
            _ownsLog = true;
            var clock = Clock;
            Log = new DebugLog(
                () => clock.Now,
                writeToConsole: false,
                filePath: options.DataDirectory is null ? null : Path.Combine(options.DataDirectory, LogFileName),
                files: options.FileSystem);
        }
        else
        {
            Log = options.Log;
        }

        DataDirectory = options.DataDirectory;
        Files = options.FileSystem ?? PhysicalFileSystem.Instance;
        Time = new GameTime();
        Random = new RandomSource(options.Seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Prefs = new PreferenceStore(options.DataDirectory is null ? null : Path.Combine(options.DataDirectory, PreferencesFileName), Log, options.FileSystem);
        Resources = options.Resources ?? new ResourceStore(options.ContentRoot);
        Physics = new PhysicsWorld();
        Navigation = new NavigationService(this);
        Audio = new AudioSystem(options.AudioDevice ?? new NullAudioDevice());
        App = new ApplicationServices(Log, Clock, options.ProcessLauncher);
        App.PauseChanged += Suspend;
        App.PauseChanged += Lifecycle.DeliverApplicationPause;
        Input = new InputSystem();
        UI = new UiSystem(this);
    }

    // The platform's pause suspends the game as a phone suspends a background app: game time and every sound
    // hold until it resumes.
    private void Suspend(bool paused)
    {
        Time.Suspended = paused;
        Audio.Suspended = paused;
    }

    /// <summary>The data folder, or null when nothing is kept on disk.</summary>
    public string? DataDirectory { get; }

    /// <summary>The clock of the frame loop.</summary>
    public GameTime Time { get; }

    /// <summary>The one random source; seed it through <see cref="RuntimeOptions.Seed"/>.</summary>
    public RandomSource Random { get; }

    /// <summary>The wall clock (date and time of day).</summary>
    public IWallClock Clock { get; }

    /// <summary>The file system the data folder's files are kept on (the preferences and logs use it too).</summary>
    public IFileSystem Files { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log { get; }

    /// <summary>Component bookkeeping and lifecycle calls.</summary>
    public Lifecycle Lifecycle { get; }

    /// <summary>The routines of all components.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Scenes: the build list, the active scene and loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Persistent preferences.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>Designer data by resource path.</summary>
    public ResourceStore Resources { get; }

    /// <summary>Colliders, casts and rigid bodies.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The walkable surface and the navigation agents.</summary>
    public NavigationService Navigation { get; }

    /// <summary>Audio output and the global audio pause.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Quit, web pages, the wall clock, usage reporting, pause and resume.</summary>
    public ApplicationServices App { get; }

    /// <summary>How the window host is asked to show the game (fullscreen, vertical sync, multisampling, shadows).</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>The user interface: window size, layout, pointer input, focus, the draw list and the widget dump.</summary>
    public UiSystem UI { get; }

    /// <summary>The input devices, the binding table and each frame's actions.</summary>
    public InputSystem Input { get; }

    /// <summary>The first enabled camera tagged "MainCamera" in the loaded scenes, or null.</summary>
    public Camera? MainCamera => Camera.FindMain(this);

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    internal List<Camera> EnabledCameras { get; } = [];

    /// <summary>Number of exceptions thrown by components and reported so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Creates an object named <paramref name="name"/> under <paramref name="parent"/> (or as a root of the active scene).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.Owner.Scene ?? Scenes.ActiveScene;
        var obj = new SceneObject(this, scene, name);
        if (parent is null)
        {
            scene.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        return obj;
    }

    /// <summary>
    /// Spawns a copy of <paramref name="template"/> under <paramref name="parent"/> at a world position and
    /// rotation. The copy's components wake, in creation order, before this returns.
    /// </summary>
    public SceneObject Spawn(ObjectTemplate template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.BeginBatch();
        try
        {
            var obj = CreateObject(template.Name, parent);
            obj.Transform.SetPositionAndRotation(position, rotation);
            template.Build(obj);
            return obj;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Spawns a copy of <paramref name="template"/> under <paramref name="parent"/> at the parent's origin.</summary>
    public SceneObject Spawn(ObjectTemplate template, Transform? parent = null) =>
        Spawn(template, parent, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity);

    /// <summary>Creates an object whose components, added in <paramref name="build"/>, wake together when it returns.</summary>
    public SceneObject Build(string name, Transform? parent, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return Spawn(new ObjectTemplate(name, build), parent, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity);
    }

    /// <summary>Destroys an object and its descendants at the end of the frame; until then it stays alive but gets no more calls.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Lifecycle.Destroy(obj, immediate: false);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Lifecycle.Destroy(component, immediate: false);
    }

    /// <summary>Destroys an object and its descendants now: they are disabled, destroyed and missing when this returns.</summary>
    public void DestroyNow(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Lifecycle.Destroy(obj, immediate: true);
    }

    /// <summary>Destroys a component now.</summary>
    public void DestroyNow(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        Lifecycle.Destroy(component, immediate: true);
    }

    /// <summary>Keeps the root of <paramref name="obj"/> alive across scene loads.</summary>
    public void KeepAlive(SceneObject obj) => Scenes.KeepAlive(obj);

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object of the loaded scenes.</summary>
    public T? FindActive<T>()
        where T : class
    {
        return FindIn<T>(Scenes.ActiveScene) ?? FindIn<T>(Scenes.PersistentScene);
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on active objects of the loaded scenes.</summary>
    public void FindAllActive<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        AddAllActive(Scenes.ActiveScene, results);
        AddAllActive(Scenes.PersistentScene, results);
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds of loop time (see the class remarks for the order).
    /// </summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(unscaledDelta);
        Scenes.ProcessPendingLoad();
        Lifecycle.RunStarts();
        Input.Update();
        UI.HandleInput(Input);
        RunFixedSteps();
        Lifecycle.RunUpdates();
        Routines.RunFrame();
        Lifecycle.RunLateUpdates();
        UI.Layout();
        UI.Focus.Refresh();
        Scenes.UpdateBackgroundLoads();
        Lifecycle.EndOfFrame();
        Physics.EndOfFrame();
        Audio.Update(Time.UnscaledDeltaTime);
        if (Prefs.IsDirty)
        {
            // While saves fail this retries with a back-off, not every frame.
            Prefs.SaveIfDue(Time.UnscaledTime);
        }

        if (_pendingError is { } error)
        {
            _pendingError = null;
            throw new InvalidOperationException($"A component failed during frame {Time.FrameCount}: {error.Message}", error);
        }
    }

    /// <summary>
    /// Destroys every object, saves what needs saving and releases the audio device and the log file. The
    /// runtime cannot step afterwards.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Every object goes, so components hear their disable and destroy calls and nothing is left alive.
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (var root in scene.Roots.ToArray())
            {
                Lifecycle.Destroy(root, immediate: true);
            }
        }

        Prefs.Save();
        Audio.Dispose();
        if (_ownsLog)
        {
            Log.Dispose();
        }
    }

    /// <summary>Reports an exception thrown by a component: logged, counted, and in test mode rethrown at the end of the frame.</summary>
    internal void ReportException(Exception ex, Component? component, string where)
    {
        ErrorCount++;
        var who = component is null ? "?" : $"{component.GetType().Name} on '{component.Name}'";
        Log.Error($"{who} failed in {where}: {ex.Message}", ex);
        if (_throwOnErrors)
        {
            _pendingError ??= ex;
        }
    }

    /// <summary>Calls a lifecycle member of a component, reporting what it throws.</summary>
    internal void Guard(Component component, string where, Action<Component> call)
    {
        try
        {
            call(component);
        }
#pragma warning disable CA1031 // A failing component is reported; the frame goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            ReportException(ex, component, where);
        }
    }

    /// <summary>Calls a delayed action of a component, reporting what it throws.</summary>
    internal void Guard(Component component, string where, Action call)
    {
        try
        {
            call();
        }
#pragma warning disable CA1031 // A failing component is reported; the frame goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            ReportException(ex, component, where);
        }
    }

    // Indexed loops: a foreach over the read-only list would box its enumerator on every call.
    private static T? FindIn<T>(Scene scene)
        where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void AddAllActive<T>(Scene scene, List<T> results)
        where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(results);
        }
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        Time.FixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= step - 1e-7)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                // A hitch: drop the backlog instead of trying to catch up over the next frames.
                Time.FixedAccumulator = 0;
                break;
            }

            Time.FixedAccumulator -= step;
            steps++;
            Time.EnterFixedStep();
            try
            {
                Lifecycle.RunFixedUpdates();
                Physics.Step(step);
                Routines.RunFixedStep();
            }
            finally
            {
                Time.ExitFixedStep();
            }
        }
    }
}
