using System.Globalization;
using System.Numerics;
using System.Text;
using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The shipped game headless on a content copy whose build list has <c>maps</c> maps (map 1's map file copied for
/// every other map, each with its own record in maps.json), booted on map 1 or the stored last map,
/// with the moves the map-list tests make: pressing the rig's buttons and the list's entries with the pointer,
/// sending the ball into the finish, reading the list.
/// </summary>
public sealed class MapListKit : IDisposable
{
    public const float Nota = 0.5f;

    public MapListKit(int maps = 4, string? settingsFile = null, Action<SettingsStore>? stored = null, bool boot = true)
    {
        Kit = new ContentKit(copyContent: true, editContent: folder => WriteMaps(folder, maps), settingsFile: settingsFile);
        stored?.Invoke(Kit.Host.Settings);
        if (boot) Kit.Boot();
    }

    public ContentKit Kit { get; }
    public HeadlessHost Host => Kit.Host;
    public Runtime Runtime => Kit.Runtime;
    public MenuControl Menu => Kit.One<MenuControl>();
    public MenuMaps Panel => Kit.One<MenuMaps>();
    public ControlBalls Control => Kit.One<ControlBalls>();
    public int ActiveScene => Runtime.Scenes.ActiveIndex;
    public List<string> Log => Kit.Log;

    public static bool IsOn(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>The list's entries, in order: the children of its content that are there to stay.</summary>
    public List<ItemButton> Entries
    {
        get
        {
            var list = new List<ItemButton>();
            foreach (Transform t in Panel.content!.Children)
            {
                ItemButton? item = t.SceneObject.GetComponent<ItemButton>();
                if (item != null && !t.SceneObject.IsDestroyed && t.SceneObject.ActiveSelf) list.Add(item);
            }
            return list;
        }
    }

    /// <summary>Presses and lets go of the pointer in the middle of a widget under the rig's menus.</summary>
    public void PressButton(string path)
    {
        SceneObject button = Runtime.FindByName("MapRig/Menus/" + path) ?? throw new ArgumentException("no object " + path);
        Assert.True(button.ActiveInHierarchy, path + " is on screen");
        Press(button.GetComponent<UiRect>()!.GetScreenRect().Center);
    }

    public void Press(Vector2 point)
    {
        Host.PointerDown(point);
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Opens the list from the start menu and runs the frame whose end builds it.</summary>
    public void OpenFromStart()
    {
        PressButton("MenuStart/ButtonMaps");
        Host.Step();
    }

    /// <summary>Presses an entry where it shows, scrolling the list with the wheel until it is wholly in view.</summary>
    public void PressEntry(int index)
    {
        ScrollGrid grid = Panel.content!.SceneObject.GetComponent<ScrollGrid>()!;
        Transform entry = Entries[index].Transform;
        Host.PointerMove(Panel.content.SceneObject.GetComponent<UiRect>()!.GetScreenRect().Center);
        for (int i = 0; i < 40 && !grid.IsInView(grid.IndexOf(entry)); i++)
        {
            Runtime.Input.SetWheel(-0.25f);
            Host.Step();
        }
        Assert.True(grid.IsInView(grid.IndexOf(entry)), $"entry {index + 1} scrolled into view");
        Press(entry.SceneObject.GetComponent<UiRect>()!.GetScreenRect().Center);
    }

    /// <summary>Puts the ball into the finish line's volume and runs the whole finish sequence.</summary>
    public void FinishMap()
    {
        Sphere ball = Kit.One<Sphere>();
        SceneObject volume = Runtime.FindByName("FinishLine/FinishVolume")!;
        ball.Transform.Position = volume.Transform.Position;
        ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        for (int frame = 0; frame < 60 * 5 && !IsOn(Menu.buttonNextFinish); frame++) Host.Step();
        Assert.True(IsOn(Menu.buttonNextFinish), "the finish sequence ended with the next-map button on screen");
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds) => Kit.Advance(seconds);

    /// <summary>The settings file as the store wrote it, to start another run from.</summary>
    public string SettingsFileText()
    {
        Host.Settings.Flush();
        return File.ReadAllText(Path.Combine(Kit.DataFolder, SettingsStore.FileName));
    }

    private static void WriteMaps(string folder, int maps)
    {
        string scenes = Path.Combine(folder, "scenes");
        var build = new StringBuilder("{\"scenes\": [\"boot.json\"");
        var records = new StringBuilder("{\"maps\": [");
        for (int n = 1; n <= maps; n++)
        {
            string file = "map" + n + MapCompiler.Extension;
            if (n > 1) File.Copy(Path.Combine(scenes, "map1" + MapCompiler.Extension), Path.Combine(scenes, file), overwrite: true);
            build.Append(", \"").Append(file).Append('"');
            if (n > 1) records.Append(',');
            records.Append(CultureInfo.InvariantCulture,
                $"{{\"nome\": \"Map {n}\", \"scene\": \"{file}\", \"picture\": {{\"grass\": \"#{0x203040 + n * 0x0A0806:X6}\", \"track\": \"#D8A35C\", \"tilt\": {n % 3}}}, \"nota\": {Nota.ToString(CultureInfo.InvariantCulture)}, \"unlocked\": {(n == 1 ? "true" : "false")}}}");
        }
        File.WriteAllText(Path.Combine(folder, "build.json"), build.Append("]}").ToString());
        File.WriteAllText(Path.Combine(folder, "maps.json"), records.Append("]}").ToString());
    }

    public void Dispose() => Kit.Dispose();
}
