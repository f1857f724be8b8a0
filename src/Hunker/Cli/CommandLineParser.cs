using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Hunker.Game.Bot;

namespace Hunker.Cli;

/// <summary>
/// Turns the executable's arguments into <see cref="CommandLineOptions"/>, with System.CommandLine doing the
/// tokenising, the matching of option names and the binding of values. Options are long names only; a value
/// follows as the next argument (<c>--level 3</c>) or after an equals sign or a colon (<c>--level=3</c>,
/// <c>--level:3</c>). Every option may be given once. Response files (<c>@file</c>) and directives
/// (<c>[name]</c>) are not taken. Anything not understood gives one line naming the first bad argument, and no options.
/// </summary>
public static class CommandLineParser
{
    private const string WholeNumberAtLeastOne = "a whole number ≥ 1";

    // Made when first asked for: a run that is not asked for help does not pay for laying it out.
    private static readonly Lazy<string> Help = new(() => BuildHelpText(new Grammar()));

    /// <summary>The usage text printed by <c>--help</c>: one line per option, then the exit codes.</summary>
    public static string HelpText => Help.Value;

    /// <summary>
    /// Parses <paramref name="args"/> (the program's arguments, without the program name). Never throws
    /// for bad input: the result carries either the options or one line naming what is wrong.
    /// </summary>
    public static CommandLineParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var words = new string[args.Count];
        for (var i = 0; i < words.Length; i++)
        {
            words[i] = args[i] ?? string.Empty;
        }

        var grammar = new Grammar();
        var parsed = grammar.Root.Parse(words, new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null });
        var problem = FirstProblem(grammar, parsed, words);
        if (problem is not null)
        {
            // The line quotes what was typed; a line break in it would split the one line in two.
            return CommandLineParseResult.Failure(problem.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal));
        }

        var options = grammar.Bind(parsed);
        if (options.Headless && options.ScreenshotPath is not null)
        {
            return CommandLineParseResult.Failure("--screenshot needs the window and cannot be used with --headless");
        }

        if (options.BotGiven && !options.Autoplay)
        {
            return CommandLineParseResult.Failure("--bot needs --autoplay");
        }

        if (options.UiDumpEverySeconds is not null && options.UiDumpPath is null)
        {
            return CommandLineParseResult.Failure("--ui-dump-every needs --ui-dump FILE");
        }

        if (options.ReplayPath is not null && options.Autoplay)
        {
            return CommandLineParseResult.Failure("--autoplay cannot be used with --replay (a recording holds the bot's presses)");
        }

        if (options.ExportSavePath is not null && options.ImportSavePath is not null)
        {
            return CommandLineParseResult.Failure("--export-save and --import-save cannot be used together");
        }

        return CommandLineParseResult.Success(options);
    }

    // System.CommandLine lists its errors by kind rather than by position, and words some cases in its own
    // terms; walking the tokens in order finds the first bad argument and says what is wrong with it.
    private static string? FirstProblem(Grammar grammar, ParseResult parsed, string[] words)
    {
        var values = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        foreach (var option in grammar.Root.Options)
        {
            if (parsed.GetResult(option) is { } result)
            {
                foreach (var token in result.Tokens)
                {
                    values.Add(token);
                }
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in parsed.Tokens)
        {
            switch (token.Type)
            {
                case TokenType.Option:
                    if (OptionProblem(grammar, parsed, words, token.Value, seen) is { } problem)
                    {
                        return problem;
                    }

                    break;
                case TokenType.Argument:
                    if (!values.Contains(token))
                    {
                        return Unexpected(token.Value);
                    }

                    break;
                case TokenType.DoubleDash:
                    // Nothing of this program takes plain arguments, so the end-of-options marker has no use.
                    return "unknown option '--'";
                default:
                    return Unexpected(token.Value);
            }
        }

        // Every error belongs to a token, so this is only a safety net.
        return parsed.Errors.Count == 0 ? null : parsed.Errors[0].Message.ReplaceLineEndings(" ").Trim();
    }

    private static string? OptionProblem(Grammar grammar, ParseResult parsed, string[] words, string name, HashSet<string> seen)
    {
        if (!seen.Add(name))
        {
            return $"{name} is given more than once";
        }

        var option = grammar.Find(name);
        if (option is null)
        {
            return $"unknown option '{name}'";
        }

        // The tokens no longer show whether a value was attached with '=' or ':', nor an empty one
        // ("--level="), so the option's first word is read as typed.
        var attached = AttachedValue(words, name);
        if (option.Arity.MaximumNumberOfValues == 0)
        {
            if (attached is not null)
            {
                return $"{name} takes no value, got '{attached}'";
            }
        }
        else if (attached is { Length: 0 })
        {
            return $"{name} needs a value";
        }

        // The value's own error. An option given twice is reported at its second mention instead.
        if (parsed.GetResult(option) is { IdentifierTokenCount: 1 } result)
        {
            foreach (var error in result.Errors)
            {
                return error.Message;
            }
        }

        return null;
    }

    // The text after '=' or ':' in the first word naming the option; null when the word is the bare name.
    private static string? AttachedValue(string[] words, string name)
    {
        foreach (var word in words)
        {
            if (word.Length > name.Length && word.StartsWith(name, StringComparison.Ordinal) && word[name.Length] is '=' or ':')
            {
                return word[(name.Length + 1)..];
            }

            if (string.Equals(word, name, StringComparison.Ordinal))
            {
                return null;
            }
        }

        return null;
    }

    private static string Unexpected(string word)
    {
        if (word.StartsWith('-'))
        {
            var end = word.IndexOfAny(['=', ':'], 1);
            return $"unknown option '{(end < 0 ? word : word[..end])}'";
        }

        return $"unexpected argument '{word}' (options start with --)";
    }

    private static string BuildHelpText(Grammar grammar)
    {
        var width = 0;
        foreach (var option in grammar.Root.Options)
        {
            width = Math.Max(width, Usage(option).Length);
        }

        var text = new StringBuilder();
        text.Append("Usage: Hunker [options]\n\nOptions:\n");
        foreach (var option in grammar.Root.Options)
        {
            text.Append("  ").Append(Usage(option).PadRight(width + 2)).Append(option.Description).Append('\n');
        }

        text.Append("\nValues follow the option (--level 3) or an equals sign (--level=3).\n");
        text.Append("Exit codes: 0 a normal end, 1 an error, 2 a bad argument.\n");
        return text.ToString();
    }

    private static string Usage(Option option) => option.HelpName is null ? option.Name : option.Name + " " + option.HelpName;

    // Plain digits only: signs, spaces, separators and decimals are refused rather than guessed at.
    private static int? WholeNumber(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max ? value : null;

    // Decimal seconds such as "2", "0.25" or "1e3"; NaN and infinities are not a duration.
    private static double? Seconds(string text, double min, bool minIncluded) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && (minIncluded ? value >= min : value > min)
            ? value
            : null;

    /// <summary>The program's options as System.CommandLine symbols, in the order the usage text lists them.</summary>
    private sealed class Grammar
    {
        private static readonly string s_windowSide =
            $"a whole number from 1 to {CommandLineOptions.MaxWindowSide.ToString(CultureInfo.InvariantCulture)}";

        public Grammar()
        {
            Root = new RootCommand("Hunker Down");

            // No built-in help, version or directives: --help and --version are plain flags the program acts on,
            // and "-h" or "[diagram]" are not part of this command line.
            Root.Options.Clear();
            Root.Directives.Clear();
            Option[] all =
            [
                Headless, DataDir, Level, Consent, Autoplay, Bot, Seed, QuitAfter, QuitAfterLevels, Ads, AdLatency,
                Report, Screenshot, UiDump, UiDumpEvery, Width, Height, Fullscreen, NoVsync, Record, Replay, ExportSave, ImportSave, Help, Version,
            ];
            foreach (var option in all)
            {
                Root.Options.Add(option);
            }
        }

        public RootCommand Root { get; }

        public Option<bool> Headless { get; } = Flag("--headless", "no window, no audio device; fixed frame step");

        public Option<string?> DataDir { get; } = Text("--data-dir", "DIR",
            "folder of preferences, analytics log and debug log (default: local application data/Hunker)");

        public Option<int?> Level { get; } = Valued<int?>("--level", "N", WholeNumberAtLeastOne,
            "start the gameplay scene at level N (1-based), skipping splash and menu", static text => WholeNumber(text, 1, int.MaxValue));

        public Option<ConsentAnswer?> Consent { get; } = Valued<ConsentAnswer?>("--consent", "yes|no", "yes or no",
            "answer the first-run privacy question beforehand", static text => text.ToUpperInvariant() switch
            {
                "YES" => ConsentAnswer.Yes,
                "NO" => ConsentAnswer.No,
                _ => (ConsentAnswer?)null,
            });

        public Option<bool> Autoplay { get; } = Flag("--autoplay", "the bot plays, pressing the same widgets a person presses");

        public Option<BotStyle?> Bot { get; } = Valued<BotStyle?>("--bot", "careful|reckless|timid", "careful, reckless or timid",
            "with --autoplay: how the bot fights (default: careful)", static text => text.ToUpperInvariant() switch
            {
                "CAREFUL" => BotStyle.Careful,
                "RECKLESS" => BotStyle.Reckless,
                "TIMID" => BotStyle.Timid,
                _ => (BotStyle?)null,
            });

        public Option<ulong?> Seed { get; } = Valued<ulong?>("--seed", "N", "a whole number ≥ 0",
            "seed every random choice of the run (a whole number ≥ 0)",
            static text => ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) ? seed : null);

        public Option<double?> QuitAfter { get; } = Valued<double?>("--quit-after", "SECONDS", "a number of seconds > 0",
            "quit after this many seconds of loop time (headless: frames × the fixed step)", static text => Seconds(text, 0, minIncluded: false));

        public Option<int?> QuitAfterLevels { get; } = Valued<int?>("--quit-after-levels", "N", WholeNumberAtLeastOne,
            "quit once N levels have ended (won or lost)", static text => WholeNumber(text, 1, int.MaxValue));

        public Option<AdNetworkMode?> Ads { get; } = Valued<AdNetworkMode?>("--ads", "fill|nofill|flaky", "fill, nofill or flaky",
            "behaviour of the simulated ad network (default: fill)", static text => text.ToUpperInvariant() switch
            {
                "FILL" => AdNetworkMode.Fill,
                "NOFILL" => AdNetworkMode.NoFill,
                "FLAKY" => AdNetworkMode.Flaky,
                _ => (AdNetworkMode?)null,
            });

        public Option<double?> AdLatency { get; } = Valued<double?>("--ad-latency", "SECONDS", "a number of seconds ≥ 0",
            "seconds the simulated ad network takes to answer (default: 0.5)", static text => Seconds(text, 0, minIncluded: true));

        public Option<string?> Report { get; } = Text("--report", "FILE", "write a JSON summary of the run at exit");

        public Option<string?> Screenshot { get; } = Text("--screenshot", "FILE", "window only: save the last frame as PNG at exit");

        public Option<string?> UiDump { get; } = Text("--ui-dump", "FILE", "write the live widget tree with screen rectangles at exit");

        public Option<double?> UiDumpEvery { get; } = Valued<double?>("--ui-dump-every", "SECONDS", "a number of seconds > 0",
            "with --ui-dump: also rewrite it every SECONDS of loop time while the game runs", static text => Seconds(text, 0, minIncluded: false));

        public Option<int?> Width { get; } = Valued<int?>("--width", "W", s_windowSide,
            "window width in pixels (headless: the simulated screen's; default: 1280)",
            static text => WholeNumber(text, 1, CommandLineOptions.MaxWindowSide));

        public Option<int?> Height { get; } = Valued<int?>("--height", "H", s_windowSide,
            "window height in pixels (headless: the simulated screen's; default: 720)",
            static text => WholeNumber(text, 1, CommandLineOptions.MaxWindowSide));

        public Option<bool> Fullscreen { get; } = Flag("--fullscreen", "start the window full screen");

        public Option<bool> NoVsync { get; } = Flag("--no-vsync", "do not wait for vertical sync");

        public Option<string?> Record { get; } = Text("--record", "FILE", "record the run's input, with its seed and start, into FILE at exit");

        public Option<string?> Replay { get; } = Text("--replay", "FILE", "play a recording (or a script of timed presses) back instead of live input");

        public Option<string?> ExportSave { get; } = Text("--export-save", "FILE", "write the progress (coins, levels, stars, purchases, settings, record) into FILE and exit");

        public Option<string?> ImportSave { get; } = Text("--import-save", "FILE", "replace the progress with FILE's, keeping the old as a backup in the data folder, and exit");

        public Option<bool> Help { get; } = Flag("--help", "print this text and exit");

        public Option<bool> Version { get; } = Flag("--version", "print the version and exit");

        public Option? Find(string name)
        {
            foreach (var option in Root.Options)
            {
                if (string.Equals(option.Name, name, StringComparison.Ordinal))
                {
                    return option;
                }
            }

            return null;
        }

        public CommandLineOptions Bind(ParseResult parsed) => new()
        {
            Headless = parsed.GetValue(Headless),
            DataDir = parsed.GetValue(DataDir),
            Level = parsed.GetValue(Level),
            Consent = parsed.GetValue(Consent),
            Autoplay = parsed.GetValue(Autoplay),
            Bot = parsed.GetValue(Bot) ?? BotStyle.Careful,
            BotGiven = parsed.GetResult(Bot) is not null,
            Seed = parsed.GetValue(Seed),
            QuitAfterSeconds = parsed.GetValue(QuitAfter),
            QuitAfterLevels = parsed.GetValue(QuitAfterLevels),
            Ads = parsed.GetValue(Ads) ?? AdNetworkMode.Fill,
            AdLatencySeconds = parsed.GetValue(AdLatency) ?? CommandLineOptions.DefaultAdLatencySeconds,
            ReportPath = parsed.GetValue(Report),
            ScreenshotPath = parsed.GetValue(Screenshot),
            UiDumpPath = parsed.GetValue(UiDump),
            UiDumpEverySeconds = parsed.GetValue(UiDumpEvery),
            Width = parsed.GetValue(Width) ?? CommandLineOptions.DefaultWidth,
            Height = parsed.GetValue(Height) ?? CommandLineOptions.DefaultHeight,
            Fullscreen = parsed.GetValue(Fullscreen),
            NoVsync = parsed.GetValue(NoVsync),
            RecordPath = parsed.GetValue(Record),
            ReplayPath = parsed.GetValue(Replay),
            ExportSavePath = parsed.GetValue(ExportSave),
            ImportSavePath = parsed.GetValue(ImportSave),
            Help = parsed.GetValue(Help),
            Version = parsed.GetValue(Version),
        };

        // A flag takes no value at all, so "--headless true" leaves "true" over as an unexpected argument.
        private static Option<bool> Flag(string name, string description) =>
            new(name) { Description = description, Arity = ArgumentArity.Zero };

        private static Option<string?> Text(string name, string valueName, string description) =>
            Valued<string?>(name, valueName, "a value", description, static text => text);

        // Zero or one value rather than exactly one: with exactly one, System.CommandLine takes the next word as
        // the value even when it names another option ("--report --headless"); this way that word stays an option
        // and the missing value is reported here.
        private static Option<TValue> Valued<TValue>(string name, string valueName, string wanted, string description, Func<string, TValue> parse)
        {
            var option = new Option<TValue>(name) { HelpName = valueName, Description = description, Arity = ArgumentArity.ZeroOrOne };
            option.CustomParser = result =>
            {
                // A word that starts with "--" is an option (perhaps a misspelt one), not a value that was meant.
                var text = result.Tokens.Count == 0 ? string.Empty : result.Tokens[0].Value;
                if (text.Length == 0 || text.StartsWith("--", StringComparison.Ordinal))
                {
                    result.AddError($"{name} needs a value");
                    return default;
                }

                var value = parse(text);
                if (value is null)
                {
                    result.AddError($"{name} needs {wanted}, got '{text}'");
                    return default;
                }

                return value;
            };
            return option;
        }
    }
}
