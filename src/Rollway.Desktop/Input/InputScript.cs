using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>
/// A timed list of device actions read from a file, for tests and demos that must play the same way on every run:
/// one action a line, <c>FROM-TO ACTION</c>, held from frame FROM up to (not including) frame TO. Actions:
/// <c>key NAME</c> (a keyboard key: Right, D, Space, …), <c>pad BUTTON</c> (a gamepad button: dpad-right, dpad-left,
/// dpad-up, dpad-down, or a native button name), <c>stick X Y</c> (the gamepad's left stick, each in [−1, 1], y up),
/// <c>pointer X0 Y0 X1 Y1</c> (the left mouse button held, moving from the first point to the second, top-left
/// pixels), <c>wheel NOTCHES [X Y]</c> (the mouse wheel turned by NOTCHES every frame, positive away from the player,
/// with the mouse resting at X Y, top-left pixels, when given). A line starting with # is a comment. Any other line is an error naming the file and the line.
/// </summary>
internal sealed class InputScript
{
    public enum ActionKind { Key, PadButton, Stick, Pointer, Wheel }

    /// <summary>One action; a wheel's notches are <c>A.X</c>, its resting point <c>B</c> when <c>HasPoint</c>.</summary>
    public readonly record struct Action(int From, int To, ActionKind Kind, KeyboardKey Key, GamepadButton Button, Vector2 A, Vector2 B,
        bool HasPoint = false);

    public IReadOnlyList<Action> Actions { get; }

    /// <summary>Whether any action is a gamepad's: then the script plugs in a virtual pad.</summary>
    public bool HasPad { get; }

    private InputScript(List<Action> actions)
    {
        Actions = actions;
        HasPad = actions.Exists(a => a.Kind is ActionKind.PadButton or ActionKind.Stick);
    }

    /// <exception cref="FormatException">A line that is not an action, naming the file and the line.</exception>
    public static InputScript Parse(string text, string fileName)
    {
        var actions = new List<Action>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string? error = TryParseLine(line, out Action action);
            if (error != null) throw new FormatException($"{fileName}, line {n + 1}: {error} ('{line}')");
            actions.Add(action);
        }
        return new InputScript(actions);
    }

    private static string? TryParseLine(string line, out Action action)
    {
        action = default;
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2) return "expected FROM-TO and an action";
        string[] range = words[0].Split('-');
        if (range.Length != 2 || !TryFrame(range[0], out int from) || !TryFrame(range[1], out int to) || to <= from)
            return "expected a frame range FROM-TO with FROM < TO";
        switch (words[1])
        {
            case "key" when words.Length == 3:
                if (!Enum.TryParse(words[2], ignoreCase: true, out KeyboardKey key) || key == KeyboardKey.Null || int.TryParse(words[2], out _))
                    return $"unknown key '{words[2]}'";
                action = new Action(from, to, ActionKind.Key, key, default, default, default);
                return null;
            case "pad" when words.Length == 3:
                GamepadButton? button = PadButton(words[2]);
                if (button == null) return $"unknown gamepad button '{words[2]}'";
                action = new Action(from, to, ActionKind.PadButton, KeyboardKey.Null, button.Value, default, default);
                return null;
            case "stick" when words.Length == 4:
                if (!TryNumber(words[2], out float x) || !TryNumber(words[3], out float y) || Math.Abs(x) > 1 || Math.Abs(y) > 1)
                    return "a stick wants X and Y, each in [-1, 1]";
                action = new Action(from, to, ActionKind.Stick, KeyboardKey.Null, default, new Vector2(x, y), default);
                return null;
            case "pointer" when words.Length == 6:
                var p = new float[4];
                for (int i = 0; i < 4; i++)
                    if (!TryNumber(words[2 + i], out p[i])) return "a pointer wants X0 Y0 X1 Y1 in pixels";
                action = new Action(from, to, ActionKind.Pointer, KeyboardKey.Null, default, new Vector2(p[0], p[1]), new Vector2(p[2], p[3]));
                return null;
            case "wheel" when words.Length is 3 or 5:
                if (!TryNumber(words[2], out float notches)) return "a wheel wants NOTCHES, then X Y in pixels if the mouse should rest somewhere";
                var rest = Vector2.Zero;
                if (words.Length == 5)
                {
                    if (!TryNumber(words[3], out float wx) || !TryNumber(words[4], out float wy)) return "a wheel wants NOTCHES, then X Y in pixels";
                    rest = new Vector2(wx, wy);
                }
                action = new Action(from, to, ActionKind.Wheel, KeyboardKey.Null, default, new Vector2(notches, 0f), rest, HasPoint: words.Length == 5);
                return null;
            default:
                return $"unknown action '{words[1]}' or the wrong number of values";
        }
    }

    private static GamepadButton? PadButton(string name) => name.ToLowerInvariant() switch
    {
        "dpad-right" => GamepadButton.LeftFaceRight,
        "dpad-left" => GamepadButton.LeftFaceLeft,
        "dpad-up" => GamepadButton.LeftFaceUp,
        "dpad-down" => GamepadButton.LeftFaceDown,
        _ => Enum.TryParse(name, ignoreCase: true, out GamepadButton b) && b != GamepadButton.Unknown && !int.TryParse(name, out _) ? b : null,
    };

    private static bool TryFrame(string text, out int frame) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frame);

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
