using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rollway.Desktop;

/// <summary>
/// The system sound library (ALSA) writes its errors straight to the terminal, some thirty lines for a machine
/// without a sound card. Its error handler is replaced once, so they become lines of the game's log instead (held
/// back while the device opens, see <see cref="SoundPlayer.Open"/>). Where the library is missing, nothing changes.
/// </summary>
internal static unsafe class SoundLibraryErrors
{
    private static nint library;

    public static void Capture()
    {
        if (library != 0 || !OperatingSystem.IsLinux()) return;
        // The same name the sound device layer loads, so both share one copy of the library and its handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnError);
    }

    /// <summary>
    /// The library's handler is variadic (a printf pattern and its arguments); this one takes the fixed arguments
    /// only and logs the pattern itself, which the calling convention allows on the platforms the game runs on.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            NativeLog.TakeSoundLibraryError(function, format);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a lost error line is the lesser harm.
        }
    }
}
