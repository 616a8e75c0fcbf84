/*
 * Turns the argument array into a ProgramOptions record and hands it to the caller's run delegate,
 * whose result becomes the exit code. Invoke declares the options, parses, then lets
 * System.CommandLine choose between printing help, printing errors and running the action that
 * fills the record. Values with a format of their own go through the private Parse methods, which
 * report bad text with AddError and return a placeholder; a recorded error keeps the action from
 * running, so placeholders do not reach run. TryParseSize holds the size rule on its own and can
 * be called without a command line.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Rollway.Desktop;

/// <summary>The program's command line: options, their checks and the help text.</summary>
public static class ProgramCommandLine
{
    /// <summary>
    /// Inclusive limit for each side when a caller passes no other: it applies to
    /// --camera-shot-size, while --size passes WindowMaximumSide instead.
    /// </summary>
    public const int MaximumSide = 16384;

    /// <summary>The largest window side <c>--size</c> takes: the window's drawing area cap, before any display is asked.</summary>
    public const int WindowMaximumSide = DrawingAreaCap.Ceiling;

    /// <summary>Parses <paramref name="args"/>; runs <paramref name="run"/> with the options, or prints help or errors.</summary>
    /// <returns>The exit code: <paramref name="run"/>'s, 0 after help, 2 after a command-line error.</returns>
    public static int Invoke(string[] args, Func<ProgramOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for settings, the log and analytics (default: $XDG_DATA_HOME/rollway or ~/.local/share/rollway)",
            HelpName = "DIR",
        };
        // The default factory makes GetValue return 1280 by 720 when the option is left out, so
        // the value alone can't tell whether the user typed a size; SizeGiven answers that.
        var size = new Option<(int W, int H)>("--size")
        {
            Description = "Window size in pixels",
            HelpName = "WxH",
            DefaultValueFactory = _ => (1280, 720),
            CustomParser = r => ParseSize(r, "--size", WindowMaximumSide),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles it)" };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Draw as fast as possible instead of at the display's rate" };
        // There is no default factory, so leaving the option out gives 0, which
        // ProgramOptions.Frames reads as no limit. ParsePositive refuses a typed 0, so that
        // meaning comes only from omission.
        var frames = new Option<int>("--frames")
        {
            Description = "Quit after N frames",
            HelpName = "N",
            CustomParser = r => ParsePositive(r, "--frames"),
        };
        var dev = new Option<bool>("--dev") { Description = "Developer keys and tools" };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var controls = new Option<string?>("--controls")
        {
            Description = "Steering: the on-screen joystick or swipes",
            HelpName = "joystick|swipe",
        };
        // Any other word becomes a parse error, so the action below sees just these two words or
        // null.
        controls.AcceptOnlyFromAmong("joystick", "swipe");
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "After the last frame, write a screen capture (PNG) to FILE",
            HelpName = "FILE",
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A scripted pilot steers the ball down each map (demos, screen captures)" };
        var demo = new Option<bool>("--demo") { Description = "Show the drawing test scene instead of the game" };
        var cameraShot = new Option<string?>("--camera-shot")
        {
            Description = "After the last frame, render the main camera off screen and write it (PNG) to FILE",
            HelpName = "FILE",
        };
        var cameraShotSize = new Option<(int W, int H)>("--camera-shot-size")
        {
            Description = "Size of the off-screen render",
            HelpName = "WxH",
            DefaultValueFactory = _ => (4096, 2048),
            CustomParser = r => ParseSize(r, "--camera-shot-size"),
        };

        // The script file is read and parsed while the command line is being checked, so an
        // unreadable or malformed script ends with exit code 2 before run is called.
        var inputScript = new Option<InputScript?>("--input-script")
        {
            Description = "Play the device actions of FILE over the real devices, frame by frame (tests, demos)",
            HelpName = "FILE",
            CustomParser = ParseInputScript,
        };
        // The nullable type keeps "not given" (null, measured time) apart from a typed step.
        var frameTime = new Option<float?>("--frame-time")
        {
            Description = "Advance the game by SECONDS every frame instead of the measured time (tests, captures)",
            HelpName = "SECONDS",
            CustomParser = ParseFrameTime,
        };
        var ballTrace = new Option<string?>("--ball-trace")
        {
            Description = "Write the ball's position after every frame to FILE (tests)",
            HelpName = "FILE",
        };

        var noAnalytics = new Option<bool>("--no-analytics") { Description = "Send no analytics reports in this run (nothing goes to analytics.jsonl)" };
        var checkContent = new Option<bool>("--check-content") { Description = "Check every shipped content file, print one line per problem and exit (5 when there are any); no window opens" };

        var map = new Option<MapChoice?>("--map")
        {
            Description = "Open map N of the build list (or the map file FILE) instead of the map played last",
            HelpName = "N|FILE",
            CustomParser = ParseMap,
        };

        // An option takes effect only when it is listed here as well as declared above; otherwise
        // its name is rejected as an unrecognised argument.
        var root = new RootCommand("Rollway: steer a ball down obstacle tracks.")
        {
            dataDir, size, fullscreen, noVsync, frames, dev, mute, controls, autoplay, demo, screenshot, cameraShot, cameraShotSize,
            inputScript, frameTime, ballTrace,
            noAnalytics,
            map,
            checkContent,
        };
        // Runs only when parsing left no errors and help was not asked for, so the values read
        // here have already passed their checks.
        root.SetAction(parse =>
        {
            (int w, int h) = parse.GetValue(size);
            (int cw, int ch) = parse.GetValue(cameraShotSize);
            // Null when --controls was left out, which the conditional below turns into
            // ControlsChoice.Default.
            string? c = parse.GetValue(controls);
            // SizeGiven tests Implicit because an option with a default factory has a result even
            // when it was not typed; only a typed --size gives a result with Implicit false.
            var options = new ProgramOptions
            {
                DataDir = parse.GetValue(dataDir),
                Width = w,
                Height = h,
                SizeGiven = parse.GetResult(size) is { Implicit: false },
                Fullscreen = parse.GetValue(fullscreen),
                VSync = !parse.GetValue(noVsync),
                Frames = parse.GetValue(frames),
                Dev = parse.GetValue(dev),
                Mute = parse.GetValue(mute),
                Controls = c == "joystick" ? ControlsChoice.Joystick : c == "swipe" ? ControlsChoice.Swipe : ControlsChoice.Default,
                Autoplay = parse.GetValue(autoplay),
                Demo = parse.GetValue(demo),
                Screenshot = parse.GetValue(screenshot),
                CameraShot = parse.GetValue(cameraShot),
                CameraShotWidth = cw,
                CameraShotHeight = ch,
                InputScript = parse.GetValue(inputScript),
                FrameTime = parse.GetValue(frameTime),
                BallTrace = parse.GetValue(ballTrace),
                NoAnalytics = parse.GetValue(noAnalytics),
                Map = parse.GetValue(map),
                CheckContent = parse.GetValue(checkContent),
            };
            return run(options);
        });

        // Parsing only collects values and errors; nothing is printed and run is not called until
        // Invoke below.
        ParseResult result = root.Parse(args);
        // With the library's handler off, an exception thrown by run reaches the caller of this
        // method instead of being printed and turned into an exit code.
        var invocation = new InvocationConfiguration { EnableDefaultExceptionHandler = false };
        // A null writer leaves the library's own console output in place; the same holds for
        // error.
        if (output != null) invocation.Output = output;
        if (error != null) invocation.Error = error;
        // The library returns 1 for a parse error, but run may return 1 too, so the error count
        // tells them apart. For example, "--frames 0" records an error and 1 becomes 2, while a 1
        // returned by run after a clean parse stays 1, as does any other code.
        return result.Invoke(invocation) switch
        {
            1 when result.Errors.Count > 0 => 2,
            int code => code,
        };
    }

    /// <summary>
    /// Wraps TryParseSize for the two size options; name and maximumSide go into the message, so
    /// each option reports its own limit. The (0, 0) returned after an error is a placeholder.
    /// </summary>
    private static (int W, int H) ParseSize(ArgumentResult r, string name, int maximumSide = MaximumSide)
    {
        // A missing token becomes empty text, which has no separator and so ends in the same error
        // as a malformed size.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TryParseSize(text, out int w, out int h, maximumSide)) return (w, h);
        r.AddError($"{name} wants WIDTHxHEIGHT in pixels, each 1 to {maximumSide} (for example 1280x720), not '{text}'.");
        return default;
    }

    /// <summary>
    /// Both kinds of failure become command-line errors: a file that can't be read, and a line
    /// InputScript.Parse refuses. Other exception types pass through.
    /// </summary>
    private static InputScript? ParseInputScript(ArgumentResult r)
    {
        string path = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        try
        {
            // The path is handed on only to be named in messages; the FormatException text already
            // holds the file and line, so its handler adds just the option name.
            return InputScript.Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            r.AddError($"--input-script: the file '{path}' cannot be read: {e.Message}");
        }
        catch (FormatException e)
        {
            r.AddError($"--input-script: {e.Message}");
        }
        return null;
    }

    /// <summary>Longest frame the engine takes whole; longer frames are cut to it anyway.</summary>
    private const float LongestFrame = 1f / 3f;

    private static float? ParseFrameTime(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The comparisons also refuse what TryParse lets through: NaN fails both, and infinity
        // exceeds the limit. "0.333" passes and "0.34" does not. The invariant culture keeps the
        // decimal point the same on every system.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s <= LongestFrame) return s;
        r.AddError($"--frame-time wants seconds above 0 and at most 0.333 (for example 0.0166667), not '{text}'.");
        return null;
    }

    /// <summary>
    /// Digits are a map number (its range is checked against the build list once the content is read); text with a
    /// folder separator or a file extension is a map file; anything else is an error.
    /// </summary>
    private static MapChoice? ParseMap(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The length test is needed because All is true for empty text.
        if (text.Length > 0 && text.All(char.IsAsciiDigit))
        {
            // Digits too large for an int, such as 99999999999, fail here and get the same error
            // as 0. Digits are never taken as a file name, so a file called 12 has to be written
            // as ./12.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return new MapChoice { Number = n };
            r.AddError($"--map wants a map number of at least 1 or a map file, not '{text}'.");
            return null;
        }
        // Only the form of the text is judged: "maps/first" and "first.txt" count as files,
        // "first" does not. Whether the file exists is not checked here.
        if (text.IndexOfAny(['/', '\\']) >= 0 || Path.HasExtension(text)) return new MapChoice { File = text };
        r.AddError($"--map wants a map number (1 for the first map) or the path of a map file, not '{text}'.");
        return null;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+5" and " 5" are refused along with 0 and
    /// numbers beyond the int range.
    /// </summary>
    private static int ParsePositive(ArgumentResult r, string name)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        r.AddError($"{name} wants a whole number of at least 1, not '{text}'.");
        return 0;
    }

    /// <summary>"1280x720" (or "1280X720") with both sides in 1..<paramref name="maximumSide"/>.</summary>
    public static bool TryParseSize(string text, out int width, out int height, int maximumSide = MaximumSide)
    {
        // The out values mean something only when the result is true: "1280xabc" returns false
        // with width already set to 1280.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers a missing separator (-1), an empty width (0) and an empty height (separator
        // last).
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        // Everything after the first separator must be digits, so "1x2x3" fails here on "2x3".
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width >= 1 && width <= maximumSide && height >= 1 && height <= maximumSide;
    }
}
