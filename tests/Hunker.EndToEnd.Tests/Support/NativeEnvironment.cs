using System.Runtime.InteropServices;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// The process's native environment, which native libraries read with getenv. .NET keeps its own copy of
/// the environment on Unix, so <see cref="Environment.SetEnvironmentVariable(string, string)"/> is not seen
/// by them; this sets the C library's. Linux only.
/// </summary>
public static partial class NativeEnvironment
{
    /// <summary>
    /// Sets <paramref name="name"/> to <paramref name="value"/> in both environments until the returned
    /// scope is disposed, which puts back what was there before.
    /// </summary>
    public static IDisposable Override(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        var previous = Environment.GetEnvironmentVariable(name);
        Set(name, value);
        return new Restore(name, previous);
    }

    /// <summary>Sends signal <paramref name="signal"/> to process <paramref name="processId"/>; false when it could not.</summary>
    public static bool Signal(int processId, int signal) => Kill(processId, signal) == 0;

    private static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        var result = value is null ? UnsetEnv(name) : SetEnv(name, value, 1);
        if (result != 0)
        {
            throw new InvalidOperationException($"cannot set {name} in the native environment (error {Marshal.GetLastPInvokeError()})");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int processId, int signal);

    private sealed class Restore(string name, string? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                Set(name, previous);
            }
        }
    }
}
