/*
 * Turns keys and pad buttons into the upper-case names players read, and builds the help text from
 * them. Both Of overloads spell out names that need it and fall back on the enum's own name in
 * capitals.
 */
using System.Text;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The names the controls panel shows for keys and pad buttons, and its help text of every device.</summary>
public static class ControlNames
{
    public const string Unbound = "-";

    /// <summary>
    /// Digit keys show their offset from Alpha0, so Alpha7 gives "7"; this relies on the ten values
    /// being consecutive.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => Unbound,
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Return => "RETURN",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.Equals => "=",
        Key.Minus => "-",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Null means no button is bound, the counterpart of Key.None.
    /// </summary>
    public static string Of(PadButton? button) => button switch
    {
        null => Unbound,
        PadButton.LeftShoulder => "L SHOULDER",
        PadButton.RightShoulder => "R SHOULDER",
        PadButton.DpadUp => "D-PAD UP",
        PadButton.DpadDown => "D-PAD DOWN",
        PadButton.DpadLeft => "D-PAD LEFT",
        PadButton.DpadRight => "D-PAD RIGHT",
        _ => button.Value.ToString().ToUpperInvariant(),
    };

    /// <summary>Three lines, one per device: the mouse or touch, the keyboard, the pad.</summary>
    public static string Help(InputBindings b)
    {
        var sb = new StringBuilder();
        sb.Append("MOUSE / TOUCH: drag on the play area to steer, press the buttons\n");
        // Only the pause key is looked up, so the text must be built again after rebinding; the
        // menu keys are fixed words.
        sb.Append("KEYBOARD: ").Append(Of(b.KeyOf(ControlActions.Pause))).Append(" pauses; menus: arrows, TAB, RETURN or SPACE, ESCAPE back\n");
        sb.Append("PAD: the left stick steers too; menus: d-pad, SOUTH presses, EAST back");
        return sb.ToString();
    }
}
