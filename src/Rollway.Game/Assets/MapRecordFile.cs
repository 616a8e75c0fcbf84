/*
 * Turns already parsed JSON entries into MapRecord objects in one pass. Each entry is wrapped in a
 * RecordFields, which checks single fields, remembers the names asked for and appends to the
 * caller's problem list. The checks that a lone field cannot settle, repeated names or scenes and
 * the scene file's existence, are made here.
 */
using System.Text.Json;

namespace Rollway.Game;

/// <summary>Reads the map records of <c>maps.json</c>, checking every field.</summary>
internal static class MapRecordFile
{
    public const string FileName = "maps.json";
    public const string ListName = "maps";

    /// <param name="sceneExists">Whether a scene file of that name is in the content's <c>scenes/</c> folder.</param>
    /// <returns>One record per entry, in order; a broken field takes its default and adds a problem line.</returns>
    public static List<MapRecord> Read(List<JsonElement> entries, string file, Func<string, bool> sceneExists, List<string> problems)
    {
        var records = new List<MapRecord>(entries.Count);
        var scenes = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int k = 0; k < entries.Count; k++)
        {
            JsonElement entry = entries[k];
            string where = $"{file}: map {k + 1}";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                // The default record holds the entry's place, so later maps keep their positions.
                problems.Add($"{where}: expected an object, got {RecordFields.Show(entry)}");
                records.Add(new MapRecord());
                continue;
            }
            // Peeks without RecordFields, since the label must be complete before it is built; a
            // bad name is reported by the read below.
            if (entry.TryGetProperty("nome", out JsonElement n) && n.ValueKind == JsonValueKind.String) where += $" '{n.GetString()}'";
            var fields = new RecordFields(entry, where, problems);
            string? nome = fields.Text("nome");
            // The first holder keeps the number: if maps 2 and 5 share a name, map 5's problem
            // points to map 2, yet both records keep it.
            if (nome != null && !names.TryAdd(nome, k + 1)) fields.Problem("nome", $"'{nome}' is already the name of map {names[nome]}");
            string? scene = fields.Text("scene");
            if (scene != null && !ContentList.IsPlainFileName(scene))
            {
                fields.Problem("scene", $"'{scene}' must be a plain file name inside scenes/");
                // Nulling skips the duplicate check and leaves Scene empty, whereas a missing
                // file's name is kept.
                scene = null;
            }
            else if (scene != null && !sceneExists(scene))
                fields.Problem("scene", $"there is no scene file '{scene}'");
            if (scene != null && !scenes.TryAdd(scene, k + 1))
                fields.Problem("scene", $"'{scene}' is already the scene of map {scenes[scene]}");
            RecordFields? picture = fields.Part("picture");
            // An unreadable "unlocked" still leaves the first map playable, as its fallback is k
            // == 0.
            var record = new MapRecord
            {
                Nome = nome ?? "Mapa",
                Scene = scene ?? "",
                Grass = picture?.Rgb("grass", 0x6FC46A) ?? 0x6FC46A,
                Track = picture?.Rgb("track", 0xD8A35C) ?? 0xD8A35C,
                Tilt = picture?.Number("tilt", 0f, -10f, 10f) ?? 0f,
                Nota = fields.Number("nota", 0f, 0f, 1f),
                Unlocked = fields.Flag("unlocked", k == 0),
            };
            // Must follow the reads above: any field not yet asked for counts as unknown.
            picture?.ReportUnknownFields();
            fields.ReportUnknownFields();
            records.Add(record);
        }
        return records;
    }
}
