using Hunker.Engine.Diagnostics;

namespace Hunker.Engine.Platform;

/// <summary>
/// What the application offers the game: quitting, opening a web page, the wall clock, the debug log,
/// the usage-reporting switches, and the application's pause state.
/// </summary>
public sealed class ApplicationServices
{
    private readonly UrlOpener _urlOpener;
    private readonly FolderOpener _folderOpener;
    private IWallClock _clock;

    /// <summary>Creates the services.</summary>
    /// <param name="log">The debug log.</param>
    /// <param name="clock">The wall clock.</param>
    /// <param name="launcher">Starts the browser for <see cref="OpenUrl"/> and the file manager for <see cref="OpenFolder"/>; the real one when null.</param>
    /// <param name="usage">The usage-reporting switches; the defaults when null.</param>
    public ApplicationServices(DebugLog log, IWallClock clock, IProcessLauncher? launcher = null, UsageReporting? usage = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        Log = log;
        _clock = clock;
        launcher ??= new SystemProcessLauncher();
        _urlOpener = new UrlOpener(launcher);
        _folderOpener = new FolderOpener(launcher);
        Usage = usage ?? new UsageReporting();
    }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Raised when <see cref="IsPaused"/> changes, with the new value: true when the application
    /// is paused (window minimised or out of focus), false when it resumes. The runtime forwards it to the
    /// components as application pause and resume.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The debug log.</summary>
    public DebugLog Log { get; }

    /// <summary>The wall clock; tests may replace it.</summary>
    public IWallClock Clock
    {
        get => _clock;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _clock = value;
        }
    }

    /// <summary>The usage-reporting switches.</summary>
    public UsageReporting Usage { get; }

    /// <summary>True once <see cref="Quit"/> has been called; the main loop reads it and ends the run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the application is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Asks the application to quit at the end of the current frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Opens a web page in the user's browser. Only absolute http and https addresses are opened;
    /// anything else is refused. Returns false, with one line in the log, when the address is refused or
    /// the browser could not be started.</summary>
    public bool OpenUrl(string? url)
    {
        if (_urlOpener.TryOpen(url, out var problem))
        {
            Log.Info($"Opened '{url}'.");
            return true;
        }

        Log.Warning($"Did not open '{Shorten(url)}': {problem}.");
        return false;
    }

    /// <summary>Opens an existing folder in the platform's file manager (the path is passed as one argument, never
    /// through a shell). Returns false, with one line in the log, when the path is refused or the opener could not
    /// be started.</summary>
    public bool OpenFolder(string? path)
    {
        if (_folderOpener.TryOpen(path, out var problem))
        {
            Log.Info($"Opened the folder '{path}'.");
            return true;
        }

        Log.Warning($"Did not open the folder '{Shorten(path)}': {problem}.");
        return false;
    }

    // A refused address can be anything, of any length; the log shows enough of it to recognise it.
    private static string Shorten(string? url)
    {
        const int shown = 200;
        return url is null ? "" : url.Length <= shown ? url : string.Concat(url.AsSpan(0, shown), "...");
    }

    /// <summary>Sets the application's pause state; raises <see cref="PauseChanged"/> only when it changes.
    /// The host calls it when the window loses or regains focus, or is minimised or restored.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
