using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Hunker.Cli;
using Hunker.Engine.Content;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Game.Scenes;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// The program: reads the command line, opens the data folder and the debug log, loads and checks the
/// content, runs the build list in a host and writes the report. Errors end the run with one clear line on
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
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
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
            stdout.WriteLine(CommandLineParser.HelpText);
            return ExitOk;
        }

        if (options.Version)
        {
            stdout.WriteLine($"{Title} {Version}");
            return ExitOk;
        }

        var dataDir = DataDirectory.Resolve(options.DataDir);
        if (!dataDir.Succeeded)
        {
            stderr.WriteLine($"hunker: {dataDir.Error}");
            return options.DataDir is null ? ExitError : ExitBadArgument;
        }

        using var log = new DebugLog(() => DateTime.Now, stdout, stderr, Path.Combine(dataDir.Path!, GameRuntime.LogFileName));
        return RunGame(options, dataDir.Path!, log, stderr);
    }

    /// <summary>The program's version.</summary>
    public static string Version =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    private static int RunGame(CommandLineOptions options, string dataDir, DebugLog log, TextWriter stderr)
    {
        var wall = Stopwatch.StartNew();
        var report = new RunReport { Host = ReportHosts.Headless, Audio = ReportAudio.Null };
        GameRuntime? runtime = null;
        RunRecorder? recorder = null;
        var exitCode = ExitOk;
        try
        {
            log.Info($"{Title} {Version} starting; data folder {dataDir}.");
            if (!options.Headless)
            {
                log.Warning("The window host is not available in this build; running headless.");
            }

            var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
            runtime = new GameRuntime(new RuntimeOptions
            {
                DataDirectory = dataDir,
                ContentRoot = contentRoot,
                Seed = options.Seed ?? 1UL,
                Log = log,
            });
            var content = GameContent.Load(runtime.Resources);
            log.Info($"Content loaded: {content.Levels.Count} levels in {content.Chapters.Count} chapters.");
            GameScenes.Install(runtime, content);
            recorder = new RunRecorder(runtime);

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

            var host = new HeadlessHost(runtime, recorder);
            report.ExitReason = host.Run(options.QuitAfterSeconds, static () => false);
        }
        catch (ContentException ex)
        {
            stderr.WriteLine($"hunker: {ex.Message}");
            log.Error($"Content error: {ex.Message}", ex);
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
            runtime?.Dispose();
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

        if (options.UiDumpPath is { } dumpPath)
        {
            WriteEmptyUiDump(dumpPath, stderr);
        }

        log.Info(string.Create(CultureInfo.InvariantCulture, $"Run ended ({report.ExitReason}) after {wall.Elapsed.TotalSeconds:0.00} s."));
        return exitCode;
    }

    // No widgets exist yet; the dump is an empty tree so tools reading it keep working.
    private static void WriteEmptyUiDump(string path, TextWriter stderr)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(path, "{ \"widgets\": [] }\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"hunker: cannot write the widget dump: {ex.Message}");
        }
    }
}
