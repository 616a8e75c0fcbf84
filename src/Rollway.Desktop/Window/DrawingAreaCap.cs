using System.Runtime.InteropServices;

namespace Rollway.Desktop;

/// <summary>
/// The largest drawing area the program lets the window have: the largest texture the graphics driver reports, and
/// never more than <see cref="Ceiling"/> a side. It is the window's maximum size for the window manager, and a window
/// made larger all the same (a tool, a display without a window manager) is given a size back inside it as soon as
/// the window library reports the new size: a software renderer asked for 32767x32767 frames takes the program down,
/// and one of 16384 pixels a side takes seconds a frame.
/// </summary>
internal static unsafe class DrawingAreaCap
{
    /// <summary>The most pixels a side, whatever the driver allows; also the command line's limit before a window exists.</summary>
    public const int Ceiling = 8192;

    /// <summary>A driver that reports less than this is not believed (every OpenGL 3.3 driver must give at least 1024).</summary>
    private const int SmallestBelieved = 1024;

    private const int GlMaxTextureSize = 0x0D33;

    /// <summary>
    /// The cap for the window opened just now (its graphics context is current): the driver's largest texture, held to
    /// <see cref="Ceiling"/>; <see cref="Ceiling"/> where the driver cannot be asked.
    /// </summary>
    public static int Query() => FromDriver(LargestTexture());

    /// <summary>The cap for a driver reporting <paramref name="largestTexture"/> (0 when it could not be asked).</summary>
    public static int FromDriver(int largestTexture) =>
        largestTexture >= SmallestBelieved ? Math.Min(largestTexture, Ceiling) : Ceiling;

    /// <summary>
    /// The size to give a window of <paramref name="width"/> x <paramref name="height"/> that is beyond
    /// <paramref name="cap"/> on a side, or null when it is inside. A side beyond the cap is held to the display's
    /// side (when the display has one inside the cap), else to the cap; a side inside the cap is kept.
    /// </summary>
    public static (int Width, int Height)? Held(int width, int height, int cap, int displayWidth, int displayHeight)
    {
        if (width <= cap && height <= cap) return null;
        return (Side(width, cap, displayWidth), Side(height, cap, displayHeight));
    }

    private static int Side(int side, int cap, int display)
    {
        if (side <= cap) return side;
        return display > 0 && display <= cap ? display : cap;
    }

    /// <summary>GL_MAX_TEXTURE_SIZE from the system's OpenGL library, or 0 where it cannot be read.</summary>
    private static int LargestTexture()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return 0;
        // The window library has loaded this one for its context already; this only takes another reference to it.
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint library)) return 0;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "glGetIntegerv", out nint getIntegerv)) return 0;
            var get = (delegate* unmanaged[Cdecl]<int, int*, void>)getIntegerv;
            int value = 0;
            get(GlMaxTextureSize, &value);
            return value;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
