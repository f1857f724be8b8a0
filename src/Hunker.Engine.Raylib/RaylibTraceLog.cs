using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Hunker.Engine.Diagnostics;
using Raylib_cs;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Routes raylib's warnings and errors into the debug log. raylib hands its messages to one process-wide
/// native callback as a printf format and its arguments, so the callback is static, the log it writes to is
/// held in a static field while a window host is open, and the message is formatted with the C library's
/// vsnprintf. Where that function cannot be found the format text is logged as it is.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    // A driver that repeats one warning every frame must not fill the log.
    private const int MaxMessages = 200;

    private static readonly object Gate = new();
    private static DebugLog? s_log;
    private static int s_count;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> s_vsnprintf;
    private static bool s_looked;

    /// <summary>Sends raylib's warnings and errors to <paramref name="log"/> from now on.</summary>
    public static void Attach(DebugLog log)
    {
        lock (Gate)
        {
            s_log = log;
            s_count = 0;
            if (!s_looked)
            {
                s_looked = true;
                s_vsnprintf = FindVsnprintf();
            }
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Stops routing; raylib's later messages (at close) are dropped.</summary>
    public static void Detach()
    {
        lock (Gate)
        {
            s_log = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            DebugLog? log;
            bool last;
            lock (Gate)
            {
                log = s_log;
                if (log is null || s_count > MaxMessages)
                {
                    return;
                }

                s_count++;
                last = s_count > MaxMessages;
            }

            if (last)
            {
                log.Warning("raylib: further messages are not logged.");
                return;
            }

            var text = Format(format, args);
            if (level >= (int)TraceLogLevel.Error)
            {
                log.Error("raylib: " + text);
            }
            else if (text.StartsWith("AUDIO:", StringComparison.Ordinal))
            {
                // The audio device reports a missing device itself, in one warning; raylib's words are detail.
                log.Info("raylib: " + text);
            }
            else
            {
                log.Warning("raylib: " + text);
            }
        }
#pragma warning disable CA1031 // An exception must not unwind into native code.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null)
        {
            return "";
        }

        if (s_vsnprintf is not null)
        {
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var length = s_vsnprintf(buffer, size, format, args);
            if (length >= 0)
            {
                return Encoding.UTF8.GetString(buffer, Math.Min(length, size - 1));
            }
        }

        return new string(format);
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib", "/usr/lib/libSystem.B.dylib"]
            : ["libc.so.6", "libc.so", "libc"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var handle))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(handle, "vsnprintf", out var export) || NativeLibrary.TryGetExport(handle, "_vsnprintf", out export))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)export;
            }
        }

        return null;
    }
}
