using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Hunker.Cli;
using Hunker.Engine.Audio;
using Hunker.Engine.Content;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Hosting;
using Hunker.Engine.Raylib;
using Hunker.Engine.Preferences;
using Hunker.Engine.Replay;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Game.Bot;
using Hunker.Game.Core;
using Hunker.Reporting;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Hosting;

/// <summary>
/// The program: reads the command line, opens the data folder and the debug log, opens the window (unless
/// headless), loads and checks the content, runs the build list in the window or the headless host, and
/// at exit writes the widget dump, the screenshot and the report. Errors end the run with one clear line on
/// standard error (details in the debug log) and exit code 1; a bad argument exits with 2. Progress that could not
/// be saved even by the last try at quit is such an error; the report's errors name every run of failed saves, and
/// a debug log or analytics log that could not be written.
/// </summary>
public static class GameApp
{
    /// <summary>Exit code of a normal end.</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code of an error.</summary>
    public const int ExitError = 1;

    /// <summary>Exit code of a bad argument.</summary>
    public const int ExitBadArgument = 2;

    /// <summary>Name of the game as the program prints it.</summary>
    public const string Title = "Hunker Down";

    /// <summary>Runs the program; <paramref name="stdout"/> and <paramref name="stderr"/> take its console output.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, Path.Combine(AppContext.BaseDirectory, "content"), PhysicalFileSystem.Instance);

    /// <summary>Runs the program on the content of <paramref name="contentRoot"/> (tests give it a broken copy).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string contentRoot) =>
        Run(args, stdout, stderr, contentRoot, PhysicalFileSystem.Instance);

    /// <summary>Runs the program with the data folder's files (preferences, debug log, analytics log) kept on
    /// <paramref name="files"/>; tests fill that disk.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IFileSystem files) =>
        Run(args, stdout, stderr, Path.Combine(AppContext.BaseDirectory, "content"), files);

    private static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string contentRoot, IFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Succeeded)
        {
            stderr.WriteLine($"hunker: {parsed.Error} (see --help)");
            return ExitBadArgument;
        }

        var options = parsed.Options;
        if (options.Help)
        {
            stdout.Write(CommandLineParser.HelpText);
            return ExitOk;
        }

        if (options.Version)
        {
            stdout.WriteLine($"{Title} {Version}");
            return ExitOk;
        }

        if (OutputFileCheck.FirstProblem(options) is { } badTarget)
        {
            stderr.WriteLine($"hunker: {badTarget}");
            return ExitBadArgument;
        }

        var dataDir = DataDirectory.Resolve(options.DataDir);
        if (!dataDir.Succeeded)
        {
            stderr.WriteLine($"hunker: {dataDir.Error}");
            return options.DataDir is null ? ExitError : ExitBadArgument;
        }

        using var log = new DebugLog(() => DateTime.Now, stdout, stderr, Path.Combine(dataDir.Path!, GameRuntime.LogFileName), files: files);
        if (options.ExportSavePath is not null || options.ImportSavePath is not null)
        {
            return SaveCommand.Run(options, dataDir.Path!, contentRoot, log, stdout, stderr, files);
        }

        return RunGame(options, dataDir.Path!, contentRoot, log, stderr, files);
    }

    /// <summary>The program's version.</summary>
    public static string Version =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    private static int RunGame(CommandLineOptions options, string dataDir, string contentRoot, DebugLog log, TextWriter stderr, IFileSystem files)
    {
        var wall = Stopwatch.StartNew();
        var report = new RunReport
        {
            Host = options.Headless ? ReportHosts.Headless : ReportHosts.Window,
            Audio = ReportAudio.Null,
        };
        IGameHost? host = null;

        // The window, when there is one: a replay watched from the game is played in it.
        WindowHost? window = null;
        GameRuntime? runtime = null;
        RunRecorder? recorder = null;
        InputRecorder? inputRecorder = null;
        InputPlayer? player = null;
        string? replayFolder = null;
        JsonlAnalyticsSdk? analytics = null;
        var earlierLevels = new List<LevelRecord>();
        var earlierScenes = new List<string>();
        bool? exitFilesSaved = null;
        var exitCode = ExitOk;
        try
        {
            log.Info($"{Title} {Version} starting; data folder {dataDir}.");

            // A replay is checked before anything opens: another version's or content's recording, or a damaged one, is refused.
            byte[]? startPrefs = null;
            LevelStart? levelStart = null;
            string? replayedExit = null;
            var fingerprint = options.RecordPath is not null || options.ReplayPath is not null ? ContentFingerprint.Of(contentRoot) : string.Empty;
            if (options.ReplayPath is { } replayPath)
            {
                if (!ReplayStart.TryLoad(replayPath, Version, fingerprint, out var recording, out var replayProblem) || recording is null
                    || (!recording.IsScript && !ReplayStart.TryApply(recording, options, out startPrefs, out levelStart, out replayProblem)))
                {
                    stderr.WriteLine($"hunker: --replay '{replayPath}': {replayProblem}");
                    return ExitBadArgument;
                }

                player = new InputPlayer(recording);
                replayedExit = recording.Get(ReplayStart.ExitKey);
                log.Info($"Replaying {(recording.IsScript ? "the script" : "the recording")} '{replayPath}'.");
            }

            // In the window, work that is not needed for the first frame (the sounds' synthesis, say) waits until that
            // frame is on screen, so that it does not compete with it; the window host lets it go then.
            if (!options.Headless)
            {
                BackgroundWork.Hold();
            }

            // Every file is read and checked on the thread pool while the window opens (which mostly waits for the
            // display and the graphics driver), so that a wrong one stops the program with one line instead of
            // failing later inside the frame loop, where the run would go on without it.
            var contentLoad = Task.Run(() =>
            {
                var store = new ResourceStore(contentRoot);
                return (Store: store, Content: GameContent.LoadAll(store));
            });

            // A recording's replay runs on a copy of the progress it started from, in a folder of its own, so
            // watching it changes nothing of the player's.
            var runDataDir = dataDir;
            if (startPrefs is not null)
            {
                replayFolder = Path.Combine(Path.GetTempPath(), "hunker-replay-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(replayFolder);
                File.WriteAllBytes(Path.Combine(replayFolder, GameRuntime.PreferencesFileName), startPrefs);
                runDataDir = replayFolder;
            }

            var setup = new RunSetup(options, runDataDir, contentRoot, log, startPrefs is null ? files : null, fingerprint, player);

            // The runtime is made with the window's audio device: as soon as that is opening, the runtime, the build
            // list and the services are made on the thread pool while the window itself opens.
            Task<Prepared>? preparing = null;
            if (!options.Headless)
            {
                var windowOptions = new WindowHostOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    Fullscreen = options.Fullscreen,
                    Vsync = !options.NoVsync,
                    Multisampling = StoredWindowChoice.Multisampling(dataDir),
                };
                var opened = WindowHost.TryOpen(windowOptions, log, audio => preparing = Task.Run(() => Prepare(setup, contentLoad, audio)), out window, out var problem);
                if (opened && window is not null)
                {
                    host = window;
                }
                else
                {
                    // One line and no more: the run has not started, so there is nothing else to tell. What was
                    // being made meanwhile is let go unused.
                    Abandon(preparing);
                    var line = $"cannot open a window: {problem ?? "the window host gave no reason"}";
                    stderr.WriteLine($"hunker: {line}");
                    report.Errors.Add(line);
                    report.ExitReason = ReportExitReasons.Error;
                    exitCode = ExitError;
                }
            }
            else
            {
                // Without a window the widgets are laid out for a screen of the size asked for.
                host = new HeadlessHost { ScreenSize = (options.Width, options.Height) };
                preparing = Task.FromResult(Prepare(setup, contentLoad, null));
            }

            if (host is not null)
            {
                report.Audio = host.AudioStatus;
            }

            if (exitCode == ExitOk)
            {
                // A content error is thrown here, as it is, for the handler below.
                var prepared = preparing!.GetAwaiter().GetResult();
                runtime = prepared.Runtime;
                recorder = prepared.Recorder;
                inputRecorder = prepared.InputRecorder;
                analytics = prepared.Analytics;
                var content = prepared.Content;

                // Every level's input is kept as it is played, so the end panels can offer to watch the last one.
                var contentPrint = fingerprint.Length > 0 ? () => fingerprint : ContentPrint(contentRoot);
                var lastLevel = startPrefs is null ? new LastLevelRecording(runtime, recorder.LevelRecorder, Driver(inputRecorder, player), options, Version, contentPrint, files) : null;
                var soFar = new RunSoFar();
                if (lastLevel is not null && options.RecordPath is null)
                {
                    // A whole run's recording cannot follow the game into a replay and back, so it comes without the offer.
                    soFar.Watch = new WatchOffer(runtime, lastLevel, Playable(contentPrint));
                }


                if (options.Level is { } level)
                {
                    if (level > content.Levels.Count)
                    {
                        stderr.WriteLine($"hunker: --level {level}: the game has {content.Levels.Count} levels");
                        return ExitBadArgument;
                    }

                    // Straight into the level: the gameplay scene brings its own copy of the persistent services.
                    runtime.Prefs.SetInt(PrefKeys.CurrentLevel, level - 1);
                    runtime.Scenes.LoadScene(GameScenes.GameplayIndex);
                }
                else
                {
                    runtime.Scenes.LoadScene(0);
                }

                if (levelStart is not null)
                {
                    // Last, so nothing made before the first frame draws from the random source after it is set.
                    LevelStartRestore.Apply(runtime, levelStart);
                }

                report.ExitReason = RunLoop(options, runtime, host!, recorder, (IFrameDriver?)lastLevel ?? Driver(inputRecorder, player), soFar);
                lastLevel?.Finish();
                while (soFar.Watch is { Requested: true } && lastLevel is not null && window is not { CloseRequested: true })
                {
                    // The live game makes way for the replay, then starts again at the menu from its saved progress: never
                    // while that progress cannot be saved, or it would be lost.
                    soFar.Watch.Requested = false;
                    if (!runtime.Prefs.Save())
                    {
                        log.Warning("The replay is not played: the progress could not be saved, and the game goes on.");
                        report.ExitReason = RunLoop(options, runtime, host!, recorder, null, soFar);
                        continue;
                    }

                    recorder.LevelRecorder.Close();
                    earlierLevels.AddRange(recorder.LevelRecorder.Levels);
                    earlierScenes.AddRange(recorder.Scenes);
                    runtime.Dispose();
                    runtime = null;
                    var watched = ReplayWatch.TryPlay(lastLevel.Path, Version, contentRoot, log, window, options.QuitAfterSeconds - soFar.Seconds,
                        replay => exitFilesSaved = SaveExitFiles(options, replay, host!, stderr), replay => PeriodicDump(options, replay), out var watchSeconds);
                    soFar.Seconds += watchSeconds;
                    if (window is { CloseRequested: true } || options.QuitAfterSeconds - soFar.Seconds <= 0)
                    {
                        report.ExitReason = window is { CloseRequested: true } ? ReportExitReasons.Quit : ReportExitReasons.QuitAfter;
                        runtime = StartAtMenu(options, dataDir, contentRoot, log, window, files, contentPrint, soFar, out recorder, out lastLevel, out analytics);
                        break;
                    }

                    log.Info(watched ? "Back from the replay to the menu." : "No replay to watch; back to the menu.");
                    runtime = StartAtMenu(options, dataDir, contentRoot, log, window, files, contentPrint, soFar, out recorder, out lastLevel, out analytics);
                    report.ExitReason = RunLoop(options, runtime, host!, recorder, lastLevel, soFar);
                    lastLevel.Finish();
                }

                if (player is { ReachedEnd: true } && replayedExit is not null)
                {
                    // The recording ended where its run did, and for the same reason.
                    report.ExitReason = replayedExit;
                }

                if (!(exitFilesSaved ?? SaveExitFiles(options, runtime, host!, stderr)))
                {
                    exitCode = ExitError;
                }

                if (inputRecorder is not null && options.RecordPath is { } recordPath)
                {
                    inputRecorder.Finish();
                    inputRecorder.Recording.Header.Add(new(ReplayStart.ExitKey, report.ExitReason));
                    var text = System.Text.Encoding.UTF8.GetBytes(inputRecorder.Recording.Write());
                    if (!AtomicFile.TryWrite(recordPath, "recording", stream => stream.Write(text), out var recordProblem))
                    {
                        stderr.WriteLine($"hunker: {recordProblem}");
                        exitCode = ExitError;
                    }
                }
            }
        }
        catch (ContentException ex)
        {
            // The one line names the file, the field and the problem; the log's copy stays off the console.
            stderr.WriteLine($"hunker: {ex.Message}");
            log.ErrorNotShown($"Content error: {ex.Message}", ex);
            report.ExitReason = ReportExitReasons.Error;
            exitCode = ExitError;
        }
#pragma warning disable CA1031 // The program's last line of defence: one clear line, details to the log.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            stderr.WriteLine($"hunker: error: {ex.Message} (details in {Path.Combine(dataDir, GameRuntime.LogFileName)})");
            log.Error($"Unhandled error: {ex.Message}", ex);
            report.ExitReason = ReportExitReasons.Error;
            exitCode = ExitError;
        }
        finally
        {
            // Whatever the run ended with, nothing stays held back.
            BackgroundWork.Release();

            // The runtime goes first: it stops its sounds and releases the audio device the window lent it.
            runtime?.Dispose();
            host?.Dispose();

            // The analytics log is kept open while the game runs.
            analytics?.Dispose();
            DeleteReplayFolder(replayFolder, log);
        }

        // The runtime tried once more as it ended; progress still not on disk is lost, and the run failed.
        if (runtime is { Prefs: { IsDirty: true, FilePath: not null } prefs })
        {
            // One line on standard error: this one, unless the run already failed with its own.
            var line = UnsavedProgressLine(prefs);
            log.ErrorNotShown(line);
            if (exitCode == ExitOk)
            {
                stderr.WriteLine($"hunker: {line}");
                exitCode = ExitError;
            }
        }

        if (options.ReportPath is { } reportPath)
        {
            recorder?.Fill(report);
            report.Levels.InsertRange(0, earlierLevels);
            report.Scenes.InsertRange(0, earlierScenes);
            report.WallSeconds = wall.Elapsed.TotalSeconds;
            if (runtime is not null)
            {
                foreach (var (key, value) in runtime.Prefs.SnapshotInts())
                {
                    report.Prefs[key] = value;
                }

                report.CoinsTotal = runtime.Prefs.GetInt(PrefKeys.Coins, 0);
            }

            AddStorageErrors(report, runtime, log, analytics);
            report.Errors.AddRange(log.GetErrors());
            if (!report.TrySave(reportPath, out var problem))
            {
                stderr.WriteLine($"hunker: cannot write the report: {problem}");
                exitCode = exitCode == ExitOk ? ExitError : exitCode;
            }
        }

        log.Info(string.Create(CultureInfo.InvariantCulture, $"Run ended ({report.ExitReason}) after {wall.Elapsed.TotalSeconds:0.00} s."));
        return exitCode;
    }

    // What the run needs besides the window: the content (read and checked meanwhile), the runtime on the window's
    // audio device (null: the silent one) with the recorder of its input, the build list, the window choices of the
    // command line, the consent given beforehand, the services and the recorder of the report, then the bot or the
    // replay's presses. A runtime made here is disposed again when a later step fails.
    private static Prepared Prepare(RunSetup setup, Task<(ResourceStore Store, GameContent Content)> contentLoad, Task<IAudioDevice>? audio)
    {
        var options = setup.Options;
        var log = setup.Log;
        var (resources, content) = contentLoad.GetAwaiter().GetResult();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = setup.DataDir,
            ContentRoot = setup.ContentRoot,
            Resources = resources,
            Seed = options.Seed ?? 1UL,
            Log = log,
            AudioDevice = audio is null ? null : new LentAudioDevice(audio.GetAwaiter().GetResult()),
            FileSystem = setup.Files,
        });
        try
        {
            InputRecorder? inputRecorder = null;
            if (options.RecordPath is not null)
            {
                // The progress as loaded, before this run's own answers: a replay starts from the same.
                inputRecorder = new InputRecorder(runtime);
                ReplayStart.WriteHeader(inputRecorder.Recording, options, Version, setup.Fingerprint, runtime.Prefs.ToDocument());
            }

            log.Info($"Content loaded: {content.Levels.Count} levels in {content.Chapters.Count} chapters.");
            GameScenes.Install(runtime, content);

            // The command line's window choices hold for this run, over the stored settings (and are not stored).
            if (options.Fullscreen)
            {
                runtime.Display.Fullscreen = true;
            }

            if (options.NoVsync)
            {
                runtime.Display.VSync = false;
            }

            ApplyConsent(options.Consent, runtime.Prefs);

            // What the command line and the checks of the stored progress changed is saved here, off the first frame
            // (a save waits for the disk; one that fails is retried by the runtime as it would be in play).
            if (runtime.Prefs.IsDirty)
            {
                runtime.Prefs.Save();
            }

            // Made first, so the ad network is pumped before the game's components in every frame.
            var analytics = ServicesHosting.Create(runtime, options, setup.DataDir, log, setup.Files).Analytics as JsonlAnalyticsSdk;
            var recorder = new RunRecorder(runtime);
            if (options.Autoplay)
            {
                // The bot presses the widgets a person would; its reactions follow the run's seed.
                AutoplayBot.Create(runtime, options.Seed ?? 1UL, options.Bot);
            }
            else if (setup.Player is not null)
            {
                // Where the bot would be, so its recorded presses come at the same point of each frame.
                ReplayPresses.Create(runtime, setup.Player);
            }

            return new Prepared(runtime, content, recorder, inputRecorder, analytics);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    // Waits for what was being made for a run that will not start and lets it go: no frame ran (what the command
    // line stored, the consent given beforehand, may be saved already); a content error in it is not reported, the
    // window's problem is. A runtime that was made is disposed with what it holds.
    private static void Abandon(Task<Prepared>? preparing)
    {
        try
        {
            if (preparing?.GetAwaiter().GetResult() is { } prepared)
            {
                prepared.Runtime.Dispose();
                prepared.Analytics?.Dispose();
            }
        }
#pragma warning disable CA1031 // Nothing of a run that never started is reported but the window's problem.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    // The live game started again after a replay was watched: the player's data folder, straight to the menu, with
    // the last level's recording and the offer to watch it. Neither a bot nor a script drives it.
    private static GameRuntime StartAtMenu(CommandLineOptions options, string dataDir, string contentRoot, DebugLog log, WindowHost? window, IFileSystem files,
        Func<string> contentPrint, RunSoFar soFar, out RunRecorder recorder, out LastLevelRecording lastLevel, out JsonlAnalyticsSdk? analytics)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = dataDir,
            ContentRoot = contentRoot,
            Seed = options.Seed ?? 1UL,
            Log = log,
            AudioDevice = window is null ? null : new LentAudioDevice(window.AudioDevice),
            FileSystem = files,
        });
        GameScenes.Install(runtime, GameContent.LoadAll(runtime.Resources));
        if (options.Fullscreen)
        {
            runtime.Display.Fullscreen = true;
        }

        if (options.NoVsync)
        {
            runtime.Display.VSync = false;
        }

        analytics = ServicesHosting.Create(runtime, options, dataDir, log, files).Analytics as JsonlAnalyticsSdk;
        recorder = new RunRecorder(runtime);
        lastLevel = new LastLevelRecording(runtime, recorder.LevelRecorder, null, options, Version, contentPrint, files);
        soFar.Watch = new WatchOffer(runtime, lastLevel, Playable(contentPrint));
        runtime.Scenes.LoadScene(GameScenes.Menu);
        return runtime;
    }

    // --ui-dump-every's dump after each frame of a runtime, or null.
    private static Action<double, long>? PeriodicDump(CommandLineOptions options, GameRuntime runtime)
    {
        if (options.UiDumpPath is not { } dumpPath || options.UiDumpEverySeconds is not { } dumpEvery)
        {
            return null;
        }

        var dump = new PeriodicUiDump(runtime, dumpPath, dumpEvery);
        return (_, _) => dump.OnFrame();
    }

    // The content's fingerprint, worked out when first asked for.
    private static Func<string> ContentPrint(string contentRoot)
    {
        string? print = null;
        return () => print ??= ContentFingerprint.Of(contentRoot);
    }

    // Whether the file at a path is a recording this program can replay.
    private static Func<string, bool> Playable(Func<string> contentPrint) =>
        path => ReplayStart.TryLoad(path, Version, contentPrint(), out var recording, out _) && recording is { IsScript: false };

    // What steps the frames: a recorder, a replay, both (a script's run recorded), or the host alone.
    private static IFrameDriver? Driver(InputRecorder? recorder, InputPlayer? player) => (recorder, player) switch
    {
        ({ } r, { } p) => new RecordingPlayback(p, r),
        ({ } r, null) => r,
        (null, { } p) => p,
        _ => null,
    };

    // The replay's copy of the progress goes with the replay.
    private static void DeleteReplayFolder(string? folder, DebugLog log)
    {
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay's folder '{folder}' could not be removed: {ex.Message}");
        }
    }

    private static string UnsavedProgressLine(PreferenceStore prefs)
    {
        var why = prefs.SaveFailure is { } failure ? StorageProblems.Describe(failure.Problem) : "the last save failed";
        return $"progress not saved: {why} ('{prefs.FilePath}' still holds the last progress saved)";
    }

    // Every run of failed saves, and a debug log or analytics log the disk refused: what was not kept, and why.
    private static void AddStorageErrors(RunReport report, GameRuntime? runtime, DebugLog log, JsonlAnalyticsSdk? analytics)
    {
        if (runtime is not null)
        {
            foreach (var failure in runtime.Prefs.SaveFailures)
            {
                report.Errors.Add(failure.Summary);
            }

            if (runtime.Prefs.UnlistedSaveFailures > 0)
            {
                report.Errors.Add(string.Create(CultureInfo.InvariantCulture, $"{runtime.Prefs.UnlistedSaveFailures} more runs of failed saves of preferences are not listed."));
            }
        }

        if (log.FileProblem is { } logProblem)
        {
            report.Errors.Add(logProblem);
        }

        if (analytics is { Error: { } analyticsProblem, LinesLost: > 0 })
        {
            report.Errors.Add(string.Create(CultureInfo.InvariantCulture, $"{analyticsProblem} {analytics.LinesLost} analytics event{(analytics.LinesLost == 1 ? " was" : "s were")} lost."));
        }
    }

    // --consent answers the first-run privacy question beforehand, as accepting or refusing the panel would
    // store it, so no panel is shown.
    private static void ApplyConsent(ConsentAnswer? consent, PreferenceStore prefs)
    {
        if (consent is { } answer)
        {
            prefs.SetInt(PrefKeys.HasConsent, answer == ConsentAnswer.Yes ? 1 : 0);
            prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        }
    }

    // Runs the frame loop in the chosen host until the game quits, a limit is met or the player asks to watch the
    // last level; returns why it ended. The window counts unscaled loop time as it passes; headless, frames times
    // the fixed step. The limits count what the run's earlier loops used (before a replay was watched).
    private static string RunLoop(CommandLineOptions options, GameRuntime runtime, IGameHost host, RunRecorder recorder, IFrameDriver? driver, RunSoFar soFar)
    {
        var levels = recorder.LevelRecorder;
        var levelsBefore = soFar.LevelsEnded;
        Func<bool> watch = soFar.Watch is { } offer ? () => offer.Requested : static () => false;
        Func<bool> levelsReached = options.QuitAfterLevels is { } quitAfterLevels
            ? () => watch() || levelsBefore + levels.LevelsEnded >= quitAfterLevels
            : watch;
        var quitAfter = options.QuitAfterSeconds - soFar.Seconds;
        Action<double, long> onFrame = recorder.RecordFrame;
        if (options.UiDumpPath is { } dumpPath && options.UiDumpEverySeconds is { } dumpEvery)
        {
            var dump = new PeriodicUiDump(runtime, dumpPath, dumpEvery);
            onFrame = (milliseconds, allocatedBytes) =>
            {
                recorder.RecordFrame(milliseconds, allocatedBytes);
                dump.OnFrame();
            };
        }

        // Loop time counts from here: the host's count runs on over the run's loops, and a replayed level's clock
        // starts where its run's stood.
        var startedAt = host.LoopSeconds;
        var limits = new RunLimits(runtime, quitAfter, () => host.LoopSeconds - startedAt, levelsReached);
        host.Run(runtime, limits.ShouldStop, onFrame, driver);
        soFar.Seconds += host.LoopSeconds - startedAt;
        soFar.LevelsEnded = levelsBefore + levels.LevelsEnded;
        return limits.ExitReason;
    }

    // What the run leaves behind while the runtime and the window still exist: the widget dump and the
    // screenshot of the last frame. Returns false when one of them could not be written (one line each).
    private static bool SaveExitFiles(CommandLineOptions options, GameRuntime runtime, IGameHost host, TextWriter stderr)
    {
        var saved = true;
        if (options.UiDumpPath is { } dumpPath && !UiDumpFile.TrySave(runtime, dumpPath, out var dumpProblem))
        {
            stderr.WriteLine($"hunker: {dumpProblem}");
            saved = false;
        }

        // The command line asks for a screenshot only of a window (the headless host has none to give).
        if (options.ScreenshotPath is { } shotPath)
        {
            var png = host.CaptureScreenshot();
            string? shotProblem = null;
            if (png is null || !AtomicFile.TryWrite(shotPath, "screenshot", stream => stream.Write(png), out shotProblem))
            {
                stderr.WriteLine($"hunker: {shotProblem ?? $"cannot save the screenshot to '{shotPath}'"}");
                saved = false;
            }
        }

        return saved;
    }
}
