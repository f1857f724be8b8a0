using Hunker.Cli;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Raylib;
using Hunker.Engine.Replay;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Game.Hud;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Hosting;

/// <summary>
/// Plays the last level's recording in the program's own window (or headless), in a runtime of its own on a copy of
/// the progress in a temporary folder: it reads no live input, shows the "REPLAY" caption with the way out, and ends
/// with the recording, at Esc, or at the run's time limit. The player's data folder is never touched.
/// </summary>
public static class ReplayWatch
{
    /// <summary>
    /// Plays the recording at <paramref name="path"/>; false when it cannot be played (unreadable, damaged, another
    /// version's or content's), with the reason in the log. <paramref name="seconds"/> is the loop time it took. When
    /// the run's time runs out during the replay, <paramref name="atTimeUp"/> gets the replay's runtime before it goes
    /// (the run's exit files show its last frame). <paramref name="onFrameOf"/> gives what the run does after each frame
    /// of a runtime (its periodic widget dump), or null.
    /// </summary>
    public static bool TryPlay(string path, string version, string contentRoot, DebugLog log, WindowHost? window, double? secondsLeft, Action<GameRuntime> atTimeUp,
        Func<GameRuntime, Action<double, long>?> onFrameOf, out double seconds)
    {
        ArgumentNullException.ThrowIfNull(onFrameOf);
        ArgumentNullException.ThrowIfNull(atTimeUp);
        ArgumentNullException.ThrowIfNull(log);
        seconds = 0;
        var options = new CommandLineOptions();
        if (!ReplayStart.TryLoad(path, version, ContentFingerprint.Of(contentRoot), out var recording, out var problem) || recording is null || recording.IsScript
            || !ReplayStart.TryApply(recording, options, out var prefs, out var levelStart, out problem) || prefs is null || options.Level is not { } level)
        {
            log.Warning($"The last level's recording '{path}' cannot be watched: {problem ?? "it is not a level's recording"}.");
            return false;
        }

        var folder = Path.Combine(Path.GetTempPath(), "hunker-replay-" + Guid.NewGuid().ToString("N"));
        GameRuntime? runtime = null;
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, GameRuntime.PreferencesFileName), prefs);
            log.Info($"Watching the last level's recording '{path}'.");
            runtime = new GameRuntime(new RuntimeOptions
            {
                DataDirectory = folder,
                ContentRoot = contentRoot,
                Seed = options.Seed ?? 1UL,
                Log = log,
                AudioDevice = window is null ? null : new LentAudioDevice(window.AudioDevice),
            });
            GameScenes.Install(runtime, GameContent.LoadAll(runtime.Resources));
            if (options.Consent is { } consent)
            {
                runtime.Prefs.SetInt(PrefKeys.HasConsent, consent == ConsentAnswer.Yes ? 1 : 0);
                runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
            }

            ServicesHosting.Create(runtime, options, folder, log);
            var player = new InputPlayer(recording);
            ReplayPresses.Create(runtime, player);
            ReplayCaption.Create(runtime);
            runtime.Prefs.SetInt(PrefKeys.CurrentLevel, level - 1);
            runtime.Scenes.LoadScene(GameScenes.GameplayIndex);

            // Laid out for the screen the level was played on, so its presses land where they did.
            runtime.UI.SetScreenSize(options.Width, options.Height);
            if (levelStart is not null)
            {
                LevelStartRestore.Apply(runtime, levelStart);
            }

            SkipTo(runtime, player, recording.Get(ReplayStart.WatchFromKey));
            var started = runtime.Time.UnscaledTime;
            var onFrame = onFrameOf(runtime);
            if (window is not null)
            {
                var limits = new RunLimits(runtime, secondsLeft, () => runtime.Time.UnscaledTime - started, static () => false);
                window.Run(runtime, limits.ShouldStop, onFrame, player);
                seconds = runtime.Time.UnscaledTime - started;
            }
            else
            {
                var host = new HeadlessHost();
                var limits = new RunLimits(runtime, secondsLeft, () => host.LoopSeconds, static () => false);
                host.Run(runtime, limits.ShouldStop, onFrame, player);
                seconds = host.LoopSeconds;
            }

            if (secondsLeft is { } left && seconds >= left - 1e-9)
            {
                atTimeUp(runtime);
            }

            log.Info(player.ReachedEnd ? "The replay ended; back to the menu." : "The replay was left; back to the menu.");
            return true;
        }
        finally
        {
            runtime?.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The replay's folder '{folder}' could not be removed: {ex.Message}");
            }
        }
    }

    // The levels played in place before the last one are run through without being drawn: the last level begins in the
    // frame "watch-from" names, and watching starts there.
    private static void SkipTo(GameRuntime runtime, InputPlayer player, string? watchFrom)
    {
        if (!long.TryParse(watchFrom, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame))
        {
            return;
        }

        while (runtime.Time.FrameCount + 1 < frame && !runtime.App.QuitRequested && player.BeginFrame(runtime, HeadlessHost.DefaultFrameStep, out var step))
        {
            runtime.Step(step);
        }
    }
}
