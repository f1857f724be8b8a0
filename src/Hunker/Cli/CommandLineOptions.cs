using Hunker.Game.Bot;

namespace Hunker.Cli;

/// <summary>
/// The executable's options after parsing. Every property starts at the value the program uses when
/// the option is not given; <see cref="CommandLineParser.Parse"/> fills in what the command line says.
/// </summary>
public sealed class CommandLineOptions
{
    /// <summary>The window width used when <c>--width</c> is not given.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>The window height used when <c>--height</c> is not given.</summary>
    public const int DefaultHeight = 720;

    /// <summary>The largest window side accepted by <c>--width</c> and <c>--height</c>.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The simulated ad latency used when <c>--ad-latency</c> is not given, in seconds.</summary>
    public const double DefaultAdLatencySeconds = 0.5;

    /// <summary><c>--headless</c>: no window, no audio device, a fixed frame step.</summary>
    public bool Headless { get; set; }

    /// <summary><c>--data-dir</c>: the folder of preferences and logs, as given; null for the default folder.</summary>
    public string? DataDir { get; set; }

    /// <summary><c>--level</c>: the 1-based level to start the gameplay scene at; null to start at the splash.</summary>
    public int? Level { get; set; }

    /// <summary><c>--consent</c>: the answer to the privacy question given beforehand; null to ask as usual.</summary>
    public ConsentAnswer? Consent { get; set; }

    /// <summary><c>--autoplay</c>: the bot plays.</summary>
    public bool Autoplay { get; set; }

    /// <summary><c>--bot</c>: how the bot fights (careful when not given).</summary>
    public BotStyle Bot { get; set; } = BotStyle.Careful;

    /// <summary>Whether <c>--bot</c> was given (it needs <c>--autoplay</c>).</summary>
    public bool BotGiven { get; set; }

    /// <summary><c>--seed</c>: the seed of every random choice of the run; null for the default seed.</summary>
    public ulong? Seed { get; set; }

    /// <summary><c>--quit-after</c>: seconds of unscaled loop time after which the program quits (always &gt; 0); null to run on.</summary>
    public double? QuitAfterSeconds { get; set; }

    /// <summary><c>--quit-after-levels</c>: the number of ended levels after which the program quits (always ≥ 1); null to run on.</summary>
    public int? QuitAfterLevels { get; set; }

    /// <summary><c>--ads</c>: the behaviour of the simulated ad network.</summary>
    public AdNetworkMode Ads { get; set; } = AdNetworkMode.Fill;

    /// <summary><c>--ad-latency</c>: seconds the simulated ad network takes to answer (always ≥ 0).</summary>
    public double AdLatencySeconds { get; set; } = DefaultAdLatencySeconds;

    /// <summary><c>--report</c>: the file the JSON run report is written to at exit; null for none.</summary>
    public string? ReportPath { get; set; }

    /// <summary><c>--screenshot</c>: the PNG file the window host saves the last frame to at exit; null for none.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary><c>--ui-dump</c>: the file the live widget tree is written to at exit; null for none.</summary>
    public string? UiDumpPath { get; set; }

    /// <summary>
    /// <c>--ui-dump-every</c>: seconds of unscaled loop time between rewrites of the widget dump while the game runs
    /// (always &gt; 0; only with <see cref="UiDumpPath"/>); null to write it at exit only.
    /// </summary>
    public double? UiDumpEverySeconds { get; set; }

    /// <summary><c>--width</c>: the window width in pixels (1 to <see cref="MaxWindowSide"/>); headless, the width of the screen the widgets are laid out for.</summary>
    public int Width { get; set; } = DefaultWidth;

    /// <summary><c>--height</c>: the window height in pixels (1 to <see cref="MaxWindowSide"/>); headless, the height of the screen the widgets are laid out for.</summary>
    public int Height { get; set; } = DefaultHeight;

    /// <summary><c>--fullscreen</c>: the window starts full screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary><c>--no-vsync</c>: the window does not wait for vertical sync.</summary>
    public bool NoVsync { get; set; }

    /// <summary><c>--record</c>: the file the run's input is recorded into at exit, or null.</summary>
    public string? RecordPath { get; set; }

    /// <summary><c>--replay</c>: a recording or a script whose input drives the run, or null.</summary>
    public string? ReplayPath { get; set; }

    /// <summary><c>--export-save</c>: write the progress in the data folder into this save file and exit, or null.</summary>
    public string? ExportSavePath { get; set; }

    /// <summary><c>--import-save</c>: put this save file's progress in the data folder (keeping a backup) and exit, or null.</summary>
    public string? ImportSavePath { get; set; }

    /// <summary><c>--help</c>: print the usage text and exit.</summary>
    public bool Help { get; set; }

    /// <summary><c>--version</c>: print the version and exit.</summary>
    public bool Version { get; set; }
}
