using System.Globalization;
using System.Text;

namespace Hunker.Cli;

/// <summary>
/// Turns the executable's arguments into <see cref="CommandLineOptions"/>. Options are long names only;
/// a value follows as the next argument (<c>--level 3</c>) or after an equals sign (<c>--level=3</c>).
/// Every option may be given once. Anything not understood gives a one-line error and no options.
/// </summary>
public static class CommandLineParser
{
    private const string WholeNumberAtLeastOne = "a whole number ≥ 1";

    // The options in the order the usage text lists them. A null value name marks a flag.
    private static readonly OptionSpec[] s_options =
    [
        new("--headless", null, "no window, no audio device; fixed frame step"),
        new("--data-dir", "DIR", "folder of preferences, analytics log and debug log (default: local application data/Hunker)"),
        new("--level", "N", "start the gameplay scene at level N (1-based), skipping splash and menu"),
        new("--consent", "yes|no", "answer the first-run privacy question beforehand"),
        new("--autoplay", null, "the bot plays, pressing the same widgets a person presses"),
        new("--seed", "N", "seed every random choice of the run (a whole number ≥ 0)"),
        new("--quit-after", "SECONDS", "quit after this many seconds of loop time (headless: frames × the fixed step)"),
        new("--quit-after-levels", "N", "quit once N levels have ended (won or lost)"),
        new("--ads", "fill|nofill|flaky", "behaviour of the simulated ad network (default: fill)"),
        new("--ad-latency", "SECONDS", "seconds the simulated ad network takes to answer (default: 0.5)"),
        new("--report", "FILE", "write a JSON summary of the run at exit"),
        new("--screenshot", "FILE", "window only: save the last frame as PNG at exit"),
        new("--ui-dump", "FILE", "write the live widget tree with screen rectangles at exit"),
        new("--width", "W", "window width in pixels (default: 1280)"),
        new("--height", "H", "window height in pixels (default: 720)"),
        new("--fullscreen", null, "start the window full screen"),
        new("--no-vsync", null, "do not wait for vertical sync"),
        new("--help", null, "print this text and exit"),
        new("--version", null, "print the version and exit"),
    ];

    /// <summary>The usage text printed by <c>--help</c>: one line per option, then the exit codes.</summary>
    public static string HelpText { get; } = BuildHelpText();

    /// <summary>
    /// Parses <paramref name="args"/> (the program's arguments, without the program name). Never throws
    /// for bad input: the result carries either the options or one line naming what is wrong.
    /// </summary>
    public static CommandLineParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? string.Empty;
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                return CommandLineParseResult.Failure(arg.StartsWith('-')
                    ? $"unknown option '{arg}'"
                    : $"unexpected argument '{arg}' (options start with --)");
            }

            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg : arg[..equals];
            string? value = equals < 0 ? null : arg[(equals + 1)..];

            var spec = Find(name);
            if (spec is null)
            {
                return CommandLineParseResult.Failure($"unknown option '{name}'");
            }

            if (!seen.Add(name))
            {
                return CommandLineParseResult.Failure($"{name} is given more than once");
            }

            string? error;
            if (spec.ValueName is null)
            {
                if (value is not null)
                {
                    return CommandLineParseResult.Failure($"{name} takes no value, got '{value}'");
                }

                error = ApplyFlag(options, name);
            }
            else
            {
                // A following argument that is itself an option means the value was left out.
                if (value is null && i + 1 < args.Count && !(args[i + 1] ?? string.Empty).StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i] ?? string.Empty;
                }

                if (string.IsNullOrEmpty(value))
                {
                    return CommandLineParseResult.Failure($"{name} needs a value");
                }

                error = ApplyValue(options, name, value);
            }

            if (error is not null)
            {
                return CommandLineParseResult.Failure(error);
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return CommandLineParseResult.Failure("--screenshot needs the window and cannot be used with --headless");
        }

        return CommandLineParseResult.Success(options);
    }

    private static OptionSpec? Find(string name)
    {
        foreach (var spec in s_options)
        {
            if (string.Equals(spec.Name, name, StringComparison.Ordinal))
            {
                return spec;
            }
        }

        return null;
    }

    private static string? ApplyFlag(CommandLineOptions options, string name)
    {
        switch (name)
        {
            case "--headless": options.Headless = true; break;
            case "--autoplay": options.Autoplay = true; break;
            case "--fullscreen": options.Fullscreen = true; break;
            case "--no-vsync": options.NoVsync = true; break;
            case "--help": options.Help = true; break;
            case "--version": options.Version = true; break;
            default: return $"unknown option '{name}'";
        }

        return null;
    }

    private static string? ApplyValue(CommandLineOptions options, string name, string value)
    {
        switch (name)
        {
            case "--data-dir":
                options.DataDir = value;
                return null;
            case "--report":
                options.ReportPath = value;
                return null;
            case "--screenshot":
                options.ScreenshotPath = value;
                return null;
            case "--ui-dump":
                options.UiDumpPath = value;
                return null;
            case "--level":
                return ParseInt(name, value, 1, int.MaxValue, WholeNumberAtLeastOne, v => options.Level = v);
            case "--quit-after-levels":
                return ParseInt(name, value, 1, int.MaxValue, WholeNumberAtLeastOne, v => options.QuitAfterLevels = v);
            case "--width":
                return ParseInt(name, value, 1, CommandLineOptions.MaxWindowSide, WindowSideWanted, v => options.Width = v);
            case "--height":
                return ParseInt(name, value, 1, CommandLineOptions.MaxWindowSide, WindowSideWanted, v => options.Height = v);
            case "--seed":
                if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                {
                    return Wanted(name, "a whole number ≥ 0", value);
                }

                options.Seed = seed;
                return null;
            case "--quit-after":
                if (!TryParseSeconds(value, out var quitAfter) || quitAfter <= 0)
                {
                    return Wanted(name, "a number of seconds > 0", value);
                }

                options.QuitAfterSeconds = quitAfter;
                return null;
            case "--ad-latency":
                if (!TryParseSeconds(value, out var latency) || latency < 0)
                {
                    return Wanted(name, "a number of seconds ≥ 0", value);
                }

                options.AdLatencySeconds = latency;
                return null;
            case "--consent":
                if (value.Equals("yes", StringComparison.OrdinalIgnoreCase))
                {
                    options.Consent = ConsentAnswer.Yes;
                }
                else if (value.Equals("no", StringComparison.OrdinalIgnoreCase))
                {
                    options.Consent = ConsentAnswer.No;
                }
                else
                {
                    return Wanted(name, "yes or no", value);
                }

                return null;
            case "--ads":
                if (value.Equals("fill", StringComparison.OrdinalIgnoreCase))
                {
                    options.Ads = AdNetworkMode.Fill;
                }
                else if (value.Equals("nofill", StringComparison.OrdinalIgnoreCase))
                {
                    options.Ads = AdNetworkMode.NoFill;
                }
                else if (value.Equals("flaky", StringComparison.OrdinalIgnoreCase))
                {
                    options.Ads = AdNetworkMode.Flaky;
                }
                else
                {
                    return Wanted(name, "fill, nofill or flaky", value);
                }

                return null;
            default:
                return $"unknown option '{name}'";
        }
    }

    private static string WindowSideWanted => $"a whole number from 1 to {CommandLineOptions.MaxWindowSide.ToString(CultureInfo.InvariantCulture)}";

    // Plain digits only: signs, spaces, separators and decimals are refused rather than guessed at.
    private static string? ParseInt(string name, string value, int min, int max, string wanted, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) || parsed < min || parsed > max)
        {
            return Wanted(name, wanted, value);
        }

        set(parsed);
        return null;
    }

    // Decimal seconds such as "2", "0.25" or "1e3"; NaN and infinities are not a duration.
    private static bool TryParseSeconds(string value, out double seconds) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds);

    private static string Wanted(string name, string wanted, string value) => $"{name} needs {wanted}, got '{value}'";

    private static string BuildHelpText()
    {
        var width = 0;
        foreach (var spec in s_options)
        {
            width = Math.Max(width, Usage(spec).Length);
        }

        var text = new StringBuilder();
        text.Append("Usage: Hunker [options]\n\nOptions:\n");
        foreach (var spec in s_options)
        {
            text.Append("  ").Append(Usage(spec).PadRight(width + 2)).Append(spec.Help).Append('\n');
        }

        text.Append("\nValues follow the option (--level 3) or an equals sign (--level=3).\n");
        text.Append("Exit codes: 0 a normal end, 1 an error, 2 a bad argument.\n");
        return text.ToString();
    }

    private static string Usage(OptionSpec spec) => spec.ValueName is null ? spec.Name : spec.Name + " " + spec.ValueName;

    private sealed record OptionSpec(string Name, string? ValueName, string Help);
}
