/*
 * Drives the menus of map 1 in a headless game, once with keyboard presses and once with pad
 * presses, and checks which map ends up open. The nested Run class owns the host and its temporary
 * data folder, and its constructor leaves map 1 loaded. Play then advances the game frame by frame
 * from a text script. Frame numbers in a script are relative to the firstFrame given to Play, so a
 * longer script can be split over several calls.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop.Tests.Input;

/// <summary>
/// The panels of map 1 worked through the program's own input layer (scripted devices sampled into the input state,
/// then the frame run), with the keyboard alone and with the pad alone.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class DesktopMenuFocusTests
{
    [Theory]
    [InlineData("400-401 key Enter")]
    [InlineData("400-401 pad RightFaceDown")]
    public void Finishing_map_1_and_pressing_NEXT_opens_map_2(string press)
    {
        using var run = new Run();
        run.Host.Step();
        Sphere ball = run.Host.Runtime.FindFirst<Sphere>()!;
        SceneObject volume = run.Host.Runtime.FindByName("FinishLine/FinishVolume")!;
        // Putting the ball inside the finish volume ends the map without steering, and clearing
        // its velocity keeps it from carrying on out with the speed it had.
        ball.Transform.Position = volume.Transform.Position;
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        // The press waits until frame 400, about 6.7 seconds at 60 frames a second, so the finish
        // panel must have come up and taken focus by then.
        run.Play(press, frames: 420);
        Assert.Equal(2, run.Host.Runtime.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData("10-11 key Escape", "30-31 key Down", "40-41 key Down", "50-51 key Enter", "70-71 key Right", "80-81 key Space")]
    [InlineData("10-11 pad MiddleRight", "30-31 pad dpad-down", "40-41 pad dpad-down", "50-51 pad RightFaceDown", "70-71 pad dpad-right", "80-81 pad RightFaceDown")]
    public void Pausing_then_the_map_list_then_map_2(params string[] script)
    {
        using var run = new Run(stored: s => s.SetString("MAPS", "91"));
        run.Play(string.Join('\n', script), frames: 60);
        // Frames 0 to 59 contain the pause, the two steps down and the press at 50, but not yet
        // the choice of a map.
        Assert.True(run.Host.Runtime.FindByName("MapRig/Menus/MenuMaps")!.ActiveInHierarchy, "the map list is open");
        // The empty text keeps the loaded script, and starting at 60 lets its presses at 70 and 80
        // fall within frames 60 to 99.
        run.Play("", frames: 40, firstFrame: 60);
        Assert.Equal(2, run.Host.Runtime.Scenes.ActiveIndex);
    }

    /// <summary>The shipped game on a fresh data folder, booted into map 1.</summary>
    private sealed class Run : IDisposable
    {
        private readonly string data = Path.Combine(Path.GetTempPath(), "rollway-focus-" + Guid.NewGuid().ToString("N"));
        private InputScript script = InputScript.Parse("", "none.txt");

        public Run(Action<SettingsStore>? stored = null)
        {
            GameContent content = GameContent.Load();
            Directory.CreateDirectory(data);
            Host = new HeadlessHost(content.BuildCatalog(), data);
            Host.Runtime.Content = content.Content;
            Host.SetScreenSize(1280, 720);
            // Stored values must be in place before Boot, so that the game starts with them.
            stored?.Invoke(Host.Settings);
            Host.Boot(0);
            Host.Step(); // the boot scene opens map 1
        }

        public HeadlessHost Host { get; }

        /// <summary>Plays <paramref name="text"/> (frames counted from <paramref name="firstFrame"/>) over idle devices.</summary>
        public void Play(string text, int frames, int firstFrame = 0)
        {
            if (text.Length > 0) script = InputScript.Parse(text, "script.txt");
            var devices = new ScriptedDevices(new IdleDevices(), script);
            for (int frame = firstFrame; frame < firstFrame + frames; frame++)
            {
                // The script's frame is set first, then sampled into the input state, then run;
                // another order would show the game a press one frame late.
                devices.BeginFrame(frame);
                DesktopInput.Sample(Host.Runtime.Input, devices, Host.Runtime.Input.ScreenHeight);
                Host.Runtime.RunFrame(1f / 60f);
            }
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
