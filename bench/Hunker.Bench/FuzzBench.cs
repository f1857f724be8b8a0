using System.Diagnostics;
using System.Globalization;
using Hunker.Engine.Content;
using Hunker.Engine.Content.Fuzzing;
using Hunker.Game.Scenes.Content;

namespace Hunker.Bench;

/// <summary>
/// <c>fuzz [CASES] [SEED]</c>: damaged copies of the shipped content files, the files taking turns, each loaded as
/// the program loads its content at start; every one must load or be refused with a content error of one line
/// naming a file. Prints the cases run, how they ended and the time per case; each failure is one line on
/// standard error, its input kept in a temporary folder, and the run exits 1.
/// </summary>
public static class FuzzBench
{
    /// <summary>Cases run when none are asked for.</summary>
    public const int DefaultCases = 2000;

    /// <summary>Runs <paramref name="cases"/> cases of <paramref name="seed"/>.</summary>
    public static IEnumerable<Figure> Run(int cases, ulong seed)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");

        // The sounds depend on sounds.json and weapons.json alone: with both intact, the shipped sounds stand in
        // for synthesising them again.
        var sounds = SoundCatalog.Load(new ResourceStore(root));
        using var fuzzer = new ContentFuzzer(root, (store, mutated) =>
        {
            if (mutated is not (SoundCatalog.ResourcePath or WeaponCatalog.ResourcePath))
            {
                store.Provide(SoundCatalog.ResourcePath, sounds);
            }

            GameContent.LoadAll(store);

            // The sounds are synthesised in the background after their checks: what passed them must synthesise too.
            SoundCatalog.Load(store).WaitUntilReady();
        });
        var kept = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"hunker-fuzz-failures-{seed}"));
        var clock = Stopwatch.StartNew();
        var report = fuzzer.Run(seed, 0, cases, kept);
        clock.Stop();
        yield return new Figure("fuzz", "content", clock.Elapsed.TotalMicroseconds / Math.Max(1, cases), "us/case")
        {
            Counts =
            [
                new("cases", report.Cases),
                new("files", fuzzer.Files.Count),
                new("loaded", report.Loaded),
                new("refused", report.Refused),
                new("failures", report.Failures.Count),
            ],
        };

        foreach (var failure in report.Failures)
        {
            Console.Error.WriteLine("hunker-bench: " + failure);
        }

        if (report.Failures.Count > 0)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{report.Failures.Count} of {report.Cases} damaged inputs ended in something other than a content error; the inputs are in {kept}"));
        }
    }
}
