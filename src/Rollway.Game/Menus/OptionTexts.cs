using System.Globalization;

namespace Rollway.Game;

/// <summary>The value texts of the options panel's rows, made once, so changing an option builds no string.</summary>
public static class OptionTexts
{
    public const string On = "ON";
    public const string Off = "OFF";
    public const string Joystick = "JOYSTICK";
    public const string Swipe = "SWIPE";
    /// <summary>The window row while the window has a size that is none of the presets.</summary>
    public const string OtherSize = "OTHER";

    private static readonly string[] percents = Make(101, p => p.ToString(CultureInfo.InvariantCulture) + "%");
    private static readonly string[] factors = Make(201, p => (p / 100f).ToString("0.00", CultureInfo.InvariantCulture) + "x");

    /// <summary>"0%" to "100%".</summary>
    public static string Percent(int percent) => percents[Math.Clamp(percent, 0, percents.Length - 1)];

    /// <summary>A percent as a factor: 100 is "1.00x", 50 is "0.50x" (up to "2.00x").</summary>
    public static string Factor(int percent) => factors[Math.Clamp(percent, 0, factors.Length - 1)];

    public static string OnOff(bool on) => on ? On : Off;

    public static string Scheme(bool swipe) => swipe ? Swipe : Joystick;

    private static string[] Make(int count, Func<int, string> text)
    {
        var all = new string[count];
        for (int i = 0; i < count; i++) all[i] = text(i);
        return all;
    }
}
