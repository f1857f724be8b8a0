namespace Hunker.Bench;

/// <summary>
/// The benchmarks: <c>dotnet run -c Release --project bench/Hunker.Bench -- NAME</c> prints one JSON line
/// per figure (see <see cref="Figure"/>). NAME is sim, alloc, render, startup or soak; render and startup need
/// a display (run them under <c>xvfb-run -a</c> without one).
/// </summary>
public static class Program
{
    private const string Usage = "usage: Hunker.Bench sim|alloc|render|startup|soak";

    /// <summary>Runs the benchmark named by the first argument; exit code 0, 1 on an error, 2 on a bad argument.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 2 && args[0] == StartupBench.ChildCommand)
        {
            return Guard(() => StartupBench.Child(args[1]));
        }

        Func<IEnumerable<Figure>>? bench = args.Length != 1 ? null : args[0] switch
        {
            "sim" => HeadlessBenches.Sim,
            "alloc" => HeadlessBenches.Alloc,
            "render" => RenderBench.Run,
            "startup" => StartupBench.Run,
            "soak" => SoakBench.Run,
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
