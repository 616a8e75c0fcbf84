using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop.Tests.Input;

/// <summary>
/// F5 with the developer keys, pressed through the program's own device layer (a scripted key over idle devices, in
/// the program's frame order): the open map is read again from its edited file and the ball keeps its type.
/// </summary>
[Collection(VirtualDisplayGroup.Name)]
public sealed class DesktopMapReloadTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-reload-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void F5_through_the_keyboard_reloads_the_edited_map_with_the_ball_type_kept()
    {
        string content = Path.Combine(folder, "content"), data = Path.Combine(folder, "data");
        CopyFolder(GameContent.DefaultFolder, content);
        Directory.CreateDirectory(data);
        DeveloperMode.Enabled = true;
        try
        {
            GameContent game = GameContent.Load(content);
            using var host = new HeadlessHost(game.BuildCatalog(), data);
            host.Runtime.Content = game.Content;
            host.SetScreenSize(1280, 720);
            host.Boot(0);
            host.Step();
            // The third slot's ball (key 3 is a developer key in developer mode: it takes the slot too).
            var devices = new ScriptedDevices(new IdleDevices(), InputScript.Parse("10-12 key Three\n60-62 key F5", "keys.txt"));
            string map = Path.Combine(content, "scenes", "map1.map");
            int loads = -1, type = -1;
            for (int frame = 0; frame < 90; frame++)
            {
                if (frame == 40)
                {
                    type = host.Runtime.FindFirst<Sphere>()!.TypeNumber;
                    loads = host.Runtime.Scenes.LoadCount;
                    // Map 1's first row of coins gets a sixth coin.
                    File.WriteAllText(map, File.ReadAllText(map).Replace("at 12 coins 5 spacing=2.5", "at 12 coins 6 spacing=2.5", StringComparison.Ordinal));
                }
                devices.BeginFrame(frame);
                DesktopInput.Sample(host.Runtime.Input, devices, 720);
                host.Runtime.RunFrame(1f / 60f);
            }

            Assert.Equal(GameManager.option3, type);
            Assert.Equal(loads + 1, host.Runtime.Scenes.LoadCount);
            Assert.Contains(host.Runtime.Objects, o => o.Name == "Coins 12 m #1 6" && !o.IsDestroyed);
            Assert.Equal(type, host.Runtime.FindFirst<Sphere>()!.TypeNumber);
            Assert.Equal(2, GameManager.currentBall);
        }
        finally
        {
            DeveloperMode.Enabled = false;
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
