using System.Runtime.InteropServices;

namespace BurgerCounter.Desktop;

/// <summary>
/// The X display the window opens on. The window library does not survive a display it cannot use: on one without
/// OpenGL (no GLX, or no colour format GLX can draw to, such as an 8-bit screen) it goes on with a window that was
/// never made and the process dies with a segmentation fault; a display that goes away ends it with two lines of
/// Xlib's own. So the display is asked first whether it can give an OpenGL context, and a lost connection is
/// reported in one line.
/// </summary>
internal static unsafe class X11Display
{
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011,
        GlxRgbaBit = 1, GlxRgbaType = 0x8014, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;

    private static int xErrors;
    private static bool watching;
    private static IntPtr held;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> closeHeld;

    /// <summary>Why no OpenGL window can be opened on DISPLAY, in one line; null when it can (or where the check
    /// cannot be made: without the libraries the window library will say so itself).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!(NativeLibrary.TryLoad("libGL.so.1", out var gl) || NativeLibrary.TryLoad("libGLX.so.0", out gl)))
            return "cannot open a window: no OpenGL library (libGL.so.1) is installed (on Debian: apt-get install libgl1-mesa-dri libglx-mesa0)";
        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var xfree = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(gl, "glXCreateNewContext", out var createContext)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext))
            return null;

        var display = open(IntPtr.Zero);
        if (display == IntPtr.Zero) return $"cannot open a window: the display {name} refused the connection (is it yours, with its authority file in XAUTHORITY?)";
        // X errors while asking (a context the server refuses) are counted here, not fatal.
        var previous = setErrorHandler(&CountError);
        try
        {
            int errorBase, eventBase;
            if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryExtension)(display, &errorBase, &eventBase) == 0)
                return $"cannot open a window: the display {name} has no OpenGL (its X server lacks the GLX extension)";
            int* attributes = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxRedSize, 1, GlxGreenSize, 1, GlxBlueSize, 1, 0 };
            int count = 0;
            var configs = ((delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(display, defaultScreen(display), attributes, &count);
            if (configs == null || count == 0)
                return $"cannot open a window: the display {name} offers no colour format OpenGL can draw a window in (a screen of 24-bit colour is needed)";
            xErrors = 0;
            var context = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createContext)(display, configs[0], GlxRgbaType, IntPtr.Zero, 1);
            sync(display, 0);
            xfree((IntPtr)configs);
            if (context == IntPtr.Zero || xErrors > 0)
            {
                if (context != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyContext)(display, context);
                return $"cannot open a window: the display {name} would not give an OpenGL context";
            }
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyContext)(display, context);
            sync(display, 0);
            return null;
        }
        finally
        {
            setErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
            // Kept open until the window is up (Release): an X server whose last client leaves resets itself, and a
            // window opened while it does meets a server that drops it.
            held = display;
            closeHeld = close;
        }
    }

    /// <summary>Closes the connection the check kept open; called once the window has its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        closeHeld(held);
        held = IntPtr.Zero;
    }

    /// <summary>From now on a connection to the display that breaks (the X server stopped, the session ended) ends
    /// the program with one line and exit code 1, instead of Xlib's own lines or a crash in whatever drew next.</summary>
    public static void ReportLostConnection()
    {
        if (watching || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        watching = true;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)set)(&ConnectionLost);
    }

    private static delegate* unmanaged[Cdecl]<IntPtr> currentDisplay;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> connectionNumber;
    private static delegate* unmanaged[Cdecl]<PollFd*, ulong, int, int> poll;

    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    /// <summary>Once a frame, before drawing: a server that has hung up since the last frame is reported (as a lost
    /// connection) before the OpenGL library meets the dead connection, which it does not survive.</summary>
    public static void CheckConnection()
    {
        if (!watching) return;
        if (poll == null)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libc.so.6", out var libc)
                || !(NativeLibrary.TryLoad("libGL.so.1", out var gl) || NativeLibrary.TryLoad("libGLX.so.0", out gl))
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var current))
            {
                watching = false;
                return;
            }
            currentDisplay = (delegate* unmanaged[Cdecl]<IntPtr>)current;
            connectionNumber = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XConnectionNumber");
            poll = (delegate* unmanaged[Cdecl]<PollFd*, ulong, int, int>)NativeLibrary.GetExport(libc, "poll");
        }
        var display = currentDisplay();
        if (display == IntPtr.Zero) return;
        const short hangUp = 0x10, error = 0x08, peerClosed = 0x2000;
        var fd = new PollFd { Fd = connectionNumber(display), Events = peerClosed };
        if (poll(&fd, 1, 0) > 0 && (fd.Revents & (hangUp | error | peerClosed)) != 0) Lost();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int CountError(IntPtr display, IntPtr error)
    {
        xErrors++;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int ConnectionLost(IntPtr display)
    {
        Lost();
        return 0;
    }

    private static void Lost()
    {
        // Xlib ends the process once this returns, and nothing may talk to the display again: one line, then out
        // without the exit handlers (they would draw or free on the lost connection).
        Console.Error.WriteLine($"BurgerCounter: the display {Environment.GetEnvironmentVariable("DISPLAY")} went away (its X server stopped or the session ended); the game has quit");
        if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "_exit", out var exit))
            ((delegate* unmanaged[Cdecl]<int, void>)exit)(1);
    }
}
