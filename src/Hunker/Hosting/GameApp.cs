using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Hunker.Cli;
using Hunker.Engine.Audio;
using Hunker.Engine.Content;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Raylib;
using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Game.Bot;
using Hunker.Game.Core;
using Hunker.Game.Scenes;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// The program: reads the command line, opens the data folder and the debug log, opens the window (unless
/// headless), loads and checks the content, runs the build list in the window or the headless host, and
/// at exit writes the widget dump, the screenshot and the report. Errors end the run with one clear line on
/// standard error (details in the debug log) and exit code 1; a bad argument exits with 2.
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
        Run(args, stdout, stderr, Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Runs the program on the content of <paramref name="contentRoot"/> (tests give it a broken copy).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string contentRoot)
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

        using var log = new DebugLog(() => DateTime.Now, stdout, stderr, Path.Combine(dataDir.Path!, GameRuntime.LogFileName));
        return RunGame(options, dataDir.Path!, contentRoot, log, stderr);
    }

    /// <summary>The program's version.</summary>
    public static string Version =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    private static int RunGame(CommandLineOptions options, string dataDir, string contentRoot, DebugLog log, TextWriter stderr)
    {
        var wall = Stopwatch.StartNew();
        var report = new RunReport
        {
            Host = options.Headless ? ReportHosts.Headless : ReportHosts.Window,
            Audio = ReportAudio.Null,
        };
        WindowHost? window = null;
        GameRuntime? runtime = null;
        RunRecorder? recorder = null;
        var exitCode = ExitOk;
        try
        {
            log.Info($"{Title} {Version} starting; data folder {dataDir}.");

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
                };
                var opened = WindowHost.TryOpen(windowOptions, log, audio => preparing = Task.Run(() => Prepare(options, dataDir, contentRoot, log, contentLoad, audio)), out window, out var problem);
                if (opened && window is not null)
                {
                    report.Audio = window.AudioStatus;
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
                preparing = Task.FromResult(Prepare(options, dataDir, contentRoot, log, contentLoad, null));
            }

            if (exitCode == ExitOk)
            {
                // A content error is thrown here, as it is, for the handler below.
                var prepared = preparing!.GetAwaiter().GetResult();
                runtime = prepared.Runtime;
                recorder = prepared.Recorder;
                var content = prepared.Content;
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

                report.ExitReason = RunLoop(options, runtime, window, recorder);
                if (!SaveExitFiles(options, runtime, window, stderr))
                {
                    exitCode = ExitError;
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
            window?.Dispose();
        }

        if (options.ReportPath is { } reportPath)
        {
            recorder?.Fill(report);
            report.WallSeconds = wall.Elapsed.TotalSeconds;
            if (runtime is not null)
            {
                foreach (var (key, value) in runtime.Prefs.SnapshotInts())
                {
                    report.Prefs[key] = value;
                }

                report.CoinsTotal = runtime.Prefs.GetInt(PrefKeys.Coins, 0);
            }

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
    // audio device (null: the silent one), the build list, the consent given beforehand, the services and the
    // recorder, then the bot. A runtime made here is disposed again when a later step fails.
    private static Prepared Prepare(CommandLineOptions options, string dataDir, string contentRoot, DebugLog log, Task<(ResourceStore Store, GameContent Content)> contentLoad, Task<IAudioDevice>? audio)
    {
        var (resources, content) = contentLoad.GetAwaiter().GetResult();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = dataDir,
            ContentRoot = contentRoot,
            Resources = resources,
            Seed = options.Seed ?? 1UL,
            Log = log,
            AudioDevice = audio?.GetAwaiter().GetResult(),
        });
        try
        {
            log.Info($"Content loaded: {content.Levels.Count} levels in {content.Chapters.Count} chapters.");
            GameScenes.Install(runtime, content);
            ApplyConsent(options.Consent, runtime.Prefs);

            // What the command line and the checks of the stored progress changed is saved here, off the first frame
            // (a save waits for the disk).
            if (runtime.Prefs.IsDirty)
            {
                runtime.Prefs.Save();
            }

            // Made first, so the ad network is pumped before the game's components in every frame.
            ServicesHosting.Create(runtime, options, dataDir, log);
            var recorder = new RunRecorder(runtime);
            if (options.Autoplay)
            {
                // The bot presses the widgets a person would; its reactions follow the run's seed.
                AutoplayBot.Create(runtime, options.Seed ?? 1UL);
            }

            return new Prepared(runtime, content, recorder);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    // Waits for what was being made for a run that will not start and lets it go: no frame ran (what the command
    // line stored, the consent given beforehand, may be saved already); a content error in it is not reported, the
    // window's problem is.
    private static void Abandon(Task<Prepared>? preparing)
    {
        try
        {
            preparing?.Wait();
        }
        catch (AggregateException)
        {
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

    // Runs the frame loop in the chosen host until the game quits or a limit is met; returns why it ended.
    // The window counts unscaled loop time as it passes; headless, frames times the fixed step.
    private static string RunLoop(CommandLineOptions options, GameRuntime runtime, WindowHost? window, RunRecorder recorder)
    {
        var levels = recorder.LevelRecorder;
        Func<bool> levelsReached = options.QuitAfterLevels is { } quitAfterLevels ? () => levels.LevelsEnded >= quitAfterLevels : static () => false;
        if (window is not null)
        {
            var windowLimits = new RunLimits(runtime, options.QuitAfterSeconds, () => runtime.Time.UnscaledTime, levelsReached);
            window.Run(runtime, windowLimits.ShouldStop, recorder.RecordFrame);
            return windowLimits.ExitReason;
        }

        // Without a window the widgets are laid out for a screen of the size asked for.
        runtime.UI.SetScreenSize(options.Width, options.Height);
        var host = new HeadlessHost();
        var limits = new RunLimits(runtime, options.QuitAfterSeconds, () => host.LoopSeconds, levelsReached);
        host.Run(runtime, limits.ShouldStop, recorder.RecordFrame);
        return limits.ExitReason;
    }

    // What the run leaves behind while the runtime and the window still exist: the widget dump and the
    // screenshot of the last frame. Returns false when one of them could not be written (one line each).
    private static bool SaveExitFiles(CommandLineOptions options, GameRuntime runtime, WindowHost? window, TextWriter stderr)
    {
        var saved = true;
        if (options.UiDumpPath is { } dumpPath && !UiDumpFile.TrySave(runtime.UI, dumpPath, out var dumpProblem))
        {
            stderr.WriteLine($"hunker: {dumpProblem}");
            saved = false;
        }

        if (options.ScreenshotPath is { } shotPath && window is not null)
        {
            var png = window.CaptureScreenshot();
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
