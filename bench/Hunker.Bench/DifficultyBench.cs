using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Game.Meta;
using Hunker.Hosting;
using Hunker.Game.Scenes.Content;

namespace Hunker.Bench;

/// <summary>
/// How hard each level is for each way of playing: every level is played headless by the autoplay bot in each
/// style (careful, reckless, timid, owning every gun; and careful with the pistol alone) over a run of seeds,
/// one level per run, without ads (so no revive). Each run is a child process of this program, since the game's
/// managers are one per process; as many run at once as the machine has processors. It prints one line per level
/// and style — win rate, mean damage taken, mean seconds used and mean share of the countdown used — and writes
/// <c>difficulty.png</c>, the win rate by level for each style, into the folder it is given.
/// </summary>
public static class DifficultyBench
{
    /// <summary>The child command: plays one level in one style with one seed (<c>LEVEL STYLE SEED GUNS DIR</c>).</summary>
    public const string ChildCommand = "difficulty-child";

    /// <summary>The plot's file name in the output folder.</summary>
    public const string PlotFileName = "difficulty.png";

    /// <summary>Seeds played per level and style unless told otherwise.</summary>
    public const int DefaultSeeds = 10;

    private const string AllGuns = "all";
    private const string PistolOnly = "pistol";

    // A level runs out by its countdown; a child still going well past the longest one has hung.
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);

    // The lines of the table: a style and the guns it owns.
    private static readonly (string Style, string Guns, string Name)[] Players =
    [
        ("careful", AllGuns, "careful"),
        ("reckless", AllGuns, "reckless"),
        ("timid", AllGuns, "timid"),
        ("careful", PistolOnly, "careful-pistol"),
    ];

    /// <summary>
    /// Plays the table into <paramref name="folder"/> with seeds 1 to <paramref name="seeds"/>, levels
    /// <paramref name="first"/> to <paramref name="last"/> (at most the campaign's last); returns its lines, then
    /// one line per difficulty target (met or missed over the levels played). The folder gets the plot and
    /// <c>difficulty.md</c>, the table in the README's compact form.
    /// </summary>
    public static IEnumerable<string> Run(string folder, int seeds, int first = 1, int last = int.MaxValue)
    {
        Directory.CreateDirectory(folder);
        var count = LevelCount();
        last = Math.Min(last, count);
        if (first > last)
        {
            throw new InvalidOperationException($"the campaign has {count} levels; there is no level {first}");
        }

        var levels = last - first + 1;
        var work = new List<(int Level, int Player, int Seed)>();
        for (var level = first; level <= last; level++)
        {
            for (var p = 0; p < Players.Length; p++)
            {
                for (var seed = 1; seed <= seeds; seed++)
                {
                    work.Add((level, p, seed));
                }
            }
        }

        var results = new ConcurrentDictionary<(int Level, int Player, int Seed), Outcome>();
        var scratch = Directory.CreateTempSubdirectory("hunker-difficulty-").FullName;
        try
        {
            Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, item =>
            {
                var (style, guns, name) = Players[item.Player];
                var dir = Path.Combine(scratch, string.Create(CultureInfo.InvariantCulture, $"{item.Level}-{name}-{item.Seed}"));
                results[item] = PlayChild(item.Level, style, guns, item.Seed, dir);
            });
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }

        var winRates = new double[Players.Length][];
        var lines = new List<string>();
        for (var p = 0; p < Players.Length; p++)
        {
            winRates[p] = new double[levels];
        }

        var table = new List<List<Outcome>[]>();
        for (var level = first; level <= last; level++)
        {
            var row = new List<Outcome>[Players.Length];
            for (var p = 0; p < Players.Length; p++)
            {
                var runs = Enumerable.Range(1, seeds).Select(seed => results[(level, p, seed)]).ToList();
                var winRate = runs.Count(r => r.Won) / (double)runs.Count;
                winRates[p][level - first] = winRate;
                row[p] = runs;
                lines.Add(Line(level, Players[p].Name, runs, winRate));
            }

            table.Add(row);
        }

        Plot(Path.Combine(folder, PlotFileName), winRates, first);
        File.WriteAllText(Path.Combine(folder, TableFileName), Table(table, first));
        lines.AddRange(DifficultyTargets.Check(table, first, count));
        return lines;
    }

    /// <summary>The table's file name in the output folder.</summary>
    public const string TableFileName = "difficulty.md";

    // The README's compact table: a row per level, a column per player.
    private static string Table(List<List<Outcome>[]> table, int first)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("| level | careful: won, hurt, damage, countdown used | reckless: won, damage | timid: won, damage | careful, pistol only: won, damage, countdown used |");
        text.AppendLine("|---|---|---|---|---|");
        for (var i = 0; i < table.Count; i++)
        {
            var row = table[i];
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {first + i} | {Won(row[0])}, {Hurt(row[0])}, {Damage(row[0])}, {Used(row[0])} | {Won(row[1])}, {Damage(row[1])} | {Won(row[2])}, {Damage(row[2])} | {Won(row[3])}, {Damage(row[3])}, {Used(row[3])} |"));
        }

        return text.ToString();

        static string Won(List<Outcome> runs) => Percent(runs.Count(r => r.Won) / (double)runs.Count);
        static string Hurt(List<Outcome> runs) => Percent(runs.Count(r => r.DamageTaken > 0) / (double)runs.Count);
        static string Used(List<Outcome> runs) => Percent(runs.Average(r => r.TimeShare));
        static string Damage(List<Outcome> runs) => Math.Round(runs.Average(r => r.DamageTaken)).ToString(CultureInfo.InvariantCulture);
        static string Percent(double share) => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(share * 100):0} %");
    }

    /// <summary>
    /// In the child: gives the player every gun of the shop (or only the pistol), then runs the program headless on
    /// level <paramref name="level"/> with the bot in <paramref name="style"/>, writing its report into <paramref name="dir"/>.
    /// </summary>
    public static int Child(string level, string style, string seed, string guns, string dir)
    {
        Directory.CreateDirectory(dir);
        var log = new DebugLog(() => DateTime.Now);
        var prefs = new PreferenceStore(Path.Combine(dir, GameRuntime.PreferencesFileName), log);
        if (guns == AllGuns)
        {
            foreach (var gun in ShopGuns())
            {
                prefs.SetInt(gun, 1);
            }
        }

        prefs.SetInt(ShopManager.StartingGunKey, 1);
        if (!prefs.Save())
        {
            throw new InvalidOperationException($"cannot write the preferences in {dir}");
        }

        string[] args =
        [
            "--headless", "--autoplay", "--bot", style, "--seed", seed, "--level", level, "--quit-after-levels", "1",
            "--quit-after", "600", "--ads", "nofill", "--consent", "no", "--data-dir", dir, "--report", Path.Combine(dir, "report.json"),
        ];
        return GameApp.Run(args, TextWriter.Null, Console.Error);
    }

    private static Outcome PlayChild(int level, string style, string guns, int seed, string dir)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
        {
            info.ArgumentList.Add(typeof(DifficultyBench).Assembly.Location);
        }

        foreach (var word in new[] { ChildCommand, level.ToString(CultureInfo.InvariantCulture), style, seed.ToString(CultureInfo.InvariantCulture), guns, dir })
        {
            info.ArgumentList.Add(word);
        }

        using var child = Process.Start(info) ?? throw new InvalidOperationException("cannot start a child process");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(ChildTimeout))
        {
            child.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"level {level}, {style}, seed {seed}: the child did not finish within {ChildTimeout.TotalMinutes} min");
        }

        var report = Path.Combine(dir, "report.json");
        if (child.ExitCode != 0 || !File.Exists(report))
        {
            throw new InvalidOperationException($"level {level}, {style}, seed {seed}: the child failed (exit code {child.ExitCode}): {errors.Result.Trim()}");
        }

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var played = json.RootElement.GetProperty("levels").EnumerateArray().FirstOrDefault();
        if (played.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidOperationException($"level {level}, {style}, seed {seed}: the report has no level");
        }

        var seconds = played.GetProperty("seconds").GetDouble();
        var timeLeft = played.GetProperty("timeLeft").GetDouble();
        return new Outcome(
            played.GetProperty("result").GetString() == "won",
            played.GetProperty("damageTaken").GetDouble(),
            seconds,
            seconds + timeLeft > 0 ? seconds / (seconds + timeLeft) : 0);
    }

    private static string Line(int level, string player, List<Outcome> runs, double winRate)
    {
        var figure = new Figure("difficulty", string.Create(CultureInfo.InvariantCulture, $"level-{level}-{player}"), winRate, "win rate")
        {
            Counts =
            [
                new("level", level),
                new("runs", runs.Count),
                new("meanDamageTaken", Math.Round(runs.Average(r => r.DamageTaken), 1)),
                new("hurtShare", Math.Round(runs.Count(r => r.DamageTaken > 0) / (double)runs.Count, 3)),
                new("meanSeconds", Math.Round(runs.Average(r => r.Seconds), 2)),
                new("meanTimeShare", Math.Round(runs.Average(r => r.TimeShare), 3)),
            ],
        };
        return figure.ToJson();
    }

    private static void Plot(string path, double[][] winRates, int first)
    {
        var plot = new ScottPlot.Plot();
        var levels = Enumerable.Range(first, winRates[0].Length).Select(l => (double)l).ToArray();
        for (var p = 0; p < Players.Length; p++)
        {
            var line = plot.Add.Scatter(levels, winRates[p].Select(r => r * 100).ToArray());
            line.LegendText = Players[p].Name;
            line.LineWidth = 2;
            line.MarkerSize = 6;

            // The pistol-only line often runs along the careful one: dashed over it, both stay visible.
            if (Players[p].Guns == PistolOnly)
            {
                line.LinePattern = ScottPlot.LinePattern.Dashed;
                line.MarkerSize = 4;
            }
        }

        plot.Title("Win rate by level");
        plot.XLabel("level");
        plot.YLabel("win rate (%)");
        plot.Axes.SetLimits(first - 0.5, first + levels.Length - 0.5, -5, 105);
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(path, 1200, 600);
    }

    // The shop's guns, from the content shipped beside this program.
    private static IEnumerable<string> ShopGuns()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var shop = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "shop.json")), options);
        return shop.RootElement.GetProperty("guns").EnumerateArray().Select(g => g.GetProperty("itemName").GetString() ?? string.Empty).ToList();
    }

    // The campaign's length, from the content as the game loads it.
    private static int LevelCount()
    {
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Log = new DebugLog(() => DateTime.Now),
        });
        return GameContent.LoadAll(runtime.Resources).Levels.Count;
    }

    /// <summary>One try: won or not, the health lost, the seconds played and the share of the countdown used.</summary>
    internal readonly record struct Outcome(bool Won, double DamageTaken, double Seconds, double TimeShare);
}
