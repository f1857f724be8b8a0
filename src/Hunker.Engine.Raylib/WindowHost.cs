using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hunker.Engine.Audio;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Hosting;
using Hunker.Engine.Input;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The game in a native window: opens it, owns the scene and UI renderers and the audio device, maps the
/// mouse to touch, reports the keyboard and gamepads to the runtime's input devices, toggles fullscreen and
/// saves screenshots when the game's actions ask, turns focus loss and minimising into the application's pause,
/// and runs the frame loop. Each drawn frame the engine collects the 3D draw list (<see cref="SceneDrawList"/>) and
/// the scene renderer draws it. raylib has one window per process, so only one host is open at a time.
/// </summary>
public sealed class WindowHost : IGameHost
{
    /// <summary>The problem reported when there is no display to open a window on.</summary>
    public const string NoDisplayProblem = "no display: set DISPLAY or run under xvfb-run";

    /// <summary>The start of the line the log gets once the first frame has been swapped onto the screen.</summary>
    public const string FirstFrameMessage = "First frame on screen";

    /// <summary>The longest frame step handed to the runtime, in seconds (a longer stall is cut to this).</summary>
    public const float MaxFrameStep = 0.25f;

    private const float FirstFrameStep = 1f / 60f;
    private const int MinimisedSleepMilliseconds = 16;

    private readonly DebugLog _log;
    private readonly Func<Vector3, Vector2?> _project;
    private readonly RaylibInput _input;
    private readonly SceneDrawList _drawList = new();
    private GameRuntime? _runtime;
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private bool _paused;
    private bool _pointerDown;
    private Vector2 _pointer;
    private bool _drawing;
    private bool _compactAfterLoad;
    private bool _firstFrameLogged;
    private bool _disposed;
    private bool _fullscreen;
    private bool _vsync;
    private int _displayVersion = -1;

    private WindowHost(DebugLog log, IAudioDevice audio, string audioStatus)
    {
        _log = log;
        AudioDevice = audio;
        AudioStatus = audioStatus;
        Scene = new SceneRenderer(log);
        Ui = new UiRenderer(log);
        _input = new RaylibInput(log);
        _project = Scene.ProjectToScreen;
    }

    /// <summary>The sound output: raylib's, or a silent device when there is none.</summary>
    public IAudioDevice AudioDevice { get; }

    /// <summary>"raylib" when sound plays, "unavailable" when the game runs silent.</summary>
    public string AudioStatus { get; }

    /// <summary>Seconds of unscaled loop time the runtime being run has counted; 0 before <see cref="Run"/>.</summary>
    public double LoopSeconds => _runtime?.Time.UnscaledTime ?? 0;

    /// <summary>The frame's 3D draw list as last collected (what the scene renderer drew).</summary>
    public SceneDrawList DrawList => _drawList;

    /// <summary>The 3D renderer.</summary>
    public SceneRenderer Scene { get; }

    /// <summary>The UI renderer.</summary>
    public UiRenderer Ui { get; }

    /// <summary>True once the window's close button (or the system's close) has been used: the program should end.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Whether the window was made multisampled (the stored choice, or the renderer's default).</summary>
    public bool Multisampled { get; private init; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Opens the window (resizable, titled, multisampled, with vsync when asked), the audio device and the
    /// renderers. False, with a one-line <paramref name="problem"/> and nothing left open, when there is no
    /// display (on Linux: no X server at DISPLAY; a Wayland session offers one through XWayland) or the window
    /// cannot be opened. raylib's warnings and errors go to <paramref name="log"/>.
    /// </summary>
    public static bool TryOpen(WindowHostOptions options, DebugLog log, out WindowHost? host, out string? problem) =>
        TryOpen(options, log, null, out host, out problem);

    /// <summary>
    /// Opens the window as <see cref="TryOpen(WindowHostOptions, DebugLog, out WindowHost?, out string?)"/> does. Once
    /// the display is known to answer, the sound output starts opening on the thread pool, side by side with the
    /// window (both mostly wait for system services), and <paramref name="audioOpening"/> is called with it (its
    /// result becomes <see cref="AudioDevice"/>), so that what needs the device can be made on another thread
    /// while the window opens. When the window then fails, the device is closed again.
    /// </summary>
    public static bool TryOpen(WindowHostOptions options, DebugLog log, Action<Task<IAudioDevice>>? audioOpening, out WindowHost? host, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        host = null;
        if (!DisplayProbe.CanOpenWindow(out problem))
        {
            return false;
        }

        if (IsWindowReady())
        {
            problem = "a window is already open in this process";
            return false;
        }

        RaylibTraceLog.Attach(log);

        var audio = Task.Run(() => new OpenedAudio(RaylibAudioDevice.Open(log, out var status), status));
        audioOpening?.Invoke(audio.ContinueWith(static t => t.GetAwaiter().GetResult().Device, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));

        // Without AlwaysRunWindow raylib's event polling blocks while the window is minimised; the host keeps
        // its loop (and the game's clock, paused or not) running and idles by itself instead.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Without a stored choice the renderer decides, and only a window's own context can tell it: the window
        // opens hidden and without samples, is shown as it is under a software rasteriser, and is opened again
        // with samples otherwise (a hardware driver makes a window quickly; a software one, where the time would
        // show, needs only the one).
        var multisampling = options.Multisampling ?? false;
        if (options.Multisampling is null)
        {
            Open(flags | ConfigFlags.HiddenWindow);
            if (IsWindowReady())
            {
                var renderer = GlRendererProbe.ReadCurrent();
                multisampling = !GlRendererProbe.IsSoftware(renderer);
                log.Info($"Graphics renderer '{renderer ?? "unknown"}': multisampling {(multisampling ? "on" : "off")} (nothing stored).");
                if (multisampling)
                {
                    CloseWindow();
                }
                else
                {
                    ClearWindowState(ConfigFlags.HiddenWindow);
                }
            }
        }

        if (!IsWindowReady())
        {
            Open(multisampling ? flags | ConfigFlags.Msaa4xHint : flags);
        }

        DisplayProbe.ReleaseHeld();
        if (!IsWindowReady())
        {
            audio.GetAwaiter().GetResult().Device.Dispose();
            RaylibTraceLog.Detach();
            problem = "raylib could not start its window (set DISPLAY or run under xvfb-run)";
            return false;
        }

        SetExitKey(KeyboardKey.Null);
        MoveRaylibCaptures();
        SetWindowMinSize(320, 200);
        if (options.Fullscreen)
        {
            ToggleBorderlessWindowed();
        }

        var (device, audioStatus) = audio.GetAwaiter().GetResult();
        var opened = new WindowHost(log, device, audioStatus) { _fullscreen = options.Fullscreen, _vsync = options.Vsync, Multisampled = multisampling };
        try
        {
            opened.Scene.Load();
            opened.Ui.Load();
        }
        catch
        {
            opened.Dispose();
            throw;
        }

        host = opened;
        problem = null;
        return true;

        void Open(ConfigFlags windowFlags)
        {
            SetConfigFlags(windowFlags);
            InitWindow(Math.Max(options.Width, 1), Math.Max(options.Height, 1), options.Title);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="shouldStop"/> answers true (asked before each frame), the game asks
    /// to quit, or the window's close button is pressed (which asks the game to quit). Each frame: window size,
    /// focus and minimising, the mouse, the keyboard and (while the window has the focus) the gamepads, one
    /// runtime step of the time since the last frame (the first 1/60 s, at most <see cref="MaxFrameStep"/>),
    /// the window's actions (<see cref="InputAction.Fullscreen"/>, <see cref="InputAction.Screenshot"/>), then the
    /// scene and UI are drawn (skipped while minimised). The host's first frame on screen is logged
    /// (<see cref="FirstFrameMessage"/>, with the time since the process started), and background work held back
    /// until then is let go (<see cref="BackgroundWork.Release"/>). Once a scene load and the background work it
    /// started are over, the host returns the garbage they left to the system with one compacting collection.
    /// <paramref name="onFrame"/> is called after every frame with its duration in milliseconds (input, step,
    /// drawing and the buffer swap) and the managed bytes this thread allocated during it.
    /// </summary>
    public void Run(GameRuntime runtime, Func<bool> shouldStop, Action<double, long>? onFrame, IFrameDriver? driver = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(shouldStop);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _runtime = runtime;
        _screenWidth = -1;
        runtime.Display.WindowMultisampling = Multisampled;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        try
        {
            RunFrames(runtime, shouldStop, onFrame, driver);
        }
        finally
        {
            runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    private void RunFrames(GameRuntime runtime, Func<bool> shouldStop, Action<double, long>? onFrame, IFrameDriver? driver)
    {
        var previous = 0L;
        while (!shouldStop() && !runtime.App.QuitRequested)
        {
            var start = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var step = previous == 0 ? FirstFrameStep : (float)Math.Min(Stopwatch.GetElapsedTime(previous, start).TotalSeconds, MaxFrameStep);
            previous = start;

            if (WindowShouldClose())
            {
                CloseRequested = true;
                runtime.App.Quit();
            }

            ApplyDisplay(runtime.Display);

            var replaying = driver is { ReplacesInput: true };
            if (driver is not null && !driver.BeginFrame(runtime, step, out step))
            {
                break;
            }

            if (replaying)
            {
                // The recording feeds the input, the pause and the screen's size; Esc, read here and nowhere else, leaves.
                // A script says nothing of the window, so its interface is laid out for the window as it is.
                if (IsKeyPressed(KeyboardKey.Escape))
                {
                    runtime.App.Quit();
                }

                if (!driver!.FeedsScreenSize)
                {
                    HandleResize(runtime.UI);
                }

                RaylibInput.DropKeys();
                runtime.Step(step);
                DrawFrame(runtime, HandleWindowActions(runtime));
                AfterDrawnFrame();
                onFrame?.Invoke(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated);
                continue;
            }

            HandleResize(runtime.UI);
            var minimised = HandleFocus(runtime);
            if (minimised)
            {
                RaylibInput.DropKeys();
            }
            else
            {
                HandlePointer(runtime.UI);
                _input.PollKeys(runtime.Input.Devices);

                // A gamepad works whichever window has the focus; its presses are the game's only while this one has it.
                if (!_paused)
                {
                    _input.PollGamepads(runtime.Input.Devices);
                }
            }

            runtime.Step(step);
            var screenshot = HandleWindowActions(runtime);

            if (minimised)
            {
                // Nothing is drawn, so nothing swaps buffers and polls events: do that here, and idle.
                PollInputEvents();
                Thread.Sleep(MinimisedSleepMilliseconds);
            }
            else
            {
                DrawFrame(runtime, screenshot);
            }

            AfterDrawnFrame();
            var frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            onFrame?.Invoke(frameMs, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
    }

    /// <summary>
    /// Captures what the window shows as a PNG file's bytes, for the caller to write where it is asked. Outside
    /// a frame (after <see cref="Run"/>) the last state of the runtime is drawn once more and captured, so call
    /// it before disposing the runtime. Null, with a warning in the log, when the image could not be encoded.
    /// </summary>
    public byte[]? CaptureScreenshot()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_drawing || _runtime is null)
        {
            return CapturePng();
        }

        BeginDrawing();
        _drawing = true;
        try
        {
            DrawScene(_runtime);
            return CapturePng();
        }
        finally
        {
            _drawing = false;
            EndDrawing();
        }
    }

    /// <summary>Closes the renderers, the audio device and the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Ui.Dispose();
        Scene.Dispose();
        AudioDevice.Dispose();
        CloseWindow();
        RaylibTraceLog.Detach();
    }

    /// <summary>
    /// raylib saves a capture of its own on F12 (and records a GIF on Ctrl+F12) into the folder the program
    /// was started from, which would leave stray files there next to the host's screenshot in the data
    /// folder. raylib keeps that folder as a pointer to the buffer that GetWorkingDirectory fills, so the
    /// host refills the buffer with the temporary folder's path: raylib's own captures land there instead.
    /// </summary>
    private static unsafe void MoveRaylibCaptures()
    {
        // The buffer holds at least 256 bytes on every platform raylib builds for; a longer path is left alone.
        const int room = 250;
        var temp = Path.TrimEndingDirectorySeparator(Path.GetTempPath());
        var bytes = System.Text.Encoding.UTF8.GetBytes(temp);
        var buffer = GetWorkingDirectory();
        if (buffer is null || bytes.Length == 0 || bytes.Length >= room)
        {
            return;
        }

        for (var i = 0; i < bytes.Length; i++)
        {
            buffer[i] = (sbyte)bytes[i];
        }

        buffer[bytes.Length] = 0;
    }

    private void OnSceneLoaded(Scene scene) => _compactAfterLoad = true;

    // The first frame on screen is logged; the garbage of a load is returned once its background work is over.
    private void AfterDrawnFrame()
    {
        if (FramesDrawn == 1 && !_firstFrameLogged)
        {
            _firstFrameLogged = true;
            LogFirstFrame();
        }

        if (_compactAfterLoad && BackgroundWork.Pending == 0)
        {
            _compactAfterLoad = false;
            ReturnLoadGarbage();
        }
    }

    // Loading a scene, and the pictures and sounds it has drawn and synthesised in the background, leave garbage
    // behind, and steady play allocates nothing, so no collection would ever come to return it: the heap would keep
    // its loading size for the whole run. One full compacting collection once the load's work is over (a single
    // pause of some milliseconds, soon after a loading frame) gives it back to the system.
    private static void ReturnLoadGarbage() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    // How long the process took to show something, as a person starting the game waits for it. Work held back
    // while the program started goes ahead now.
    private void LogFirstFrame()
    {
        BackgroundWork.Release();
        TimeSpan? age = null;
        try
        {
            using var self = Process.GetCurrentProcess();
            age = DateTime.Now - self.StartTime;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Where the platform does not say when the process started, the line says only that the frame is up.
        }

        _log.Info(age is { } a
            ? string.Create(CultureInfo.InvariantCulture, $"{FirstFrameMessage} {a.TotalSeconds:0.000} s after the process started.")
            : FirstFrameMessage + ".");
    }

    // The window's own actions, as the frame's input left them: fullscreen now, a screenshot when the frame is drawn.
    private string? HandleWindowActions(GameRuntime runtime)
    {
        var input = runtime.Input;
        if (input.WasPressed(InputAction.Fullscreen))
        {
            input.Consume(InputAction.Fullscreen);
            ToggleBorderlessWindowed();
            _fullscreen = !_fullscreen;

            // The settings show the window as it is now, and this host has applied them already.
            runtime.Display.Fullscreen = _fullscreen;
            _displayVersion = runtime.Display.Version;
        }

        if (!input.WasPressed(InputAction.Screenshot))
        {
            return null;
        }

        input.Consume(InputAction.Screenshot);

        if (runtime.DataDirectory is null)
        {
            _log.Warning("Screenshot not saved: the game has no data folder.");
            return null;
        }

        var stamp = runtime.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(runtime.DataDirectory, "screenshot-" + stamp + ".png");

        // Anything already under the name, a folder or a link included, is passed over.
        for (var n = 2; Path.Exists(path); n++)
        {
            path = Path.Combine(runtime.DataDirectory, string.Create(CultureInfo.InvariantCulture, $"screenshot-{stamp}-{n}.png"));
        }

        return path;
    }

    // What the display settings changed since the last frame: fullscreen and vertical sync now (the draw list reads
    // the shadows as it collects a frame); multisampling waits for the next window.
    private void ApplyDisplay(DisplaySettings display)
    {
        if (display.Version == _displayVersion)
        {
            return;
        }

        _displayVersion = display.Version;
        if (display.Fullscreen != _fullscreen)
        {
            ToggleBorderlessWindowed();
            _fullscreen = display.Fullscreen;
        }

        if (display.VSync != _vsync)
        {
            if (display.VSync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }

            _vsync = display.VSync;
        }
    }

    private void HandleResize(UiSystem ui)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (width == _screenWidth && height == _screenHeight)
        {
            return;
        }

        _screenWidth = width;
        _screenHeight = height;
        ui.SetScreenSize(width, height);
    }

    /// <summary>Pauses the application while the window is unfocused or minimised; true while minimised.</summary>
    private bool HandleFocus(GameRuntime runtime)
    {
        var minimised = IsWindowMinimized();
        var paused = minimised || !IsWindowFocused();
        if (paused != _paused)
        {
            _paused = paused;
            if (paused)
            {
                // Key and button releases that happen elsewhere never reach this window.
                runtime.Input.Devices.ReleaseAll();
                if (_pointerDown)
                {
                    _pointerDown = false;
                    runtime.UI.PointerUp(_pointer);
                }
            }

            runtime.App.SetPaused(paused);
        }

        return minimised;
    }

    private void HandlePointer(UiSystem ui)
    {
        var position = GetMousePosition();
        if (IsMouseButtonPressed(MouseButton.Left))
        {
            _pointerDown = true;
            _pointer = position;
            ui.PointerDown(position);
        }
        else if (_pointerDown && IsMouseButtonDown(MouseButton.Left) && position != _pointer)
        {
            _pointer = position;
            ui.PointerMove(position);
        }

        if (_pointerDown && !IsMouseButtonDown(MouseButton.Left))
        {
            _pointerDown = false;
            _pointer = position;
            ui.PointerUp(position);
        }
    }

    private void DrawFrame(GameRuntime runtime, string? screenshot)
    {
        BeginDrawing();
        _drawing = true;
        try
        {
            DrawScene(runtime);

            // The back buffer holds the finished frame until the swap, so it is read here.
            if (screenshot is not null && SaveNew(screenshot))
            {
                _log.Info("Screenshot saved: " + screenshot);
            }
        }
        finally
        {
            _drawing = false;
            EndDrawing();
            FramesDrawn++;
        }
    }

    private void DrawScene(GameRuntime runtime)
    {
        _drawList.Collect(runtime);
        Scene.Draw(_drawList);
        Ui.Draw(runtime.UI, _project);
    }

    // The F12 screenshot: a new file in the data folder, created exclusively, so nothing that appeared under the
    // name since it was chosen (a link above all) is opened or followed.
    private bool SaveNew(string path)
    {
        if (CapturePng() is not { } png)
        {
            return false;
        }

        try
        {
            using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            file.Write(png);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning("Screenshot not saved: " + ex.Message);
            return false;
        }
    }

    private unsafe byte[]? CapturePng()
    {
        // 2D shapes and text wait in raylib's batch until the frame ends; flush them so the capture has them.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        byte* data = null;
        try
        {
            var size = 0;
            fixed (byte* fileType = ".png\0"u8)
            {
                data = ExportImageToMemory(image, (sbyte*)fileType, &size);
            }

            if (data is null || size <= 0)
            {
                _log.Warning("Screenshot not saved: the frame could not be encoded as PNG.");
                return null;
            }

            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            if (data is not null)
            {
                MemFree(data);
            }

            UnloadImage(image);
        }
    }

    /// <summary>The sound output and the status the run report names it by.</summary>
    private readonly record struct OpenedAudio(IAudioDevice Device, string Status);
}
