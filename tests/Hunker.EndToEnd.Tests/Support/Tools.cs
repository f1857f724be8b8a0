namespace Hunker.EndToEnd.Tests.Support;

/// <summary>Finds the system programs the tests drive (Xvfb, xdotool, pulseaudio…) on the search path.</summary>
public static class Tools
{
    /// <summary>The full path of <paramref name="program"/> on PATH, or null when it is not installed.</summary>
    public static string? Find(string program)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// The programs of <paramref name="programs"/> that are not installed, as one sentence for a skip
    /// reason, or null when every one of them is.
    /// </summary>
    public static string? Missing(params string[] programs)
    {
        var missing = programs.Where(p => Find(p) is null).ToArray();
        return missing.Length == 0 ? null : $"not installed: {string.Join(", ", missing)}";
    }
}
