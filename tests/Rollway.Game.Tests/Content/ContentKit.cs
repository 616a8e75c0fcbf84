using System.Text.Json.Nodes;
using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

/// <summary>
/// The shipped game booted headless on a fresh temporary data folder: the real content folder (or a copy of it the
/// test may break), the guarded build list, a fixed frame time. Deletes its folders when disposed.
/// </summary>
public sealed class ContentKit : IDisposable
{
    /// <param name="settingsFile">The text of a <c>settings.json</c> already in the data folder when the game starts.</param>
    public ContentKit(bool copyContent = false, Action<string>? editContent = null, string? settingsFile = null)
    {
        MapKit.ResetSharedState();
        DataFolder = Path.Combine(Path.GetTempPath(), "rollway-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        if (settingsFile != null) File.WriteAllText(Path.Combine(DataFolder, SettingsStore.FileName), settingsFile);
        string folder = GameContent.DefaultFolder;
        if (copyContent)
        {
            ContentCopy = Path.Combine(Path.GetTempPath(), "rollway-content-" + Guid.NewGuid().ToString("N"));
            CopyFolder(folder, ContentCopy);
            editContent?.Invoke(ContentCopy);
            folder = ContentCopy;
        }
        Game = GameContent.Load(folder);
        Host = new HeadlessHost(Game.BuildCatalog(), DataFolder) { FrameTime = 1f / 60f };
        Host.Runtime.Content = Game.Content;
        Host.SetScreenSize(1280, 720);
    }

    /// <summary>
    /// The shipped game on a content copy whose only maps are the given fixture maps (files of Content/Fixtures),
    /// as map 1, map 2, ... in that order, each with a record named as its file names it (map 1 unlocked).
    /// </summary>
    public static ContentKit WithMaps(params string[] fixtureFiles) =>
        new(copyContent: true, editContent: folder => WriteMaps(folder, fixtureFiles));

    /// <summary>The path of a fixture map shipped with the tests.</summary>
    public static string Fixture(string file) => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", file);

    /// <summary>Replaces the maps of a content folder with the fixture maps, with a matching build list and map records.</summary>
    public static void WriteMaps(string folder, params string[] fixtureFiles)
    {
        string scenes = Path.Combine(folder, "scenes");
        foreach (string old in Directory.GetFiles(scenes, "map*" + MapCompiler.Extension)) File.Delete(old);
        var build = new JsonArray("boot.json");
        var records = new JsonArray();
        for (int n = 1; n <= fixtureFiles.Length; n++)
        {
            string file = "map" + n + MapCompiler.Extension, text = File.ReadAllText(Fixture(fixtureFiles[n - 1]));
            File.WriteAllText(Path.Combine(scenes, file), text);
            build.Add(file);
            string? name = text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("map \"", StringComparison.Ordinal))?[5..].TrimEnd('"');
            records.Add(new JsonObject
            {
                ["nome"] = name ?? "Map " + n,
                ["scene"] = file,
                ["picture"] = new JsonObject { ["grass"] = "#6FC46A", ["track"] = "#D8A35C", ["tilt"] = 0.3 * (n % 3) },
                ["nota"] = 0,
                ["unlocked"] = n == 1,
            });
        }
        File.WriteAllText(Path.Combine(folder, "build.json"), new JsonObject { ["scenes"] = build }.ToJsonString());
        File.WriteAllText(Path.Combine(folder, "maps.json"), new JsonObject { ["maps"] = records }.ToJsonString());
    }

    /// <summary>
    /// Turns map <paramref name="map"/> of a content folder into the scene file its map file compiles to, with
    /// <paramref name="edit"/> applied to its objects, and points the build list and its record at that file: for
    /// tests that need an object no map file can place.
    /// </summary>
    public static void EditCompiledMap(string folder, int map, Action<JsonArray> edit)
    {
        string mapFile = "map" + map + MapCompiler.Extension, sceneFile = "map" + map + ".json";
        string scenes = Path.Combine(folder, "scenes");
        JsonNode scene = JsonNode.Parse(MapCompiler.Compile("scenes/" + mapFile, File.ReadAllText(Path.Combine(scenes, mapFile))))!;
        edit(scene["objects"]!.AsArray());
        File.Delete(Path.Combine(scenes, mapFile));
        File.WriteAllText(Path.Combine(scenes, sceneFile), scene.ToJsonString());
        foreach (string list in new[] { "build.json", "maps.json" })
        {
            string path = Path.Combine(folder, list);
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"" + mapFile + "\"", "\"" + sceneFile + "\"", StringComparison.Ordinal));
        }
    }

    /// <summary>The objects of the loaded scene whose names begin with <paramref name="prefix"/> (the map language names a placed thing "Glass 40 m #3").</summary>
    public List<SceneObject> Named(string prefix)
    {
        var all = new List<Component>();
        Runtime.FindAllIncludingInactive(all);
        return all.Select(c => c.SceneObject).Distinct()
            .Where(o => o.Transform.Parent == null && o.Name.StartsWith(prefix, StringComparison.Ordinal)
                        // A pane's pieces, cut when the map loads, carry the pane's name too.
                        && !o.Name.Contains(" piece ", StringComparison.Ordinal)).ToList();
    }

    public GameContent Game { get; }
    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public string? ContentCopy { get; }
    public Runtime Runtime => Host.Runtime;
    public List<string> Log => Host.Log.Lines.ToList();

    /// <summary>Boots the boot scene and runs the frame in which it opens the last map.</summary>
    public ContentKit Boot()
    {
        Host.Boot(0);
        Host.Step();
        return this;
    }

    public T One<T>() where T : class
    {
        var all = new List<T>();
        Runtime.FindAllIncludingInactive(all);
        Assert.True(all.Count == 1, $"expected one {typeof(T).Name}, found {all.Count}");
        return all[0];
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        double end = Runtime.Time.Time + seconds - 1e-6;
        while (Runtime.Time.Time < end) Host.Step();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        Host.Dispose();
        MapKit.ResetSharedState();
        TryDelete(DataFolder);
        if (ContentCopy != null) TryDelete(ContentCopy);
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
