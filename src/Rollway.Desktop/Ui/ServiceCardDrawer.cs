using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Draws what a local outside service shows over the game: the ad banner as a strip along its screen edge, and the
/// card (an ad, the rating request) as a dimmed screen, the panel with its title, the close button and, on a rating
/// card, five stars.
/// </summary>
internal sealed class ServiceCardDrawer
{
    private readonly TextDrawer text;

    public ServiceCardDrawer(TextDrawer text) => this.text = text;

    public void Draw(Runtime runtime, int width, int height)
    {
        DrawBanner(runtime.Services.LocalAds, width, height);
        ServiceCard? card = runtime.Services.Cards.Current;
        if (card == null) return;
        ServiceCardLayout layout = ServiceCard.GetLayout(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 140));

        Rectangle panel = TopLeft(layout.Panel, height);
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, new Raylib_cs.Color(245, 247, 250, 255));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.06f, 8, 3f, new Raylib_cs.Color(40, 60, 110, 255));

        float titleSize = MathF.Max(14f, panel.Height * 0.09f);
        var titleArea = new Rectangle(panel.X, panel.Y + panel.Height * 0.08f, panel.Width, titleSize * 1.4f);
        text.DrawPlain(card.Title, titleArea, titleSize, new Engine.Color(0.1f, 0.15f, 0.3f), TextAlignment.MiddleCenter, bold: true);

        if (card.Kind == ServiceCardKind.Rating)
        {
            for (int i = 0; i < 5; i++)
            {
                Rectangle star = TopLeft(layout.Star(i), height);
                text.DrawPlain("\u2605", star, star.Height * 0.9f, new Engine.Color(1f, 0.75f, 0.1f), TextAlignment.MiddleCenter);
            }
        }
        else
        {
            string label = card.Kind == ServiceCardKind.RewardedVideo ? "Rewarded video" : "Advertisement";
            var body = new Rectangle(panel.X, panel.Y + panel.Height * 0.4f, panel.Width, panel.Height * 0.2f);
            text.DrawPlain(label, body, titleSize * 0.8f, new Engine.Color(0.35f, 0.4f, 0.5f), TextAlignment.MiddleCenter);
        }

        Rectangle close = TopLeft(layout.Close, height);
        Raylib.DrawRectangleRounded(close, 0.3f, 6, new Raylib_cs.Color(200, 60, 60, 255));
        text.DrawPlain("\u2715", close, close.Height * 0.7f, Engine.Color.White, TextAlignment.MiddleCenter, bold: true);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A full-width strip suits its height to the screen; the standard one is 320 by 50, scaled with the screen.</summary>
    private void DrawBanner(LocalAdService ads, int width, int height)
    {
        if (ads.VisibleBanner == null) return;
        float scale = MathF.Max(1f, MathF.Min(width, height) / 720f);
        float stripHeight = ads.BannerSize == AdSize.AdaptiveFullWidth ? MathF.Max(50f, height * 0.08f) : 50f * scale;
        float stripWidth = ads.BannerSize == AdSize.AdaptiveFullWidth ? width : MathF.Min(width, 320f * scale);
        float y = ads.BannerPosition == AdPosition.Top ? 0f : height - stripHeight;
        var strip = new Rectangle((width - stripWidth) * 0.5f, y, stripWidth, stripHeight);
        Raylib.DrawRectangleRec(strip, new Raylib_cs.Color(250, 250, 245, 235));
        Raylib.DrawRectangleLinesEx(strip, 2f, new Raylib_cs.Color(40, 60, 110, 255));
        text.DrawPlain("Advertisement", strip, stripHeight * 0.45f, new Engine.Color(0.35f, 0.4f, 0.5f), TextAlignment.MiddleCenter);
        Rlgl.DrawRenderBatchActive();
    }

    private static Rectangle TopLeft(ScreenRect r, int height) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);
}
