/*
 * Pins down the command line: which arguments the parser accepts, what each one sets, the exact
 * error for the rest, and that the help text agrees with all this. The tables feed argument arrays
 * to CommandLineParser.Parse. On success the options go through Describe, which writes out the
 * properties that differ from a fresh CommandLineOptions, so one string comparison covers both
 * what was set and what was left alone. On failure the error text is compared word for word. The
 * help test works the other way round: it reads the options out of HelpText, makes a sample call
 * for each with SampleValue and parses it.
 */
using System.Globalization;
using System.Reflection;
using Hunker.Cli;

namespace Hunker.Game.Tests.Cli;

public class CommandLineParserTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var result = CommandLineParser.Parse([]);

        Assert.True(result.Succeeded);
        // An empty description says that the result equals a new CommandLineOptions, but not what
        // those defaults are, so the values that matter are spelled out below.
        Assert.Equal("", Describe(result.Options));
        Assert.Equal(AdNetworkMode.Fill, result.Options.Ads);
        Assert.Equal(0.5, result.Options.AdLatencySeconds);
        Assert.Equal((1280, 720), (result.Options.Width, result.Options.Height));
        // Null stands for "not given", which keeps a missing seed apart from --seed 0; the table
        // below expects that one to show up as Seed=0.
        Assert.Null(result.Options.Level);
        Assert.Null(result.Options.Seed);
    }

    // Each row: the arguments, then every property that differs from the defaults (and nothing else).
    [Theory]
    [InlineData(new[] { "--headless" }, "Headless=True")]
    [InlineData(new[] { "--autoplay", "--fullscreen", "--no-vsync" }, "Autoplay=True Fullscreen=True NoVsync=True")]
    [InlineData(new[] { "--help" }, "Help=True")]
    [InlineData(new[] { "--version" }, "Version=True")]
    [InlineData(new[] { "--level", "3" }, "Level=3")]
    [InlineData(new[] { "--level=3" }, "Level=3")]
    [InlineData(new[] { "--level:3" }, "Level=3")]
    [InlineData(new[] { "--level", "2147483647" }, "Level=2147483647")]
    [InlineData(new[] { "--data-dir", "some dir/with=equals" }, "DataDir=some dir/with=equals")]
    [InlineData(new[] { "--data-dir=a=b" }, "DataDir=a=b")]
    [InlineData(new[] { "--consent", "yes" }, "Consent=Yes")]
    [InlineData(new[] { "--consent=NO" }, "Consent=No")]
    [InlineData(new[] { "--seed", "0" }, "Seed=0")]
    [InlineData(new[] { "--seed", "18446744073709551615" }, "Seed=18446744073709551615")]
    [InlineData(new[] { "--quit-after", "2.5" }, "QuitAfterSeconds=2.5")]
    [InlineData(new[] { "--quit-after=1e2" }, "QuitAfterSeconds=100")]
    [InlineData(new[] { "--quit-after-levels", "20" }, "QuitAfterLevels=20")]
    [InlineData(new[] { "--ads", "nofill" }, "Ads=NoFill")]
    [InlineData(new[] { "--ads=Flaky" }, "Ads=Flaky")]
    [InlineData(new[] { "--ads", "fill" }, "")]
    [InlineData(new[] { "--ad-latency", "0" }, "AdLatencySeconds=0")]
    [InlineData(new[] { "--ad-latency", "1.25" }, "AdLatencySeconds=1.25")]
    [InlineData(new[] { "--report", "out/report.json", "--ui-dump=out/ui.json" }, "ReportPath=out/report.json UiDumpPath=out/ui.json")]
    [InlineData(new[] { "--ui-dump", "ui.json", "--ui-dump-every", "0.25" }, "UiDumpEverySeconds=0.25 UiDumpPath=ui.json")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "ScreenshotPath=shot.png")]
    [InlineData(new[] { "--width", "1", "--height=16384" }, "Height=16384 Width=1")]
    [InlineData(new[] { "--report", "-" }, "ReportPath=-")]
    [InlineData(new[] { "--record", "run.txt", "--autoplay" }, "Autoplay=True RecordPath=run.txt")]
    [InlineData(new[] { "--replay=script.txt", "--record", "run.txt" }, "RecordPath=run.txt ReplayPath=script.txt")]
    [InlineData(new[] { "--export-save", "out/save.json" }, "ExportSavePath=out/save.json")]
    [InlineData(new[] { "--import-save=save.json", "--data-dir", "d" }, "DataDir=d ImportSavePath=save.json")]
    [InlineData(new[] { "--autoplay", "--bot", "reckless" }, "Autoplay=True Bot=Reckless BotGiven=True")]
    [InlineData(new[] { "--autoplay", "--bot=TIMID" }, "Autoplay=True Bot=Timid BotGiven=True")]
    [InlineData(new[] { "--autoplay", "--bot", "careful" }, "Autoplay=True BotGiven=True")]
    [InlineData(
        new[] { "--headless", "--level", "1", "--autoplay", "--seed=7", "--quit-after-levels", "1", "--consent", "yes", "--report", "r.json" },
        "Autoplay=True Consent=Yes Headless=True Level=1 QuitAfterLevels=1 ReportPath=r.json Seed=7")]
    public void Good_arguments_set_exactly_their_options(string[] args, string expected)
    {
        var result = CommandLineParser.Parse(args);

        // The parser's error serves as the failure message, so a refused row shows at once why it
        // was refused.
        Assert.True(result.Succeeded, result.Error);
        Assert.Null(result.Error);
        // A value equal to the default leaves no trace here: --ads fill gives an empty text, and
        // --bot careful shows only as BotGiven=True. The names in an expected text must stand in
        // ordinal order, whatever the order of the arguments.
        Assert.Equal(expected, Describe(result.Options));
    }

    /// <summary>
    /// The rows mark the edges of the syntax. A word that starts with two dashes is not taken as a
    /// value, so --level --headless lacks one, while -3 is taken and then fails the range. An empty
    /// value after = counts as missing, and the next word does not fill in for it. Numbers are
    /// tried one past their type: 2147483648 for the level and 18446744073709551616 for the seed. A
    /// line break inside a value must come out as a backslash and an n.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--foo" }, "unknown option '--foo'")]
    [InlineData(new[] { "--foo=bar" }, "unknown option '--foo'")]
    [InlineData(new[] { "--Headless" }, "unknown option '--Headless'")]
    [InlineData(new[] { "-h" }, "unknown option '-h'")]
    [InlineData(new[] { "--" }, "unknown option '--'")]
    [InlineData(new[] { "level" }, "unexpected argument 'level' (options start with --)")]
    [InlineData(new[] { "--level", "3", "4" }, "unexpected argument '4' (options start with --)")]
    [InlineData(new[] { "" }, "unexpected argument '' (options start with --)")]
    [InlineData(new[] { "--level" }, "--level needs a value")]
    [InlineData(new[] { "--level=" }, "--level needs a value")]
    [InlineData(new[] { "--level", "" }, "--level needs a value")]
    [InlineData(new[] { "--level", "--headless" }, "--level needs a value")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--report", "--autoplay" }, "--report needs a value")]
    [InlineData(new[] { "--data-dir", "--no-such-option" }, "--data-dir needs a value")]
    [InlineData(new[] { "--level=", "3" }, "--level needs a value")]
    [InlineData(new[] { "--level", "3", "3" }, "unexpected argument '3' (options start with --)")]
    [InlineData(new[] { "--headless", "true" }, "unexpected argument 'true' (options start with --)")]
    [InlineData(new[] { "@more-arguments.rsp" }, "unexpected argument '@more-arguments.rsp' (options start with --)")]
    [InlineData(new[] { "[diagram]", "--headless" }, "unexpected argument '[diagram]' (options start with --)")]
    [InlineData(new[] { "--", "--headless" }, "unknown option '--'")]
    [InlineData(new[] { "--foo:bar" }, "unknown option '--foo'")]
    [InlineData(new[] { "--level", "x" }, "--level needs a whole number ≥ 1, got 'x'")]
    [InlineData(new[] { "--level", "0" }, "--level needs a whole number ≥ 1, got '0'")]
    [InlineData(new[] { "--level", "-3" }, "--level needs a whole number ≥ 1, got '-3'")]
    [InlineData(new[] { "--level", "+3" }, "--level needs a whole number ≥ 1, got '+3'")]
    [InlineData(new[] { "--level", "2.0" }, "--level needs a whole number ≥ 1, got '2.0'")]
    [InlineData(new[] { "--level", " 2" }, "--level needs a whole number ≥ 1, got ' 2'")]
    [InlineData(new[] { "--level", "1\n2" }, "--level needs a whole number ≥ 1, got '1\\n2'")]
    [InlineData(new[] { "--level", "2147483648" }, "--level needs a whole number ≥ 1, got '2147483648'")]
    [InlineData(new[] { "--quit-after-levels", "0" }, "--quit-after-levels needs a whole number ≥ 1, got '0'")]
    [InlineData(new[] { "--seed", "-1" }, "--seed needs a whole number ≥ 0, got '-1'")]
    [InlineData(new[] { "--seed", "18446744073709551616" }, "--seed needs a whole number ≥ 0, got '18446744073709551616'")]
    [InlineData(new[] { "--quit-after", "0" }, "--quit-after needs a number of seconds > 0, got '0'")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after needs a number of seconds > 0, got '-1'")]
    [InlineData(new[] { "--quit-after", "NaN" }, "--quit-after needs a number of seconds > 0, got 'NaN'")]
    [InlineData(new[] { "--quit-after", "Infinity" }, "--quit-after needs a number of seconds > 0, got 'Infinity'")]
    [InlineData(new[] { "--quit-after", "1,5" }, "--quit-after needs a number of seconds > 0, got '1,5'")]
    [InlineData(new[] { "--quit-after", "1e400" }, "--quit-after needs a number of seconds > 0, got '1e400'")]
    [InlineData(new[] { "--ad-latency", "-0.1" }, "--ad-latency needs a number of seconds ≥ 0, got '-0.1'")]
    [InlineData(new[] { "--ad-latency", "soon" }, "--ad-latency needs a number of seconds ≥ 0, got 'soon'")]
    [InlineData(new[] { "--consent", "maybe" }, "--consent needs yes or no, got 'maybe'")]
    [InlineData(new[] { "--consent", "y" }, "--consent needs yes or no, got 'y'")]
    [InlineData(new[] { "--ads", "none" }, "--ads needs fill, nofill or flaky, got 'none'")]
    [InlineData(new[] { "--width", "0" }, "--width needs a whole number from 1 to 16384, got '0'")]
    [InlineData(new[] { "--height", "16385" }, "--height needs a whole number from 1 to 16384, got '16385'")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value, got 'yes'")]
    [InlineData(new[] { "--help=" }, "--help takes no value, got ''")]
    [InlineData(new[] { "--fullscreen:no" }, "--fullscreen takes no value, got 'no'")]
    [InlineData(new[] { "--level", "1", "--level", "1" }, "--level is given more than once")]
    [InlineData(new[] { "--level=1", "--level", "2" }, "--level is given more than once")]
    [InlineData(new[] { "--headless", "--headless" }, "--headless is given more than once")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window and cannot be used with --headless")]
    [InlineData(new[] { "--ui-dump-every", "1" }, "--ui-dump-every needs --ui-dump FILE")]
    [InlineData(new[] { "--replay", "a.txt", "--autoplay" }, "--autoplay cannot be used with --replay (a recording holds the bot's presses)")]
    [InlineData(new[] { "--bot", "timid" }, "--bot needs --autoplay")]
    [InlineData(new[] { "--export-save", "a.json", "--import-save", "b.json" }, "--export-save and --import-save cannot be used together")]
    [InlineData(new[] { "--import-save" }, "--import-save needs a value")]
    [InlineData(new[] { "--autoplay", "--bot", "brave" }, "--bot needs careful, reckless or timid, got 'brave'")]
    [InlineData(new[] { "--autoplay", "--bot" }, "--bot needs a value")]
    [InlineData(new[] { "--ui-dump", "x", "--ui-dump-every", "0" }, "--ui-dump-every needs a number of seconds > 0, got '0'")]
    public void Bad_arguments_give_one_line_and_no_options(string[] args, string expected)
    {
        var result = CommandLineParser.Parse(args);

        Assert.False(result.Succeeded);
        // A failed parse hands out no options at all, so a caller cannot carry on with a
        // half-filled set.
        Assert.Null(result.Options);
        Assert.Equal(expected, result.Error);
        // This also guards the table: a row whose expected text held a raw line break would match
        // above and still fail here.
        Assert.DoesNotContain('\n', result.Error);
    }

    // Errors of different kinds come out in the order of the arguments, whatever order the parser finds them in.
    [Theory]
    [InlineData(new[] { "--level", "x", "--foo" }, "--level needs a whole number ≥ 1, got 'x'")]
    [InlineData(new[] { "--foo", "--level", "x" }, "unknown option '--foo'")]
    [InlineData(new[] { "--width", "0", "--headless=1", "stray" }, "--width needs a whole number from 1 to 16384, got '0'")]
    [InlineData(new[] { "--headless=1", "--width", "0" }, "--headless takes no value, got '1'")]
    [InlineData(new[] { "--seed", "x", "--seed", "1" }, "--seed is given more than once")]
    public void The_first_bad_argument_is_the_one_reported(string[] args, string expected)
    {
        var result = CommandLineParser.Parse(args);

        // In the --seed row one option has two faults, the bad value x and the repeat; the repeat
        // is the one that must be reported.
        Assert.Equal(expected, result.Error);
    }

    /// <summary>
    /// Ties the help text to the parser. The list below is fixed in content and order, so adding,
    /// dropping or moving an option in the help means changing it here too; the loop then proves
    /// that each listed option is one the parser takes.
    /// </summary>
    [Fact]
    public void Help_text_lists_every_option_once_and_each_listed_option_parses()
    {
        // Only lines indented by exactly two spaces before the dashes count as option lines. Other
        // lines of the help, such as deeper indented ones, are passed over.
        var optionLines = CommandLineParser.HelpText.Split('\n').Where(line => line.StartsWith("  --", StringComparison.Ordinal)).ToList();
        var names = optionLines.Select(line => line.Trim().Split(' ')[0]).ToList();

        // Compares the sequence, so a doubled or misplaced name fails just as a missing one does.
        Assert.Equal(
            ["--headless", "--data-dir", "--level", "--consent", "--autoplay", "--bot", "--seed", "--quit-after", "--quit-after-levels",
             "--ads", "--ad-latency", "--report", "--screenshot", "--ui-dump", "--ui-dump-every", "--width", "--height", "--fullscreen",
             "--no-vsync", "--record", "--replay", "--export-save", "--import-save", "--help", "--version"],
            names);

        foreach (var line in optionLines)
        {
            // Splitting at single spaces turns a run of padding into empty words; the next line
            // relies on that to tell a flag from an option with a value.
            var words = line.Trim().Split(' ');
            // The second word is a placeholder if it starts with a capital, like DIR, or offers
            // choices, like yes|no. After a flag, two or more spaces make that word empty, and the
            // length check both rules it out and keeps the index in range. A flag's description
            // that starts with a capital must therefore stand at least two spaces away from the
            // name.
            var takesValue = words.Length > 1 && words[1].Length > 0 && (char.IsUpper(words[1][0]) || words[1].Contains('|', StringComparison.Ordinal));
            string[] args = takesValue ? [words[0], SampleValue(words[1])] : [words[0]];
            if (words[0] == "--ui-dump-every")
            {
                // It only adds to the dump's own option.
                args = [.. args, "--ui-dump", "x"];
            }
            else if (words[0] == "--bot")
            {
                // The parser refuses --bot on its own, so the sample call has to bring --autoplay
                // along.
                args = [.. args, "--autoplay"];
            }

            var result = CommandLineParser.Parse(args);
            Assert.True(result.Succeeded, $"{string.Join(' ', args)}: {result.Error}");
            // Being accepted is not enough: the call must also change some property. This is why a
            // sample value has to differ from the option's default.
            Assert.NotEqual("", Describe(result.Options));
        }
    }

    /// <summary>
    /// Gives a value that the parser accepts for the placeholder and that is not the default:
    /// nofill rather than fill, timid rather than careful. The fallback 2 suits the whole numbers
    /// and the seconds alike, being within all their ranges and unequal to the 0.5 of --ad-latency.
    /// A new set of choices in the help needs its own arm here, or it would be tried with 2.
    /// </summary>
    private static string SampleValue(string placeholder) => placeholder switch
    {
        "DIR" or "FILE" => "x",
        "yes|no" => "yes",
        "fill|nofill|flaky" => "nofill",
        "careful|reckless|timid" => "timid",
        _ => "2",
    };

    // The properties that differ from a default instance, sorted by name, as "Name=value" joined by spaces.
    private static string Describe(CommandLineOptions options)
    {
        var defaults = new CommandLineOptions();
        var parts = new List<string>();
        // Reflection brings in a newly added public property without a change here. It promises no
        // order of its own, hence the sort; ordinal comparison keeps that order the same under any
        // culture.
        foreach (var property in typeof(CommandLineOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            var value = property.GetValue(options);
            // The static Equals copes with null on either side and compares boxed values by
            // content, so a seed of 0 differs from the default null while an equal number does not
            // count as a change.
            if (!Equals(value, property.GetValue(defaults)))
            {
                // The invariant culture keeps the decimal point, so 2.5 does not become 2,5 on a
                // machine set to another language. Numbers appear by value, not as typed: 1e2
                // reads 100.
                parts.Add($"{property.Name}={Convert.ToString(value, CultureInfo.InvariantCulture)}");
            }
        }

        return string.Join(' ', parts);
    }
}
