using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Reads the OpenGL renderer's name, so the window can have the multisampling that suits it: a software rasteriser
/// pays for every sample of every pixel on the processor, so it is better off without. <see cref="ReadCurrent"/>
/// asks the GL context current on the calling thread (the window host's own, opened hidden); <see cref="Read()"/>
/// asks before any window exists: on Linux it makes a throwaway GL context of its own on its own X connection (a
/// 1×1 window that is never shown), asks for the renderer string and destroys it all again. Anything missing (no
/// libGL, no GLX, another platform) gives null: the renderer is not known.
/// </summary>
public static unsafe class GlRendererProbe
{
    private const int GlRenderer = 0x1F01;
    private const int GlxRgba = 4;
    private const int GlxDoubleBuffer = 5;
    private const int CwBorderPixel = 1 << 3;
    private const int CwColormap = 1 << 13;
    private const int InputOutput = 1;

    // Offsets into Xlib's structures on 64-bit platforms.
    private const int VisualInfoDepthOffset = 20;
    private const int SetWindowAttributesSize = 112;
    private const int SetWindowAttributesColormapOffset = 96;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>Whether <paramref name="renderer"/> names a software rasteriser (llvmpipe, softpipe, swrast).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The GL renderer string of the display named by DISPLAY, or null when it cannot be read.</summary>
    public static string? Read()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        try
        {
            // libGL stays loaded: the window loads it again, and a GL driver may keep threads of its own in it.
            return NativeLibrary.TryLoad("libGL.so.1", out var gl) ? Read(x11, gl) : null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>The renderer string of the GL context current on this thread, or null when it cannot be read.</summary>
    public static string? ReadCurrent()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl))
        {
            return null;
        }

        // The library stays loaded: the window's context was made through it.
        if (!TryExport(gl, "glGetString", out var getString))
        {
            return null;
        }

        return RendererName(getString);
    }

    private static string? Read(nint x11, nint gl)
    {
        if (!TryExport(x11, "XOpenDisplay", out var openDisplay) || !TryExport(x11, "XCloseDisplay", out var closeDisplay)
            || !TryExport(x11, "XDefaultScreen", out var defaultScreen) || !TryExport(x11, "XRootWindow", out var rootWindow)
            || !TryExport(x11, "XCreateColormap", out var createColormap) || !TryExport(x11, "XFreeColormap", out var freeColormap)
            || !TryExport(x11, "XCreateWindow", out var createWindow) || !TryExport(x11, "XDestroyWindow", out var destroyWindow)
            || !TryExport(x11, "XFree", out var free) || !TryExport(x11, "XSetErrorHandler", out var setErrorHandler)
            || !TryExport(gl, "glXChooseVisual", out var chooseVisual) || !TryExport(gl, "glXCreateContext", out var createContext)
            || !TryExport(gl, "glXMakeCurrent", out var makeCurrent) || !TryExport(gl, "glXDestroyContext", out var destroyContext)
            || !TryExport(gl, "glGetString", out var getString))
        {
            return null;
        }

        var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)openDisplay)(null);
        if (display == 0)
        {
            return null;
        }

        // Xlib's default handler ends the process on a protocol error; during the probe an error only means no answer.
        var previousHandler = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setErrorHandler)(&IgnoreError);
        nint visual = 0, context = 0, colormap = 0, window = 0;
        try
        {
            var screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
            var attributes = stackalloc int[] { GlxRgba, GlxDoubleBuffer, 0 };
            visual = ((delegate* unmanaged[Cdecl]<nint, int, int*, nint>)chooseVisual)(display, screen, attributes);
            if (visual == 0)
            {
                return null;
            }

            context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, nint>)createContext)(display, visual, 0, 1);
            if (context == 0)
            {
                return null;
            }

            var root = ((delegate* unmanaged[Cdecl]<nint, int, nint>)rootWindow)(display, screen);
            var visualPointer = *(nint*)visual;
            var depth = *(int*)((byte*)visual + VisualInfoDepthOffset);
            colormap = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, nint>)createColormap)(display, root, visualPointer, 0);
            var windowAttributes = stackalloc byte[SetWindowAttributesSize];
            new Span<byte>(windowAttributes, SetWindowAttributesSize).Clear();
            *(nint*)(windowAttributes + SetWindowAttributesColormapOffset) = colormap;
            window = ((delegate* unmanaged[Cdecl]<nint, nint, int, int, uint, uint, uint, int, uint, nint, nuint, byte*, nint>)createWindow)(
                display, root, 0, 0, 1, 1, 0, depth, InputOutput, visualPointer, CwBorderPixel | CwColormap, windowAttributes);
            if (window == 0 || ((delegate* unmanaged[Cdecl]<nint, nint, nint, int>)makeCurrent)(display, window, context) == 0)
            {
                return null;
            }

            var renderer = RendererName(getString);
            _ = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int>)makeCurrent)(display, 0, 0);
            return renderer;
        }
        finally
        {
            if (context != 0)
            {
                ((delegate* unmanaged[Cdecl]<nint, nint, void>)destroyContext)(display, context);
            }

            if (window != 0)
            {
                _ = ((delegate* unmanaged[Cdecl]<nint, nint, int>)destroyWindow)(display, window);
            }

            if (colormap != 0)
            {
                _ = ((delegate* unmanaged[Cdecl]<nint, nint, int>)freeColormap)(display, colormap);
            }

            if (visual != 0)
            {
                _ = ((delegate* unmanaged[Cdecl]<nint, int>)free)(visual);
            }

            _ = ((delegate* unmanaged[Cdecl]<nint, int>)closeDisplay)(display);
            _ = ((delegate* unmanaged[Cdecl]<nint, nint>)setErrorHandler)(previousHandler);
        }
    }

    // The renderer string of the current context, through glGetString at getString.
    private static string? RendererName(nint getString)
    {
        var name = ((delegate* unmanaged[Cdecl]<int, byte*>)getString)(GlRenderer);
        return name is null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    private static bool TryExport(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;
}
