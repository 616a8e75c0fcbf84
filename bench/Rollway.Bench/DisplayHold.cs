using System.Runtime.InteropServices;

namespace Rollway.Bench;

/// <summary>
/// A connection to the X display held while a scenario opens one window after another: a virtual display started
/// without "-noreset" resets when its last client leaves, and the next window's connection could land in that reset
/// and be refused.
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private readonly nint library;
    private readonly nint display;

    private DisplayHold(nint library, nint display)
    {
        this.library = library;
        this.display = display;
    }

    /// <summary>The held connection, or null where there is no X library or display (the scenario goes on without).</summary>
    public static DisplayHold? Take()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            return null;
        }
        return new DisplayHold(x11, display);
    }

    public void Dispose()
    {
        if (NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
            _ = ((delegate* unmanaged<nint, int>)close)(display);
        NativeLibrary.Free(library);
    }
}
