using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hunker.Bench;

/// <summary>
/// Processor time of the calling thread, in microseconds: on a machine shared with other work a frame's cost is
/// the time the thread spent computing it, not the time it waited for a core. On Linux and macOS it is the
/// thread's own CPU clock; elsewhere (or if that clock cannot be read) the wall clock stands in.
/// </summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTimeLinux = 3;
    private const int ClockThreadCpuTimeMac = 16;

    /// <summary>The thread's processor time so far (microseconds; only differences mean anything).</summary>
    public static double Microseconds
    {
        get
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                var clock = OperatingSystem.IsLinux() ? ClockThreadCpuTimeLinux : ClockThreadCpuTimeMac;
                if (ClockGetTime(clock, out var spec) == 0)
                {
                    return (spec.Seconds * 1e6) + (spec.Nanoseconds / 1e3);
                }
            }

            return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec spec);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
