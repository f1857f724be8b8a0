using System.Globalization;

namespace Hunker.Bench;

/// <summary>
/// The difficulty the campaign aims for, checked on a table of the difficulty bench (a row per level played, a
/// column per player in <see cref="DifficultyBench"/>'s order: careful, reckless, timid, careful with the pistol
/// alone). Each target is one line of JSON: what was measured (the worst level, or the figure over the levels it
/// covers), the level it was worst at, and whether it is met. A target whose levels were not played is left out.
/// </summary>
internal static class DifficultyTargets
{
    private const int Careful = 0;
    private const int Reckless = 1;
    private const int PistolOnly = 3;

    // The campaign's last chapter: its last ten levels.
    private const int ChapterLength = 10;

    /// <summary>The target lines for <paramref name="table"/>, whose first row is level <paramref name="first"/> of a campaign of <paramref name="campaign"/> levels.</summary>
    public static IEnumerable<string> Check(List<List<DifficultyBench.Outcome>[]> table, int first, int campaign)
    {
        var rows = table.Select((row, i) => (Level: first + i, Row: row)).ToList();
        var lastChapter = Math.Max(campaign - ChapterLength + 1, 1);
        var lines = new List<string>();

        // The careful player wins every level in at least 8 tries of 10, and 95 % over the campaign.
        Worst(lines, "careful-wins-each-level", rows, r => WinRate(r[Careful]), 0.8, lowest: true);
        Overall(lines, "careful-wins-overall", rows.SelectMany(r => r.Row[Careful]).ToList(), o => o.Won ? 1 : 0, 0.95);

        // From level 2 on he takes damage in at least 9 tries of 10: no level is won untouched by simply waiting.
        Worst(lines, "careful-hurt-from-level-2", rows.Where(r => r.Level >= 2).ToList(), r => r[Careful].Count(o => o.DamageTaken > 0) / (double)r[Careful].Count, 0.9, lowest: true);

        // Holding fire throughout loses at least half the tries from level 4, and 4 in 5 in the last chapter.
        Worst(lines, "reckless-loses-from-level-4", rows.Where(r => r.Level >= 4).ToList(), r => 1 - WinRate(r[Reckless]), 0.5, lowest: true);
        Worst(lines, "reckless-loses-last-chapter", rows.Where(r => r.Level >= lastChapter).ToList(), r => 1 - WinRate(r[Reckless]), 0.8, lowest: true);

        // The careful player's win rate never falls by more than 15 points from a level to the next.
        var drops = rows.Zip(rows.Skip(1), (a, b) => (b.Level, Row: b.Row, Drop: WinRate(a.Row[Careful]) - WinRate(b.Row[Careful]))).ToList();
        if (drops.Count > 0)
        {
            var worst = drops.MaxBy(d => d.Drop);
            lines.Add(Line("careful-largest-drop", worst.Drop, worst.Level, worst.Drop <= 0.15 + 1e-9));
        }

        // In the last chapter the careful player uses at least 40 % of the countdown on average.
        var late = rows.Where(r => r.Level >= lastChapter).SelectMany(r => r.Row[Careful]).ToList();
        Overall(lines, "careful-countdown-last-chapter", late, o => o.TimeShare, 0.4);

        // The right gun makes a level easier than the pistol alone: the levels where the careful player with the
        // shop's guns wins more often, or as often with less damage or in less time.
        var easier = rows.Where(r => Easier(r.Row[Careful], r.Row[PistolOnly])).Select(r => r.Level).ToList();
        if (rows.Count > 0)
        {
            lines.Add(new Figure("difficulty", "target-guns-make-levels-easier", easier.Count, "levels")
            {
                Counts = [new("firstEasier", easier.Count > 0 ? easier[0] : 0), new("lastEasier", easier.Count > 0 ? easier[^1] : 0), new("met", easier.Any(l => l > first) ? 1 : 0)],
            }.ToJson());
        }

        return lines;
    }

    private static double WinRate(List<DifficultyBench.Outcome> runs) => runs.Count(o => o.Won) / (double)runs.Count;

    private static bool Easier(List<DifficultyBench.Outcome> guns, List<DifficultyBench.Outcome> pistol)
    {
        var (won, pistolWon) = (WinRate(guns), WinRate(pistol));
        return won > pistolWon
            || (won == pistolWon && (guns.Average(o => o.DamageTaken) < pistol.Average(o => o.DamageTaken) - 5
                || guns.Average(o => o.Seconds) < pistol.Average(o => o.Seconds) * 0.85));
    }

    private static void Worst(List<string> lines, string name, List<(int Level, List<DifficultyBench.Outcome>[] Row)> rows, Func<List<DifficultyBench.Outcome>[], double> measure, double target, bool lowest)
    {
        if (rows.Count == 0)
        {
            return;
        }

        var worst = lowest ? rows.MinBy(r => measure(r.Row)) : rows.MaxBy(r => measure(r.Row));
        var value = measure(worst.Row);
        lines.Add(Line(name, value, worst.Level, lowest ? value >= target - 1e-9 : value <= target + 1e-9));
    }

    private static void Overall(List<string> lines, string name, List<DifficultyBench.Outcome> runs, Func<DifficultyBench.Outcome, double> measure, double target)
    {
        if (runs.Count == 0)
        {
            return;
        }

        var value = runs.Average(measure);
        lines.Add(Line(name, value, 0, value >= target - 1e-9));
    }

    private static string Line(string name, double value, int level, bool met) =>
        new Figure("difficulty", string.Create(CultureInfo.InvariantCulture, $"target-{name}"), value, "share")
        {
            Counts = [new("level", level), new("met", met ? 1 : 0)],
        }.ToJson();
}
