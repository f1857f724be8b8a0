using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.Json;
using Hunker.Engine.Runtime;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Bench;

/// <summary>
/// Microseconds of processor time per headless frame of the gameplay scene in combat, stepped at 1/60 s as the
/// headless host steps it: level 1, the heaviest shipped level (the most enemies, then the most walls and props)
/// and stress levels of 10, 100, 1000 and 5000 enemies. Each case runs in a process of its own, so each starts
/// as a player's game starts, with nothing compiled yet, and gives two figures:
/// <list type="bullet">
/// <item>the first minute: the mean over the 3600 frames after the one that loads the level (the run to cover,
/// the enemies reaching theirs, and the code the runtime has not yet optimised);</item>
/// <item>steady (<c>"steady": true</c>): the median of 7 blocks of frames once every enemy has reached a cover
/// point (they go on changing cover in the fight) and the runtime's tiered compilation has settled, which the bench decides by the count of methods the JIT
/// has compiled: it runs blocks of at least 60 frames and a quarter of a second each until that count has not
/// changed for three blocks in a row (at most two minutes; a case that hits that limit is reported with
/// <c>"steady": false</c>). A stress figure's baseline is the steady figure of the case with a tenth of its
/// enemies (a fifth for 5000), so its ratio says how the cost grows.</item>
/// </list>
/// </summary>
/// <remarks>
/// The fight is kept going: the player holds the fire control from the moment he reaches cover and every gun
/// deals no damage, so that everyone keeps standing, running, aiming and shooting, bullets keep flying and
/// hitting, and nobody dies.
/// </remarks>
public static class SimBench
{
    /// <summary>The argument that makes this program the child that measures one case.</summary>
    public const string ChildCommand = "sim-child";

    private const float Step = 1f / 60f;
    private const int FirstMinuteFrames = 3600;
    private const int Blocks = 7;

    // Until every enemy has reached a cover point once (or this much game time has passed) the level is still
    // starting; the steady figures are taken in the fight that follows, in which enemies keep changing cover.
    private const float LongestArrival = 180f;

    // Tiering has settled when no method has been compiled for this many blocks in a row.
    private const int QuietBlocks = 3;
    private const int SettleBlockFrames = 60;
    private static readonly TimeSpan SettleBlockTime = TimeSpan.FromSeconds(0.25);
    private static readonly TimeSpan LongestSettle = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(20);

    // The stress levels, by number of enemies; each is measured against the one before it.
    private static readonly int[] StressCases = [10, 100, 1000, 5000];

    /// <summary>The names of the cases, in the order they run.</summary>
    public static IReadOnlyList<string> CaseNames
    {
        get
        {
            var names = new List<string> { "level-1", HeaviestName() };
            names.AddRange(StressCases.Select(n => "stress-" + n.ToString(CultureInfo.InvariantCulture)));
            return names;
        }
    }

    /// <summary>Runs every case in a child process of its own and returns their figures.</summary>
    /// <exception cref="InvalidOperationException">A child failed.</exception>
    public static IEnumerable<Figure> Run()
    {
        var steady = new Dictionary<int, double>();
        foreach (var name in CaseNames)
        {
            foreach (var figure in RunChild(name))
            {
                if (figure.Steady == true && StressEnemies(name) is { } enemies)
                {
                    steady[enemies] = figure.Value;
                    var index = Array.IndexOf(StressCases, enemies);
                    if (index > 0 && steady.TryGetValue(StressCases[index - 1], out var baseline))
                    {
                        yield return figure with { Baseline = baseline };
                        continue;
                    }
                }

                yield return figure;
            }
        }
    }

    /// <summary>Measures the case <paramref name="name"/> in this process: its first minute, then its steady figure.</summary>
    /// <exception cref="InvalidOperationException">The name is not a case, or the fire control cannot be held.</exception>
    public static IEnumerable<Figure> RunCase(string name)
    {
        using var session = StressEnemies(name) is { } enemies
            ? GameSession.StartStress(enemies)
            : GameSession.StartLevel(LevelNumber(name));
        var runtime = session.Runtime;

        // The frame that loads the scene, then the first minute: the fire control is held as soon as the
        // player can fire.
        runtime.Step(Step);
        DisarmEveryGun(runtime);
        var start = ThreadClock.Microseconds;
        var held = false;
        for (var i = 0; i < FirstMinuteFrames; i++)
        {
            runtime.Step(Step);
            if (!held && PlayerShoot.Instance!.acceptInput)
            {
                held = runtime.UI.Hold(GameScenes.FireButtonName) ? true : throw new InvalidOperationException("the fire control cannot be held");
            }
        }

        var firstMinute = (ThreadClock.Microseconds - start) / FirstMinuteFrames;
        var roster = EnemyManager.Instance!.enemies;
        yield return new Figure("sim", name, firstMinute, "us/frame")
        {
            Counts = [new("enemies", roster.Count), new("frames", FirstMinuteFrames)],
            Steady = false,
        };

        var arrived = new HashSet<Enemy>(ReferenceEqualityComparer.Instance);
        for (var t = 0f; t < LongestArrival && !AllArrived(roster, arrived); t += Step)
        {
            runtime.Step(Step);
        }

        var arrivedShare = roster.Count == 0 ? 1.0 : Math.Round(arrived.Count / (double)roster.Count, 3);

        var settled = SettleTiering(runtime, out var settleFrames);
        var framesPerBlock = Math.Max(60, settleFrames);
        var perFrame = new List<double>(Blocks);
        var running = 0.0;
        for (var block = 0; block < Blocks; block++)
        {
            start = ThreadClock.Microseconds;
            for (var i = 0; i < framesPerBlock; i++)
            {
                runtime.Step(Step);
            }

            perFrame.Add((ThreadClock.Microseconds - start) / framesPerBlock);
            running += RunningShare(roster) / Blocks;
        }

        yield return new Figure("sim", name, Stats.Median(perFrame), "us/frame")
        {
            // How much of the roster is on its way between cover points (sampled after each block, outside the
            // timing): running costs several times standing, so a field where this grows does more work per enemy.
            Counts = [new("enemies", roster.Count), new("arrived", arrivedShare), new("running", Math.Round(running, 3)), new("frames", Blocks * framesPerBlock)],
            Steady = settled,
        };
    }

    /// <summary>The child: measures one case and prints its figures.</summary>
    public static int Child(string name)
    {
        foreach (var figure in RunCase(name))
        {
            Console.Out.WriteLine(figure.ToJson());
        }

        return 0;
    }

    private static IEnumerable<Figure> RunChild(string name)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        // Run as `dotnet Hunker.Bench.dll`, the child needs the assembly named; run through its own launcher, not.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
        {
            info.ArgumentList.Add(typeof(SimBench).Assembly.Location);
        }

        info.ArgumentList.Add(ChildCommand);
        info.ArgumentList.Add(name);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("cannot start the child process");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(ChildTimeout))
        {
            child.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the {name} case did not finish within {ChildTimeout.TotalMinutes} minutes");
        }

        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"the {name} case failed (exit code {child.ExitCode}): {errors.Result.Trim()}");
        }

        Console.Error.Write(errors.Result);
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Parse).ToList();
    }

    // Blocks of frames until the JIT has compiled nothing for a few blocks in a row; false when that did not
    // happen within the time allowed. The frames of the last block are a measure of a block's length.
    private static bool SettleTiering(GameRuntime runtime, out int blockFrames)
    {
        var total = Stopwatch.StartNew();
        var quiet = 0;
        blockFrames = SettleBlockFrames;
        var compiled = JitInfo.GetCompiledMethodCount();
        while (quiet < QuietBlocks)
        {
            if (total.Elapsed > LongestSettle)
            {
                Console.Error.WriteLine($"hunker-bench: tiered compilation had not settled after {LongestSettle.TotalSeconds} s");
                return false;
            }

            var block = Stopwatch.StartNew();
            var frames = 0;
            while (frames < SettleBlockFrames || block.Elapsed < SettleBlockTime)
            {
                runtime.Step(Step);
                frames++;
            }

            blockFrames = frames;
            var now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }

        return true;
    }

    private static void DisarmEveryGun(GameRuntime runtime)
    {
        foreach (var weapon in WeaponCatalog.Load(runtime.Resources))
        {
            weapon.damage = 0f;
        }
    }

    // The share of the roster running to a cover point at this moment.
    private static double RunningShare(List<Enemy> roster)
    {
        var running = 0;
        foreach (var enemy in roster)
        {
            running += enemy.CurrentState == EnemyStates.MovingToCover ? 1 : 0;
        }

        return roster.Count == 0 ? 0 : running / (double)roster.Count;
    }

    // True once every enemy of the roster has been seen at a cover point (in any state but the start and the
    // run to cover) at least once.
    private static bool AllArrived(List<Enemy> roster, HashSet<Enemy> arrived)
    {
        foreach (var enemy in roster)
        {
            if (enemy.CurrentState is not EnemyStates.StartState and not EnemyStates.MovingToCover)
            {
                arrived.Add(enemy);
            }
        }

        return arrived.Count >= roster.Count;
    }

    private static int? StressEnemies(string name) =>
        name.StartsWith("stress-", StringComparison.Ordinal) && int.TryParse(name.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static int LevelNumber(string name) =>
        name.StartsWith("level-", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new InvalidOperationException($"unknown sim case '{name}' (level-N or stress-N)");

    // The shipped level with the most enemies, then the most walls and props: the most a frame has to do.
    private static string HeaviestName()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        var levels = GameContent.Load(runtime.Resources).Levels;
        var heaviest = 0;
        for (var i = 1; i < levels.Count; i++)
        {
            if (Weight(levels[i]).CompareTo(Weight(levels[heaviest])) > 0)
            {
                heaviest = i;
            }
        }

        return "level-" + (heaviest + 1).ToString(CultureInfo.InvariantCulture);

        static (int Covers, int Objects) Weight(LevelDefinition level) => (level.Covers.Count, level.Walls.Count + level.Props.Count);
    }

    private static Figure Parse(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        var counts = new List<KeyValuePair<string, double>>();
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not ("bench" or "case" or "value" or "unit" or "steady" or "baseline" or "ratio"))
            {
                counts.Add(new(property.Name, property.Value.GetDouble()));
            }
        }

        return new Figure(root.GetProperty("bench").GetString()!, root.GetProperty("case").GetString()!, root.GetProperty("value").GetDouble(), root.GetProperty("unit").GetString()!)
        {
            Counts = counts,
            Steady = root.TryGetProperty("steady", out var steady) ? steady.GetBoolean() : null,
        };
    }
}
