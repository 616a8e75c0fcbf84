namespace Rollway.Game;

/// <summary>
/// Play times as the HUD and the menus show them, "m:ss", made once for every second up to 99:59, so the HUD timer
/// writes its label without building a string. Longer times show as 99:59.
/// </summary>
public static class PlayTimeText
{
    private static readonly string[] texts = Make();

    public static string Of(int seconds) => texts[Math.Clamp(seconds, 0, texts.Length - 1)];

    private static string[] Make()
    {
        var all = new string[StoredProgress.BestTimeMax + 1];
        for (int s = 0; s < all.Length; s++) all[s] = (s / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return all;
    }
}
