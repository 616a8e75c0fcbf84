using System.Runtime.InteropServices;

namespace Rollway.Desktop;

/// <summary>
/// Checks that the X display can be opened before the native window layer tries: that layer does not survive a
/// display it cannot open (it crashes instead of failing), so the program asks first.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Null when <paramref name="name"/> opens; otherwise why not.</summary>
    public static string? WhyNotOpen(string name)
    {
        try
        {
            IntPtr display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"the display '{name}' could not be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
