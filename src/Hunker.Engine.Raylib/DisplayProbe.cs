using System.Runtime.InteropServices;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Checks, before raylib is asked for a window, that one can be opened. raylib does not survive a failed
/// window start (it goes on to use the missing window and the process crashes), so on Linux, where its
/// window layer talks to an X server, the host first opens and closes a connection to that server itself.
/// </summary>
internal static unsafe class DisplayProbe
{
    private static nint _heldDisplay;
    private static nint _close;
    private static nint _library;

    /// <summary>Whether a window can be opened; otherwise <paramref name="problem"/> says why in one line.</summary>
    public static bool CanOpenWindow(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = WindowHost.NoDisplayProblem;
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                problem = "the X11 client library (libX11.so.6) lacks XOpenDisplay";
                return false;
            }

            // A null name means the display named by DISPLAY.
            var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (display == 0)
            {
                problem = "no display: cannot connect to DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + " (set DISPLAY or run under xvfb-run)";
                return false;
            }

            // The connection stays open until the window exists: a server that resets when its last client
            // leaves (a plain Xvfb) would otherwise go away between this check and the window's own connection.
            _heldDisplay = display;
            _close = close;
            _library = x11;
            x11 = 0;
            return true;
        }
        finally
        {
            if (x11 != 0)
            {
                NativeLibrary.Free(x11);
            }
        }
    }

    /// <summary>Closes the connection the check kept open; call once the window is open (or failed).</summary>
    public static void ReleaseHeld()
    {
        if (_heldDisplay != 0)
        {
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_heldDisplay);
            _heldDisplay = 0;
        }

        if (_library != 0)
        {
            NativeLibrary.Free(_library);
            _library = 0;
        }
    }
}
