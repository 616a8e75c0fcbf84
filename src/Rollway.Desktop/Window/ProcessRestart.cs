using System.Runtime.InteropServices;

namespace Rollway.Desktop;

/// <summary>
/// Starts the running program again in place (same process id, same command line, same terminal), with one
/// environment variable changed; Linux only.
/// </summary>
internal static unsafe partial class ProcessRestart
{
    /// <summary>Returns only when the program could not be started again.</summary>
    public static void Restart(string variable, int value)
    {
        if (!OperatingSystem.IsLinux()) return;
        byte[] commandLine;
        try
        {
            commandLine = File.ReadAllBytes("/proc/self/cmdline");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        string[] args = System.Text.Encoding.UTF8.GetString(commandLine).Split('\0', StringSplitOptions.RemoveEmptyEntries);
        if (args.Length == 0) return;

        nint[] argv = new nint[args.Length + 1];
        for (int i = 0; i < args.Length; i++) argv[i] = Marshal.StringToCoTaskMemUTF8(args[i]);
        if (SetEnvironment(variable, value.ToString(System.Globalization.CultureInfo.InvariantCulture), 1) != 0) return;
        Console.Out.Flush();
        Console.Error.Flush();
        fixed (nint* pointers = argv) Execute("/proc/self/exe", pointers);
        for (int i = 0; i < args.Length; i++) Marshal.FreeCoTaskMem(argv[i]);
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "execv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Execute(string path, nint* argv);
}
