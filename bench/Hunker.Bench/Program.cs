namespace Hunker.Bench;

/// <summary>
/// The benchmarks: <c>dotnet run -c Release --project bench/Hunker.Bench -- NAME</c> prints one JSON line
/// per figure (see <see cref="Figure"/>). NAME is sim, alloc, render, startup, soak, fuzz (which takes how many
/// cases to run and a seed) or difficulty (which takes the folder for its plot and how many seeds to play,
/// see <see cref="DifficultyBench"/>); render and startup need
/// a display (run them under <c>xvfb-run -a</c> without one).
/// </summary>
public static class Program
{
    private const string Usage = "usage: Hunker.Bench sim|alloc|render|startup|soak|fuzz [CASES] [SEED] | difficulty FOLDER [SEEDS] [--levels A-B]";

    /// <summary>Runs the benchmark named by the first argument; exit code 0, 1 on an error, 2 on a bad argument.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 2 && args[0] == StartupBench.ChildCommand)
        {
            return Guard(() => StartupBench.Child(args[1]));
        }

        if (args.Length == 6 && args[0] == DifficultyBench.ChildCommand)
        {
            return Guard(() => DifficultyBench.Child(args[1], args[2], args[3], args[4], args[5]));
        }

        if (args.Length >= 2 && args[0] == "difficulty")
        {
            if (!DifficultyArguments(args, out var seeds, out var first, out var last))
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            return Guard(() =>
            {
                foreach (var line in DifficultyBench.Run(args[1], seeds, first, last))
                {
                    Console.Out.WriteLine(line);
                }

                return 0;
            });
        }

        Func<IEnumerable<Figure>>? bench = args.Length == 0 ? null : args[0] switch
        {
            "sim" when args.Length == 1 => HeadlessBenches.Sim,
            "alloc" when args.Length == 1 => HeadlessBenches.Alloc,
            "render" when args.Length == 1 => RenderBench.Run,
            "startup" when args.Length == 1 => StartupBench.Run,
            "soak" when args.Length == 1 => SoakBench.Run,
            "fuzz" => FuzzArguments(args),
            _ => null,
        };
        if (bench is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

#if DEBUG
        Console.Error.WriteLine("hunker-bench: a Debug build; run with -c Release for figures worth comparing");
#endif
        return Guard(() =>
        {
            foreach (var figure in bench())
            {
                Console.Out.WriteLine(figure.ToJson());
            }

            return 0;
        });
    }

    // fuzz takes how many cases to run (default FuzzBench.DefaultCases) and a seed (default 1).
    private static Func<IEnumerable<Figure>>? FuzzArguments(string[] args)
    {
        var cases = FuzzBench.DefaultCases;
        var seed = 1UL;
        if (args.Length > 3
            || (args.Length > 1 && !int.TryParse(args[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out cases))
            || (args.Length > 2 && !ulong.TryParse(args[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out seed)))
        {
            return null;
        }

        return () => FuzzBench.Run(cases, seed);
    }

    // difficulty takes the folder, then how many seeds (default DifficultyBench.DefaultSeeds) and "--levels A-B"
    // (default every level), in either order.
    private static bool DifficultyArguments(string[] args, out int seeds, out int first, out int last)
    {
        seeds = DifficultyBench.DefaultSeeds;
        first = 1;
        last = int.MaxValue;
        var seedsGiven = false;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        const System.Globalization.NumberStyles digits = System.Globalization.NumberStyles.None;
        for (var i = 2; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length)
            {
                var range = args[++i].Split('-');
                if (range.Length is < 1 or > 2 || !int.TryParse(range[0], digits, invariant, out first)
                    || !int.TryParse(range[^1], digits, invariant, out last) || first < 1 || last < first)
                {
                    return false;
                }
            }
            else if (!seedsGiven && int.TryParse(args[i], digits, invariant, out seeds) && seeds >= 1)
            {
                seedsGiven = true;
            }
            else
            {
                return false;
            }
        }

        return true;
    }

    // One line on standard error for a failure, not a stack trace.
    private static int Guard(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("hunker-bench: " + e.Message);
            return 1;
        }
    }
}
