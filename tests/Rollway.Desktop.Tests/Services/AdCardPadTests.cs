using Rollway.Desktop.Tests.Input;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop.Tests.Services;

/// <summary>
/// The shipped game headless, its devices read through the program's own input layer: the pad's south and east buttons
/// close the ad card that comes up at a map start, and the game runs again behind it; other buttons leave it up.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class AdCardPadTests
{
    [Theory]
    [InlineData("RightFaceDown", true)]
    [InlineData("RightFaceRight", true)]
    [InlineData("RightFaceLeft", false)]
    public void The_pads_south_and_east_buttons_close_the_ad_card(string button, bool closes)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-adpad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        GameContent content = GameContent.Load();
        using (var host = new HeadlessHost(content.BuildCatalog(), data) { FrameTime = 0.25f })
        {
            host.Runtime.Content = content.Content;
            host.Runtime.Services.LocalAds.FillRate = 1f;
            host.SetScreenSize(1280, 720);
            host.Boot(0);
            host.Step((int)(91f / 0.25f)); // past the interstitial's 90 seconds
            GameManager.control!.ReloadScene();
            host.Step();
            Assert.Equal(ServiceCardKind.Interstitial, host.Runtime.Services.Cards.Current?.Kind);
            Assert.Equal(0f, host.Runtime.Time.TimeScale);

            var devices = new ScriptedDevices(new IdleDevices(), InputScript.Parse($"2-4 pad {button}", "pad.txt"));
            for (int frame = 0; frame < 8; frame++)
            {
                devices.BeginFrame(frame);
                DesktopInput.Sample(host.Runtime.Input, devices, host.Runtime.Input.ScreenHeight);
                host.Runtime.RunFrame(1f / 60f);
            }
            Assert.Equal(!closes, host.Runtime.Services.Cards.Current != null);
            Assert.Equal(closes ? 1f : 0f, host.Runtime.Time.TimeScale);
        }
        GameManager.control = null;
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
