using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Services;

/// <summary>
/// The ad test overlay of the shipped game's advertising manager, read from the engine overlay's recorded commands: its
/// layout on a 1920x1080 screen, the frame-rate label, the developer key that shows and hides it, and its buttons
/// clicked with the pointer.
/// </summary>
public sealed class AdTestOverlayTests : IDisposable
{
    private readonly ContentKit kit;

    public AdTestOverlayTests()
    {
        kit = new ContentKit();
        kit.Host.SetScreenSize(1920, 1080);
        kit.Runtime.Services.LocalAds.FillRate = 1f;
    }

    private IReadOnlyList<OverlayCommand> Commands => kit.Runtime.Overlay.Commands;

    private void BootWithOverlay()
    {
        DeveloperMode.Enabled = true;
        kit.Boot();
        kit.Host.TapKey(Advertising.OverlayToggleKey);
        kit.Host.Step();
    }

    [Fact]
    public void At_1920x1080_the_seven_buttons_the_frame_rate_and_the_output_sit_where_their_fractions_of_the_screen_say()
    {
        BootWithOverlay();
        Advertising.OutputMessage = "output line";
        kit.Host.Step();
        var expected = new (string Text, float X, float Y)[]
        {
            ("Request\nBanner", 192, 54), ("Destroy\nBanner", 192, 243), ("Request\nInterstitial", 192, 432),
            ("Show\nInterstitial", 192, 621), ("Destroy\nInterstitial", 192, 810),
            ("Request\nRewarded Video", 1056, 54), ("Show\nRewarded Video", 1056, 243),
        };
        OverlayCommand[] buttons = Commands.Where(c => c.Kind == OverlayCommandKind.Button).ToArray();
        Assert.Equal(expected.Select(e => e.Text), buttons.Select(b => b.Text));
        for (int i = 0; i < expected.Length; i++)
        {
            AssertRect(new OverlayRect(expected[i].X, expected[i].Y, 672, 162), buttons[i].Rect);
            Assert.Equal(67, buttons[i].FontSize);
        }
        Assert.Equal(67, kit.Runtime.Overlay.Skin.Button.FontSize); // set on the shared style, for every later button

        OverlayCommand rate = Commands[0];
        Assert.Equal(OverlayCommandKind.Label, rate.Kind);
        AssertRect(new OverlayRect(0, 0, 1920, 1080), rate.Rect);
        Assert.Equal((64, TextAlignment.LowerRight, new Color(0f, 0f, 0.5f, 1f)), (rate.FontSize, rate.Alignment, rate.TextColor));
        Assert.EndsWith(" fps", rate.Text, StringComparison.Ordinal);

        OverlayCommand output = Commands[^1];
        Assert.Equal((OverlayCommandKind.Label, "output line"), (output.Kind, output.Text));
        AssertRect(new OverlayRect(1056, 999, 672, 54), output.Rect);
        Assert.Equal(9, Commands.Count);
    }

    private static void AssertRect(OverlayRect expected, OverlayRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Fact]
    public void The_overlay_is_drawn_only_while_its_flag_is_on_and_only_developer_mode_has_the_key()
    {
        kit.Boot();
        Advertising ads = kit.One<Advertising>();
        kit.Host.TapKey(Advertising.OverlayToggleKey); // not in developer mode: a player's key does nothing
        kit.Host.Step();
        Assert.False(ads.mostra_menu);
        Assert.Empty(Commands);

        DeveloperMode.Enabled = true;
        kit.Host.TapKey(Advertising.OverlayToggleKey);
        Assert.True(ads.mostra_menu);
        Assert.Equal(9, Commands.Count);
        kit.Host.TapKey(Advertising.OverlayToggleKey);
        Assert.Empty(Commands);
    }

    [Theory]
    [InlineData(1, 1f / 60f, "600 fps")] // the smoothing starts from zero: a tenth of the way on the first frame
    [InlineData(200, 1f / 60f, "60 fps")]
    [InlineData(200, 1f / 30f, "30 fps")]
    [InlineData(200, 0f, "-- fps")] // a frame time of zero: no rate to show
    public void The_frame_rate_label_shows_the_smoothed_rate_and_nothing_endless_at_a_frame_time_of_zero(int frames, float frameTime, string shown)
    {
        kit.Host.FrameTime = frameTime;
        kit.Host.Boot(0);
        Advertising ads = kit.One<Advertising>();
        ads.mostra_menu = true; // as a scene switches it on, before the first frame
        kit.Host.Step(frames);
        Assert.Equal(shown, Commands[0].Text);
    }

    [Fact]
    public void The_destroy_and_show_buttons_release_the_interstitial_and_keep_the_pacing_test()
    {
        BootWithOverlay();
        Click("Destroy\nInterstitial");
        kit.Host.FrameTime = 0.25f;
        kit.Advance(91f);
        kit.Host.FrameTime = 1f / 60f;
        GameManager.control!.ReloadScene();
        kit.Host.Step();
        // The map start's attempt passes but finds nothing loaded: no card, and a new interstitial is asked for.
        Assert.Contains("<<VITRINE>> Interstitial is not ready yet => Kestrel ADS??", kit.Log);
        Assert.Null(kit.Runtime.Services.Cards.Current);
        Assert.Equal(2, kit.Log.Count(l => l == "<<VITRINE>> Interstitial Android - " + LocalAdService.InterstitialUnit));

        Click("Show\nInterstitial"); // at once, while the ball waits at the start: the button has no pacing bypass
        Assert.StartsWith("<<VITRINE>> NO SHOW - tempo minimo: 90 atual: 0.0", kit.Log[^1], StringComparison.Ordinal);
        Assert.Null(kit.Runtime.Services.Cards.Current);
    }

    [Fact]
    public void The_banner_buttons_put_a_banner_on_screen_and_take_it_away()
    {
        BootWithOverlay();
        LocalAdService ads = kit.Runtime.Services.LocalAds;
        Click("Request\nBanner");
        Assert.Contains("Banner ANDROID : " + LocalAdService.BannerUnit, kit.Log);
        kit.Host.StepSeconds(2f);
        Assert.NotNull(ads.VisibleBanner);
        Assert.Equal((AdPosition.Bottom, AdSize.AdaptiveFullWidth), (ads.BannerPosition, ads.BannerSize));
        Assert.Contains("Banner HandleAdLoaded event received", kit.Log);
        Click("Destroy\nBanner");
        Assert.Null(ads.VisibleBanner);
        Click("Destroy\nBanner"); // none left: nothing happens
        Click("Request\nRewarded Video");
        Assert.Equal(2, kit.Log.Count(l => l == "<<VITRINE>> Rewarded Android - " + LocalAdService.RewardedUnit));
    }

    /// <summary>Presses and lets go on the middle of the overlay button with this text (the pointer counts from the bottom).</summary>
    private void Click(string button)
    {
        OverlayRect r = Commands.Single(c => c.Kind == OverlayCommandKind.Button && c.Text == button).Rect;
        var at = new Vector2(r.X + r.Width / 2, kit.Runtime.Input.ScreenHeight - (r.Y + r.Height / 2));
        kit.Host.PointerDown(at);
        kit.Host.Step();
        kit.Host.PointerUp();
        kit.Host.Step();
    }

    public void Dispose()
    {
        Advertising.OutputMessage = "";
        kit.Dispose();
    }
}
