using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop.Tests.Input;

/// <summary>
/// A whole evening without a mouse, through the program's own input layer (scripted devices sampled into the input
/// state, then the frame run): from the start menu to the options, the music volume, the controls and a rebound
/// "steer left", playing with it, then pause, the map list, a map, and the shop; once with the keyboard alone and once
/// with the pad alone.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class NoMouseEveningTests
{
    public sealed record Device(string Name, string Next, string Press, string Back, string Pause, string NewLeft, string StoredLeft);

    public static TheoryData<Device> Devices() => new()
    {
        new Device("keyboard", "key Tab", "key Enter", "key Escape", "key Escape", "key J", "J"),
        new Device("pad", "pad RightFaceUp", "pad RightFaceDown", "pad RightFaceRight", "pad MiddleRight", "pad LeftTrigger1", "LeftShoulder"),
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Options_music_rebinding_play_pause_map_list_and_shop_without_the_mouse(Device d)
    {
        using var run = new Run();

        run.FocusThenPress(d, "MenuStart/ButtonOptions");
        Assert.True(run.IsOn("MenuOptions"), $"{d.Name}: the options panel opens");
        run.FocusThenPress(d, "MenuOptions/Card/Music/Down");
        Assert.True(run.Host.Settings.GetInt("MusicVolume", 100) < 100, $"{d.Name}: the music volume went down and is stored");

        run.FocusThenPress(d, "MenuOptions/Card/ButtonControls");
        Assert.True(run.IsOn("MenuControls"), $"{d.Name}: the controls panel opens");
        run.FocusThenPress(d, d.Name == "pad" ? "RowSteerLeft/Pad" : "RowSteerLeft/Key1");
        run.Tap(d.NewLeft);
        Assert.Contains(d.StoredLeft, run.Host.Settings.GetString("Bind" + ControlActions.SteerLeft, ""));
        run.Tap(d.Back);
        run.Tap(d.Back);
        Assert.False(run.IsOn("MenuOptions") || run.IsOn("MenuControls"), $"{d.Name}: back twice closes both panels");

        // Play with the new binding: the on-screen stick the ball steers by points left while it is held.
        VariableJoystick stick = run.Host.Runtime.FindFirst<VariableJoystick>()!;
        run.Play("0-20 " + d.NewLeft, 10);
        Assert.True(stick.Horizontal < -0.5f, $"{d.Name}: the rebound left steers left ({stick.Horizontal})");
        run.Play("", 20);

        run.Tap(d.Pause);
        Assert.True(run.IsOn("MenuPause"), $"{d.Name}: paused");
        run.FocusThenPress(d, "MenuPause/Card/ButtonMaps");
        Assert.True(run.IsOn("MenuMaps"), $"{d.Name}: the map list opens");
        run.Play("", 5);
        run.Tap(d.Press);
        run.Play("", 10);
        Assert.Contains("<MAP MENU> Selected map: 1", run.Host.Log.Lines);

        run.FocusThenPress(d, "MenuStart/ButtonShop");
        Assert.True(run.IsOn("MenuSpheres"), $"{d.Name}: the shop opens");
    }

    /// <summary>The shipped game on a fresh data folder, booted into map 1, played frame by frame through the device layer.</summary>
    private sealed class Run : IDisposable
    {
        private readonly string data = Path.Combine(Path.GetTempPath(), "rollway-nomouse-" + Guid.NewGuid().ToString("N"));
        private int frame;

        public Run()
        {
            GameContent content = GameContent.Load();
            Directory.CreateDirectory(data);
            Host = new HeadlessHost(content.BuildCatalog(), data);
            Host.Runtime.Content = content.Content;
            Host.SetScreenSize(1280, 720);
            Host.Boot(0);
            Host.Step(); // the boot scene opens map 1
        }

        public HeadlessHost Host { get; }

        public bool IsOn(string panel) => Host.Runtime.FindByName("MapRig/Menus/" + panel)?.ActiveInHierarchy ?? false;

        /// <summary>Plays a script whose frames count from now, for <paramref name="frames"/> frames.</summary>
        public void Play(string text, int frames)
        {
            var devices = new ScriptedDevices(new IdleDevices(), InputScript.Parse(text, "script.txt"));
            for (int i = 0; i < frames; i++)
            {
                devices.BeginFrame(i);
                DesktopInput.Sample(Host.Runtime.Input, devices, Host.Runtime.Input.ScreenHeight);
                Host.Runtime.RunFrame(1f / 60f);
                frame++;
            }
        }

        /// <summary>One press of an action ("key Tab", "pad RightFaceDown"), then a few frames with nothing held.</summary>
        public void Tap(string action) => Play("0-2 " + action, 6);

        /// <summary>Steps the focus with the device's "next" until it is on <paramref name="path"/>, then presses it.</summary>
        public void FocusThenPress(Device d, string path)
        {
            for (int i = 0; i < 60 && !Focused(path); i++) Tap(d.Next);
            Assert.True(Focused(path), $"{d.Name}: the focus reaches {path} (it is on {Host.Runtime.Ui.FocusedButton?.SceneObject.Name ?? "nothing"})");
            Tap(d.Press);
        }

        private bool Focused(string path)
        {
            Button? b = Host.Runtime.Ui.FocusedButton;
            if (b == null) return false;
            string[] parts = path.Split('/');
            Transform? t = b.Transform;
            for (int i = parts.Length - 1; i >= 0; i--, t = t.Parent)
                if (t == null || t.SceneObject.Name != parts[i]) return false;
            return true;
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
