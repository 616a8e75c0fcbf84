using System.Globalization;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The ad test overlay, drawn while <see cref="mostra_menu"/> is on: the smoothed frame rate in the lower-right
/// corner, seven buttons that drive the ad operations directly (the show buttons keep their pacing and in-play rules)
/// and the output text. Only the screen size sets the layout.
/// </summary>
public sealed partial class Advertising
{
    private const string NoFrameRate = "-- fps";

    private static readonly Color FrameRateColor = new(0f, 0f, 0.5f, 1f);
    private readonly OverlayStyle frameRateStyle = new() { Alignment = TextAlignment.LowerRight, TextColor = FrameRateColor };
    private double shownFrameRate = double.NaN;
    private string frameRateText = NoFrameRate;

    protected override void OnOverlay(Overlay overlay)
    {
        if (!mostra_menu) return;
        int w = overlay.ScreenWidth, h = overlay.ScreenHeight;

        // Sizes are whole pixels, truncated: 6 % of the height for the frame rate, 3.5 % of the width for buttons.
        frameRateStyle.FontSize = h * 6 / 100;
        overlay.Label(new OverlayRect(0, 0, w, h), FrameRateText(), frameRateStyle);
        // The skin's shared button style: every button drawn after this one uses the size too, here or elsewhere.
        overlay.Skin.Button.FontSize = w * 35 / 1000;

        float width = 0.35f * w, height = 0.15f * h, left = 0.1f * w, right = 0.55f * w;
        if (overlay.Button(new OverlayRect(left, 0.05f * h, width, height), "Request\nBanner")) RequestBanner();
        if (overlay.Button(new OverlayRect(left, 0.225f * h, width, height), "Destroy\nBanner")) DestroyBanner();
        if (overlay.Button(new OverlayRect(left, 0.4f * h, width, height), "Request\nInterstitial")) RequestInterstitial();
        if (overlay.Button(new OverlayRect(left, 0.575f * h, width, height), "Show\nInterstitial")) ShowInterstitial();
        if (overlay.Button(new OverlayRect(left, 0.75f * h, width, height), "Destroy\nInterstitial")) DestroyInterstitial();
        if (overlay.Button(new OverlayRect(right, 0.05f * h, width, height), "Request\nRewarded Video")) RequestRewardBasedVideo();
        if (overlay.Button(new OverlayRect(right, 0.225f * h, width, height), "Show\nRewarded Video")) ShowRewardBasedVideo();

        overlay.Label(new OverlayRect(right, 0.925f * h, width, 0.05f * h), outputMessage);
    }

    /// <summary>
    /// The smoothed frame rate rounded to a whole number, its text made again only when that number changes. Without a
    /// frame time to measure (none yet, or a frame time of zero) there is no rate to show.
    /// </summary>
    private string FrameRateText()
    {
        if (!(deltaTime > 0f)) return NoFrameRate;
        double rate = Math.Round(1.0 / deltaTime, MidpointRounding.AwayFromZero);
        if (rate != shownFrameRate)
        {
            shownFrameRate = rate;
            frameRateText = rate.ToString("0", CultureInfo.InvariantCulture) + " fps";
        }
        return frameRateText;
    }
}
