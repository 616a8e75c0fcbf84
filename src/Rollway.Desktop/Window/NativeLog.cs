using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Where the native layers' messages go: the window library's trace log (warnings and worse) and the sound library's
/// errors become lines of the game's log. Before the log exists they wait for it; while a device opens they are held
/// back from the terminal (the program says in its own words what failed). A line the same as the one before is only
/// counted, so a warning repeated every frame costs no allocation.
/// </summary>
internal static unsafe partial class NativeLog
{
    private const int LineBytes = 1024;
    private static readonly Lock Gate = new();
    private static readonly List<string> Waiting = new();
    private static byte* line;
    private static byte* previous;
    private static int previousLength = -1;
    private static int repeats;
    private static GameLog? log;
    private static List<string>? held;
    private static bool installed;

    /// <summary>Set while the window opens: the library's reason for a failed start (its last error).</summary>
    private static bool windowOpening;
    private static string? windowLibraryError;
    private static string windowUserDirectory = "";

    /// <summary>Routes the window library's trace log here (once); its level stays at warnings and worse.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        line = (byte*)NativeMemory.Alloc(LineBytes);
        previous = (byte*)NativeMemory.Alloc(LineBytes);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>From now on lines go to <paramref name="gameLog"/>, starting with those that waited for it.</summary>
    public static void WriteTo(GameLog gameLog)
    {
        lock (Gate)
        {
            log = gameLog;
            foreach (string waiting in Waiting) gameLog.Write(waiting);
            Waiting.Clear();
        }
    }

    /// <summary>Lines from now until <see cref="EndHolding"/> are kept aside instead of written.</summary>
    public static void BeginHolding()
    {
        lock (Gate)
        {
            held = new List<string>();
            ForgetPrevious();
        }
    }

    /// <returns>The lines held back since <see cref="BeginHolding"/>.</returns>
    public static IReadOnlyList<string> EndHolding()
    {
        lock (Gate)
        {
            List<string> lines = held ?? new List<string>();
            held = null;
            ForgetPrevious();
            return lines;
        }
    }

    private static void ForgetPrevious()
    {
        previousLength = -1;
        repeats = 0;
    }

    /// <summary>
    /// Marks the window's opening, so a failed start of the window library is caught where it happens;
    /// <paramref name="userDirectory"/> is the working directory to start again from (the window opens from another).
    /// </summary>
    public static void BeginWindowOpening(string userDirectory)
    {
        windowUserDirectory = userDirectory;
        windowLibraryError = null;
        windowOpening = true;
    }

    public static void EndWindowOpening() => windowOpening = false;

    /// <summary>A message from a native layer, formatted in <see cref="line"/> (<paramref name="length"/> bytes); under the gate.</summary>
    private static void Take(int length)
    {
        lock (Gate)
        {
            var text = new ReadOnlySpan<byte>(line, length);
            if (length == previousLength && text.SequenceEqual(new ReadOnlySpan<byte>(previous, previousLength)))
            {
                repeats++;
                return;
            }
            if (repeats > 0) Emit($"(the line above came {repeats} more times)");
            repeats = 0;
            text.CopyTo(new Span<byte>(previous, LineBytes));
            previousLength = length;
            Emit(System.Text.Encoding.UTF8.GetString(text));
        }
    }

    private static void Emit(string text)
    {
        if (held != null) held.Add(text);
        else if (log != null) log.Write(text);
        else if (windowOpening)
        {
            // A start that fails ends in the program's own words, so its lines wait; the game's log takes them next.
            if (Waiting.Count < 200) Waiting.Add(text);
        }
        else
        {
            // A tool that opens the window without the game's log: the terminal, as the library itself would.
            foreach (string waiting in Waiting) Console.WriteLine(waiting);
            Waiting.Clear();
            Console.WriteLine(text);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var kind = (TraceLogLevel)level;
            ReadOnlySpan<byte> pattern = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)format);
            if (windowOpening && IsFailedStart(kind, pattern))
            {
                // The native start goes straight on into drawing set-up without a context and would crash there:
                // this call must not return.
                WindowStartFailure.Handle(windowLibraryError, windowUserDirectory);
            }

            lock (Gate)
            {
                int length = Prefix(kind);
                length += Format(line + length, LineBytes - length, format, args);
                if (windowOpening && pattern.StartsWith("GLFW: Error:"u8))
                    windowLibraryError = ErrorDescription(new ReadOnlySpan<byte>(line, length));
                Take(length);
            }

            if (kind == TraceLogLevel.Fatal)
            {
                // The library would end the program itself after a fatal message; with this callback in place it
                // leaves that to us.
                Console.Error.Flush();
                Environment.Exit(1);
            }
        }
        catch (Exception e)
        {
            // Nothing may leave a native callback.
            try { Console.Error.WriteLine($"A message of the window library could not be logged: {e.Message}"); }
            catch (IOException) { }
        }
    }

    /// <summary>The window library's messages for a start that failed (it reports them and carries on).</summary>
    private static bool IsFailedStart(TraceLogLevel kind, ReadOnlySpan<byte> pattern) =>
        kind == TraceLogLevel.Fatal
        || pattern.SequenceEqual("GLFW: Failed to initialize GLFW"u8)
        || pattern.SequenceEqual("GLFW: Failed to initialize Window"u8);

    private static string ErrorDescription(ReadOnlySpan<byte> text)
    {
        int at = text.IndexOf("Description: "u8);
        return System.Text.Encoding.UTF8.GetString(at < 0 ? text : text[(at + "Description: "u8.Length)..]);
    }

    private static int Prefix(TraceLogLevel kind)
    {
        ReadOnlySpan<byte> prefix = kind switch
        {
            TraceLogLevel.Warning => "WARNING: "u8,
            TraceLogLevel.Error => "ERROR: "u8,
            TraceLogLevel.Fatal => "FATAL: "u8,
            _ => "INFO: "u8,
        };
        prefix.CopyTo(new Span<byte>(line, LineBytes));
        return prefix.Length;
    }

    /// <summary>printf-style formatting of the library's message into <paramref name="into"/>; its length.</summary>
    private static int Format(byte* into, int room, sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux())
        {
            int written = FormatWithArguments(into, (nuint)room, format, args);
            if (written >= 0) return Math.Min(written, room - 1);
        }
        // Elsewhere the message's pattern stands for it.
        ReadOnlySpan<byte> pattern = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)format);
        int n = Math.Min(pattern.Length, room - 1);
        pattern[..n].CopyTo(new Span<byte>(into, room));
        return n;
    }

    /// <summary>Called by the sound library's error handler: its function name and message pattern.</summary>
    public static void TakeSoundLibraryError(sbyte* function, sbyte* format)
    {
        ReadOnlySpan<byte> prefix = "ALSA: "u8;
        var into = new Span<byte>(line, LineBytes);
        lock (Gate)
        {
            prefix.CopyTo(into);
            int length = prefix.Length;
            length += Append(into[length..], function);
            length += Append(into[length..], ": "u8);
            length += Append(into[length..], format);
            Take(length);
        }
    }

    private static int Append(Span<byte> into, sbyte* text) =>
        text == null ? 0 : Append(into, MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)text));

    private static int Append(Span<byte> into, ReadOnlySpan<byte> text)
    {
        int n = Math.Min(text.Length, into.Length);
        text[..n].CopyTo(into);
        return n;
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int FormatWithArguments(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
