using System.ComponentModel;
using System.Diagnostics;

namespace Hunker.Engine.Platform;

/// <summary>Starts real processes directly (never through a shell), each argument passed separately.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    /// <inheritdoc />
    public bool Launch(string fileName, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(arguments);
        var startInfo = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        for (var i = 0; i < arguments.Count; i++)
        {
            startInfo.ArgumentList.Add(arguments[i]);
        }

        try
        {
            using var process = Process.Start(startInfo);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException
            or IOException or UnauthorizedAccessException)
        {
            // Typically the opener is not installed (no desktop environment).
            return false;
        }
    }
}
