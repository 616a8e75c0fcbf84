using System.Globalization;

namespace Rollway.Game;

/// <summary>The HUD's frame-rate texts, "0 FPS" to "999 FPS", made once, so the label is written without building a string.</summary>
public static class FrameRateText
{
    public const int Max = 999;
    private static readonly string[] texts = Make();

    public static string Of(int framesPerSecond) => texts[Math.Clamp(framesPerSecond, 0, Max)];

    private static string[] Make()
    {
        var all = new string[Max + 1];
        for (int i = 0; i <= Max; i++) all[i] = i.ToString(CultureInfo.InvariantCulture) + " FPS";
        return all;
    }
}
