using System.Runtime.InteropServices;

namespace Rollway.Desktop;

/// <summary>
/// Loads the window's native libraries on a thread of their own as the program starts, while the command line is
/// read and the game is wired: the window library, the X11 extensions it opens at start, the OpenGL dispatch and the
/// Mesa driver (with its shader compiler, the largest of them; about 30 ms to load and link on the software renderer).
/// When the window opens they are already in the process and the window library's own loads find them there. Only
/// what would be loaded anyway is asked for, by the names the libraries use; a library that is not there is skipped,
/// and nothing here decides which one the window uses.
/// </summary>
internal static partial class WindowLibrariesAhead
{
    /// <summary>What the window library opens by name as it starts (the X11 extensions, then OpenGL).</summary>
    private static readonly string[] ByName =
    [
        "libX11-xcb.so.1", "libXcursor.so.1", "libXrandr.so.2", "libXinerama.so.1", "libXi.so.6", "libXxf86vm.so.1",
        "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
    ];

    /// <summary>Where Mesa looks for its drivers when LIBGL_DRIVERS_PATH does not say (Debian, Fedora, Arch layouts).</summary>
    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    /// <summary>
    /// Mesa's drivers are one library under several names (or small ones over one shared library): loading the
    /// software one loads what every Mesa driver uses.
    /// </summary>
    private const string DriverFile = "swrast_dri.so";

    /// <summary>dlopen's RTLD_NOW: every symbol bound at the load.</summary>
    private const int BindNow = 0x2;

    /// <summary>Command-line words after which no window opens: nothing is loaded for them.</summary>
    private static readonly string[] NoWindowWords = ["--check-content", "--help", "-h", "-?", "/?", "/h", "--version"];

    /// <summary>
    /// Starts the loading where a window may be opened on X11; returns at once. The raw command line only decides
    /// whether to load ahead (a run that ends without a window would wait for the loading as it exits); what the
    /// program does is the parsed command line's.
    /// </summary>
    public static void Begin(string[] args)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        foreach (string arg in args)
            if (Array.IndexOf(NoWindowWords, arg) >= 0) return;
        var thread = new Thread(LoadAll) { IsBackground = true, Name = "window libraries" };
        thread.Start();
    }

    private static void LoadAll()
    {
        try
        {
            NativeLibrary.TryLoad("libraylib.so", typeof(Raylib_cs.Raylib).Assembly, null, out _);
            foreach (string name in ByName) NativeLibrary.TryLoad(name, out _);
            if (DriverPath() is string driver) OpenLikeMesa(driver);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Only time is lost: the window library loads what it needs itself.
        }
    }

    private static string? DriverPath()
    {
        string? given = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        IEnumerable<string> folders = string.IsNullOrEmpty(given) ? DriverFolders : given.Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, DriverFile);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Every symbol bound now, as Mesa binds its driver, so its own open finds nothing left to do; kept local, so a
    /// driver the window never uses (another vendor's OpenGL) lends its symbols to no other library. Mesa's own open
    /// makes it visible to the libraries after it.
    /// </summary>
    private static void OpenLikeMesa(string path) => _ = Open(path, BindNow);

    [LibraryImport("libc.so.6", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Open(string path, int flags);
}
