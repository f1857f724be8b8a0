namespace Hunker.Bench;

/// <summary>
/// The benchmarks: <c>dotnet run -c Release --project bench/Hunker.Bench -- NAME</c> prints one JSON line
/// per figure (see <see cref="Figure"/>). NAME is sim, alloc, render or startup; render and startup need
/// a display (run them under <c>xvfb-run -a</c> without one). <c>sim CASE</c> runs one case of the sim bench
/// in the same process (<see cref="SimBench.CaseNames"/>).
/// </summary>
public static class Program
{
    private const string Usage = "usage: Hunker.Bench sim [CASE]|alloc|render|startup";

    /// <summary>Runs the benchmark named by the first argument; exit code 0, 1 on an error, 2 on a bad argument.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 2 && args[0] == StartupBench.ChildCommand)
        {
            return Guard(() => StartupBench.Child(args[1]));
        }

        if (args.Length == 2 && args[0] == SimBench.ChildCommand)
        {
            return Guard(() => SimBench.Child(args[1]));
        }

        // One sim case, in this process (for a profiler): `sim stress-1000`.
        if (args.Length == 2 && args[0] == "sim")
        {
            return Guard(() => Print(SimBench.RunCase(args[1])));
        }

        Func<IEnumerable<Figure>>? bench = args.Length != 1 ? null : args[0] switch
        {
            "sim" => SimBench.Run,
            "alloc" => HeadlessBenches.Alloc,
            "render" => RenderBench.Run,
            "startup" => StartupBench.Run,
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
        return Guard(() => Print(bench()));
    }

    private static int Print(IEnumerable<Figure> figures)
    {
        foreach (var figure in figures)
        {
            Console.Out.WriteLine(figure.ToJson());
        }

        return 0;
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
