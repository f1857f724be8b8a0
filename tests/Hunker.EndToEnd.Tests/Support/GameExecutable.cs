using System.Reflection;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// The built game, run as `dotnet Hunker.dll …`. The test project references the game's project, so the
/// build copies Hunker.dll, its runtimeconfig and deps files and its content beside the tests; when they
/// are not all there (a build that skipped the copy) the game's own output folder in the repository is
/// used, for the configuration the tests were built in.
/// </summary>
public static class GameExecutable
{
    private const string AssemblyFile = "Hunker.dll";

    private static readonly Lazy<string> Located = new(Locate);

    /// <summary>The full path of Hunker.dll.</summary>
    public static string DllPath => Located.Value;

    /// <summary>The dotnet host that runs the tests, which also runs the game.</summary>
    public static string DotnetHost
    {
        get
        {
            var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            {
                return fromSdk;
            }

            var self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            {
                return self;
            }

            return Tools.Find(OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet") ?? "dotnet";
        }
    }

    /// <summary>The command that runs the game with <paramref name="arguments"/> in <paramref name="workingDirectory"/>.</summary>
    public static Command Command(string workingDirectory, params string[] arguments) =>
        new(DotnetHost, [DllPath, .. arguments]) { WorkingDirectory = workingDirectory };

    private static string Locate()
    {
        var beside = AppContext.BaseDirectory;
        if (IsRunnable(beside))
        {
            return Path.Combine(beside, AssemblyFile);
        }

        var configuration = typeof(GameExecutable).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var root = FindRepositoryRoot(beside);
        var built = root is null ? null : Path.Combine(root, "src", "Hunker", "bin", configuration, "net10.0");
        if (built is not null && IsRunnable(built))
        {
            return Path.Combine(built, AssemblyFile);
        }

        throw new InvalidOperationException(
            $"The built game was not found: looked in {beside} and {built ?? "(no repository root above it)"} for "
            + $"{AssemblyFile} with its runtimeconfig, deps and content. Build the solution first.");
    }

    private static bool IsRunnable(string folder) =>
        File.Exists(Path.Combine(folder, AssemblyFile))
        && File.Exists(Path.Combine(folder, "Hunker.runtimeconfig.json"))
        && File.Exists(Path.Combine(folder, "Hunker.deps.json"))
        && Directory.Exists(Path.Combine(folder, "content"));

    private static string? FindRepositoryRoot(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Hunker.slnx")))
            {
                return folder.FullName;
            }
        }

        return null;
    }
}
