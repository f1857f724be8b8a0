using System.Text;
using Hunker.Cli;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Input;
using Hunker.Engine.Replay;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Engine.Timing;
using Hunker.Game.Flow;

namespace Hunker.Hosting;

/// <summary>
/// Keeps the last level played as a recording in the data folder (<see cref="FileName"/>). The recording starts
/// again whenever the gameplay scene is loaded for a level, noting the progress, the screen's size, the clock, the
/// random source and the devices held at that moment: from there a fresh runtime plays exactly as the run did. A
/// level that follows another in place (Next Level) inherits the scene's whole state — its loadout, its pools, its
/// objects' order — which only playing the scene from its load gives back, so its recording goes on from there and
/// marks the frame that level began in ("watch-from"); watching it skips to that frame. It is written (atomically)
/// when a level is won or lost, and again when its record closes (the next level, the scene left, the run's end), so
/// it also holds the end panel. Give it to the host as its frame driver, around the run's own driver. A failed write is
/// a warning in the log: the game goes on, and its progress is not touched.
/// </summary>
public sealed class LastLevelRecording : IFrameDriver
{
    /// <summary>The recording's name in the data folder.</summary>
    public const string FileName = "last-level.txt";

    // Room kept for a level's steps and inputs: in the window each frame's step gets a line, so a few minutes of play
    // fit before a list has to grow.
    private const int StepRoom = 16384;
    private const int InputRoom = 4096;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] Axes = Enum.GetValues<GamepadAxis>();

    private readonly GameRuntime _runtime;
    private readonly CommandLineOptions _options;
    private readonly string _version;
    private readonly Func<string> _fingerprint;
    private string? _content;
    private readonly IFileSystem _files;
    private readonly DebugLog _log;
    private readonly InputRecorder _tape;
    private readonly IFrameDriver? _inner;
    private ClockState _beforeFrame;
    private ulong _randomBeforeFrame;
    private byte[]? _prefsBeforeLoad;
    private bool _finished;
    private LevelHeader? _level;
    private bool _taping;

    /// <summary>
    /// Records the levels of <paramref name="runtime"/> as <paramref name="levels"/> tells them, around
    /// <paramref name="inner"/>; <paramref name="content"/> gives the content's fingerprint.
    /// </summary>
    public LastLevelRecording(GameRuntime runtime, LevelRecorder levels, IFrameDriver? inner, CommandLineOptions options, string version, Func<string> content, IFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(options);
        _runtime = runtime;
        _inner = inner;
        _options = options;
        _version = version;
        _fingerprint = content;
        _files = files;
        _log = runtime.Log;
        Path = System.IO.Path.Combine(runtime.DataDirectory ?? ".", FileName);
        _tape = new InputRecorder(runtime);
        _tape.Recording.Steps.EnsureCapacity(StepRoom);
        _tape.Recording.Inputs.EnsureCapacity(InputRoom);
        levels.LevelOpened += OnOpened;
        levels.LevelDecided += Save;
        levels.LevelClosed += OnClosed;
    }

    /// <summary>Where the recording is kept.</summary>
    public string Path { get; }

    /// <summary>True once the recording of the level now in play (or just ended) has been written.</summary>
    public bool Saved { get; private set; }

    /// <summary>How many times a recording has been written in this run.</summary>
    public int SaveCount { get; private set; }

    /// <inheritdoc />
    public bool ReplacesInput => _inner?.ReplacesInput ?? false;

    /// <inheritdoc />
    public bool FeedsScreenSize => _inner?.FeedsScreenSize ?? false;

    /// <inheritdoc />
    public bool BeginFrame(GameRuntime runtime, float hostStep, out float step)
    {
        // The clock, the random source and (when a scene is about to load) the progress between frames: a level whose
        // scene loads in the next frame is replayed from here, before anything of that frame has run.
        _beforeFrame = _runtime.Time.Snapshot();
        _randomBeforeFrame = _runtime.Random.State;
        if (_runtime.Scenes.IsLoadPending)
        {
            _prefsBeforeLoad = _runtime.Prefs.ToDocument();
        }

        step = hostStep;
        if (_inner is not null && !_inner.BeginFrame(runtime, hostStep, out step))
        {
            return false;
        }

        return !_taping || _tape.BeginFrame(runtime, step, out step);
    }

    /// <summary>Writes the level now in play (or on its end panel) as it stands: the run ends, or the player is about to watch it.</summary>
    public void SaveNow()
    {
        if (_taping)
        {
            Save();
        }
    }

    /// <summary>
    /// Writes the level now in play as the run leaves it, and stops: what the runtime does as it is disposed (letting
    /// go of a held control, closing the level's record) is not the level's and is neither noted nor written.
    /// </summary>
    public void Finish()
    {
        SaveNow();
        _finished = true;
        _taping = false;
        _tape.Finish();
    }

    private void OnOpened(bool inPlace)
    {
        if (_finished)
        {
            return;
        }

        Saved = false;
        if (inPlace && _level is not null)
        {
            // The scene goes on: so does its recording, and the new level is where watching it starts.
            _level.WatchFrom = _runtime.Time.FrameCount;
            _taping = true;
            return;
        }

        _tape.Restart();
        var frame = _runtime.Time.FrameCount;
        if (_tape.Recording.Steps.Count == 0)
        {
            // The level began inside this frame: its step is the level's first.
            _tape.Recording.Steps.Add(new FrameStep(frame, _runtime.Time.UnscaledDeltaTime));
        }

        NoteHeldDevices(frame);
        var number = LevelsManager.Instance is { IsAlive: true } levels ? levels.CurrentIndex + 1 : 1;
        var start = new LevelStart(_beforeFrame, _randomBeforeFrame);
        var prefs = _prefsBeforeLoad ?? _runtime.Prefs.ToDocument();
        _prefsBeforeLoad = null;
        _level = new LevelHeader(number, _runtime.UI.ScreenWidth, _runtime.UI.ScreenHeight, prefs, start) { WatchFrom = frame };
        _taping = true;
    }

    // The level's end, panel included, is written; the steps stop being noted until the next level (the inputs of
    // the menu are few, and go when the next scene's recording starts).
    private void OnClosed()
    {
        Save();
        _taping = false;
    }

    // What is held down as the level begins, made again before its first frame: without it a key or a gamepad held
    // through the level's start would be unknown to the replay.
    private void NoteHeldDevices(long frame)
    {
        var devices = _runtime.Input.Devices;
        var inputs = _tape.Recording.Inputs;
        foreach (var key in Keys)
        {
            if (devices.IsKeyDown(key))
            {
                inputs.Add(new TimedInput(frame, new InputEvent(InputEventKind.Key, Code: (int)key, Down: true)));
            }
        }

        for (var slot = 0; slot < InputDevices.MaxGamepads; slot++)
        {
            if (!devices.IsGamepadConnected(slot))
            {
                continue;
            }

            inputs.Add(new TimedInput(frame, new InputEvent(InputEventKind.GamepadConnect, Slot: slot, Name: devices.GamepadName(slot))));
            foreach (var button in Buttons)
            {
                if (devices.IsGamepadButtonDown(slot, button))
                {
                    inputs.Add(new TimedInput(frame, new InputEvent(InputEventKind.GamepadButton, Slot: slot, Code: (int)button, Down: true)));
                }
            }

            foreach (var axis in Axes)
            {
                if (devices.GetGamepadAxis(slot, axis) is var value && value != 0f)
                {
                    inputs.Add(new TimedInput(frame, new InputEvent(InputEventKind.GamepadAxis, Slot: slot, Code: (int)axis, X: value)));
                }
            }
        }
    }

    private void Save()
    {
        if (_finished || _level is null || _runtime.DataDirectory is null)
        {
            return;
        }

        var recording = _tape.Recording;
        recording.Header.Clear();
        // The content's fingerprint is worked out at the first write, not at the start of every run.
        _content ??= _fingerprint();
        ReplayStart.WriteLevelHeader(recording, _options, _version, _content, _level);
        recording.EndFrame = _runtime.Time.FrameCount;
        var bytes = Encoding.UTF8.GetBytes(recording.Write());
        recording.EndFrame = null;
        var temp = Path + ".tmp";
        try
        {
            _files.WriteFile(temp, bytes);
            _files.MoveFile(temp, Path, overwrite: true);
            Saved = true;
            SaveCount++;
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            _log.Warning($"The last level's recording could not be written to '{Path}': {StorageProblems.Describe(StorageProblems.Classify(ex))}.");
            try
            {
                _files.DeleteFile(temp);
            }
            catch (Exception cleanup) when (StorageProblems.IsFileProblem(cleanup))
            {
                _log.Info($"The temporary file '{temp}' stays: {cleanup.Message}");
            }
        }
    }
}
