using Hunker.Hosting;

namespace Hunker;

/// <summary>The program's entry point.</summary>
public static class Program
{
    /// <summary>Runs the game with the command line; returns 0, 1 (error) or 2 (bad argument).</summary>
    public static int Main(string[] args) => GameApp.Run(args, Console.Out, Console.Error);
}
