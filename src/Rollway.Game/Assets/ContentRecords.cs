using System.Text.Json;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The map and ball-type records of a content folder (<c>maps.json</c>, <c>balls.json</c>), checked against each
/// other and against the build list. A file that cannot be used is replaced by the copy built into the game, so the
/// lists keep their length and order and the stored progress keeps its meaning; every problem is one line in
/// <see cref="Problems"/>, naming the file, the record and the field.
/// </summary>
public sealed class ContentRecords
{
    private ContentRecords(List<MapRecord> maps, BallTypeTable balls, List<string> problems)
    {
        Maps = maps;
        Balls = balls;
        Problems = problems;
    }

    public List<MapRecord> Maps { get; }
    public BallTypeTable Balls { get; }
    public List<string> Problems { get; }

    public static ContentRecords Read(string folder)
    {
        var problems = new List<string>();
        List<MapRecord> maps = ReadMaps(folder, problems);
        BallTypeTable balls = ReadBalls(folder, problems);
        return new ContentRecords(maps, balls, problems);
    }

    /// <summary>
    /// Checks that map record k names the scene at build index k + 1. A map scene without a record gets a locked
    /// record named after its scene, so the list stays one record per map scene.
    /// </summary>
    public void CheckBuildList(SceneCatalog scenes)
    {
        int mapScenes = scenes.Count - 1;
        for (int k = 0; k < Math.Min(mapScenes, Maps.Count); k++)
        {
            string listed = scenes[k + 1].Name;
            if (SceneName(Maps[k].Scene) != listed)
                Problems.Add($"{MapRecordFile.FileName}: map {k + 1} '{Maps[k].Nome}' names scene '{Maps[k].Scene}', but build.json has '{listed}' at build index {k + 1}");
        }
        for (int k = Maps.Count; k < mapScenes; k++)
        {
            string listed = scenes[k + 1].Name;
            Problems.Add($"{MapRecordFile.FileName}: build.json's map {k + 1} '{listed}' has no record; it gets a locked one named after its scene");
            Maps.Add(new MapRecord { Nome = listed, Scene = listed + ".json" });
        }
        for (int k = mapScenes; k < Maps.Count; k++)
            Problems.Add($"{MapRecordFile.FileName}: map {k + 1} '{Maps[k].Nome}' (scene '{Maps[k].Scene}') is not in build.json");
    }

    internal static BallTypeTable ReadBuiltInBalls(List<string> problems)
    {
        List<JsonElement>? entries = ContentList.ReadBuiltIn(BallRecordFile.FileName, BallRecordFile.ListName, problems);
        List<BallType> types = entries != null ? BallRecordFile.Read(entries, BallRecordFile.FileName + " (built-in copy)", problems) : new List<BallType>();
        while (types.Count < BallRecordFile.MinimumCount) types.Add(new BallType { Key = "ball" + types.Count, Owned = true });
        return new BallTypeTable(types);
    }

    private static List<MapRecord> ReadMaps(string folder, List<string> problems)
    {
        bool SceneExists(string scene) =>
            File.Exists(Path.Combine(folder, SceneContent.ScenesFolderName, Path.HasExtension(scene) ? scene : scene + ".json"));

        var local = new List<string>();
        List<JsonElement>? entries = ContentList.ReadFile(folder, MapRecordFile.FileName, MapRecordFile.ListName, local);
        List<MapRecord>? maps = entries != null ? MapRecordFile.Read(entries, MapRecordFile.FileName, SceneExists, local) : null;
        if (local.Count == 0) return maps!;
        problems.AddRange(local);

        var builtInProblems = new List<string>();
        List<JsonElement>? builtIn = ContentList.ReadBuiltIn(MapRecordFile.FileName, MapRecordFile.ListName, builtInProblems);
        List<MapRecord>? fallback = builtIn != null ? MapRecordFile.Read(builtIn, MapRecordFile.FileName + " (built-in copy)", _ => true, builtInProblems) : null;
        if (builtInProblems.Count == 0)
        {
            problems.Add($"{MapRecordFile.FileName} could not be used; the map list is the one built into the game");
            return fallback!;
        }
        problems.AddRange(builtInProblems);
        problems.Add($"{MapRecordFile.FileName}: broken values are replaced by defaults");
        return maps ?? fallback ?? new List<MapRecord>();
    }

    private static BallTypeTable ReadBalls(string folder, List<string> problems)
    {
        var local = new List<string>();
        List<JsonElement>? entries = ContentList.ReadFile(folder, BallRecordFile.FileName, BallRecordFile.ListName, local);
        List<BallType>? types = entries != null ? BallRecordFile.Read(entries, BallRecordFile.FileName, local) : null;
        if (local.Count == 0) return new BallTypeTable(types!);
        problems.AddRange(local);

        var builtInProblems = new List<string>();
        BallTypeTable builtIn = ReadBuiltInBalls(builtInProblems);
        if (builtInProblems.Count == 0)
        {
            problems.Add($"{BallRecordFile.FileName} could not be used; the ball types are the ones built into the game");
            return builtIn;
        }
        problems.AddRange(builtInProblems);
        problems.Add($"{BallRecordFile.FileName}: broken values are replaced by defaults");
        if (types == null || types.Count < BallRecordFile.MinimumCount) return builtIn;
        return new BallTypeTable(types);
    }

    private static string SceneName(string sceneFile) => Path.GetFileNameWithoutExtension(sceneFile);
}
