using System.Runtime.InteropServices;

namespace Rollway.Desktop;

/// <summary>
/// The window as the X server has it at this moment, asked on the graphics context's own connection. The window
/// library learns of a resize only when it next reads its events, but a software renderer sizes its frame from the
/// server at a frame's first drawing call: on a display without a window manager, a window made 32767x32767 from
/// outside between the two took the program down about one run in three. The size is asked with the server held
/// (<see cref="Hold"/>), given back there when it is beyond the cap, and the first drawing call made before the server
/// is let go, so no resize can fall between the check and the renderer's own question.
/// </summary>
internal sealed unsafe class ServerDrawable
{
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private readonly nint display;
    private readonly nuint drawable;

    private ServerDrawable(nint display, nuint drawable)
    {
        this.display = display;
        this.drawable = drawable;
    }

    /// <summary>
    /// The drawable of the current graphics context, or null where it cannot be asked (not X11, no such entry points)
    /// or its answer is not to be believed (not the <paramref name="width"/> x <paramref name="height"/> the window
    /// library has for the window).
    /// </summary>
    public static ServerDrawable? Find(int width, int height)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!Native.Load()) return null;
        nint display = Native.CurrentDisplay();
        nuint drawable = Native.CurrentDrawable();
        if (display == 0 || drawable == 0) return null;
        var found = new ServerDrawable(display, drawable);
        return found.Size() is (int w, int h) && w == width && h == height ? found : null;
    }

    /// <summary>The drawable's size on the server now (a round trip), or null when the server does not answer for it.</summary>
    public (int Width, int Height)? Size()
    {
        uint width = 0, height = 0;
        nint previous = Native.BeginQuiet();
        Native.QueryDrawable(display, drawable, GlxWidth, &width);
        Native.QueryDrawable(display, drawable, GlxHeight, &height);
        bool clean = Native.EndQuiet(previous);
        return clean && width > 0 && height > 0 ? ((int)width, (int)height) : null;
    }

    /// <summary>
    /// Whether a window manager runs on the display: it stands between other clients and the window, and keeps the
    /// window to its maximum size, so the size need not be asked every frame.
    /// </summary>
    public bool Managed() => Native.WindowManagerRuns(display);

    /// <summary>
    /// Holds every other client's requests back (a resize from outside among them) until <see cref="Release"/>: what
    /// is asked and drawn in between sees one size. The graphics library asks on this same connection, which is not held.
    /// </summary>
    public void Hold() => Native.GrabServer(display);

    public void Release() => Native.UngrabServer(display);

    /// <summary>The few X11 and GLX entry points used, looked up by hand so a system without them only loses the check.</summary>
    private static class Native
    {
        private static bool loaded;
        private static bool available;
        private static delegate* unmanaged[Cdecl]<nint> currentDisplay;
        private static delegate* unmanaged[Cdecl]<nuint> currentDrawable;
        private static delegate* unmanaged[Cdecl]<nint, nuint, int, uint*, void> queryDrawable;
        private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint> setErrorHandler;
        private static delegate* unmanaged[Cdecl]<nint, int> grabServer;
        private static delegate* unmanaged[Cdecl]<nint, int> ungrabServer;
        private static delegate* unmanaged[Cdecl]<nint, int> flush;
        private static delegate* unmanaged[Cdecl]<nint, byte*, int, nuint> internAtom;
        private static delegate* unmanaged[Cdecl]<nint, nuint> defaultRootWindow;
        private static delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> getWindowProperty;
        private static delegate* unmanaged[Cdecl]<void*, int> free;
        private static int errors;

        public static bool Load()
        {
            if (loaded) return available;
            loaded = true;
            // Both are loaded already by the window library; these only take another reference.
            if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11) || !NativeLibrary.TryLoad("libGL.so.1", out nint gl)) return false;
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out nint cd)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out nint cw)
                || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out nint qd)
                || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out nint eh)
                || !NativeLibrary.TryGetExport(x11, "XGrabServer", out nint gs)
                || !NativeLibrary.TryGetExport(x11, "XUngrabServer", out nint us)
                || !NativeLibrary.TryGetExport(x11, "XFlush", out nint fl)
                || !NativeLibrary.TryGetExport(x11, "XInternAtom", out nint ia)
                || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out nint dr)
                || !NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out nint gp)
                || !NativeLibrary.TryGetExport(x11, "XFree", out nint xf))
            {
                return false;
            }
            currentDisplay = (delegate* unmanaged[Cdecl]<nint>)cd;
            currentDrawable = (delegate* unmanaged[Cdecl]<nuint>)cw;
            queryDrawable = (delegate* unmanaged[Cdecl]<nint, nuint, int, uint*, void>)qd;
            setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)eh;
            grabServer = (delegate* unmanaged[Cdecl]<nint, int>)gs;
            ungrabServer = (delegate* unmanaged[Cdecl]<nint, int>)us;
            flush = (delegate* unmanaged[Cdecl]<nint, int>)fl;
            internAtom = (delegate* unmanaged[Cdecl]<nint, byte*, int, nuint>)ia;
            defaultRootWindow = (delegate* unmanaged[Cdecl]<nint, nuint>)dr;
            getWindowProperty = (delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)gp;
            free = (delegate* unmanaged[Cdecl]<void*, int>)xf;
            available = true;
            return true;
        }

        public static nint CurrentDisplay() => currentDisplay();

        /// <summary>Whether a window manager announces itself on the display's root window (the standard check window).</summary>
        public static bool WindowManagerRuns(nint display)
        {
            nuint atom;
            fixed (byte* name = "_NET_SUPPORTING_WM_CHECK"u8)
                atom = internAtom(display, name, 1);
            // The name was never made on this server: no window manager that follows the standard ever ran on it.
            if (atom == 0) return false;
            nuint type, items, after;
            int format;
            byte* data = null;
            nint previous = BeginQuiet();
            int status = getWindowProperty(display, defaultRootWindow(display), atom, 0, 1, 0, 0, &type, &format, &items, &after, &data);
            bool clean = EndQuiet(previous);
            if (data != null) free(data);
            return status == 0 && clean && items > 0;
        }

        public static void GrabServer(nint display) => grabServer(display);

        public static void UngrabServer(nint display)
        {
            ungrabServer(display);
            flush(display);
        }

        public static nuint CurrentDrawable() => currentDrawable();

        public static void QueryDrawable(nint display, nuint drawable, int attribute, uint* value) =>
            queryDrawable(display, drawable, attribute, value);

        /// <summary>
        /// Puts in an error handler that counts instead of ending the process (the default one does); returns the
        /// handler to put back with <see cref="EndQuiet"/>. The query is a round trip, so its error arrives in between.
        /// </summary>
        public static nint BeginQuiet()
        {
            errors = 0;
            return setErrorHandler(&CountError);
        }

        /// <summary>Puts the earlier handler back; false when the server objected to a call in between.</summary>
        public static bool EndQuiet(nint previous)
        {
            setErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
            return errors == 0;
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        private static int CountError(nint display, nint error)
        {
            errors++;
            return 0;
        }
    }
}
