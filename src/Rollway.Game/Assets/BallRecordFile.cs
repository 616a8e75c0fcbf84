/*
 * Turns the parsed entries of the ball list into BallType records, one per entry, so that a
 * record's position in the result stays its type number. Read walks the entries and hands each
 * object to ReadOne, which passes every field through a RecordFields reader and leaves the mode
 * and kick fields to ReadFamily and ReadKick. Bad data does not stop the run: a line goes into the
 * caller's problems list and reading goes on. Two dictionaries made by Read and shared by its
 * ReadOne calls catch keys and names used twice.
 */
using System.Text.Json;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Reads the ball-type records of <c>balls.json</c>, checking every field.</summary>
internal static class BallRecordFile
{
    public const string FileName = "balls.json";
    public const string ListName = "balls";

    /// <summary>The three ball slots start with types 0, 1 and 2, so the list needs at least three.</summary>
    public const int MinimumCount = 3;

    /// <returns>One record per entry, in order; a broken field takes its default and adds a problem line.</returns>
    public static List<BallType> Read(List<JsonElement> entries, string file, List<string> problems)
    {
        var types = new List<BallType>(entries.Count);
        // Both maps go from a text to the index of the first ball that used it. Ordinal comparison
        // makes "Beach" and "beach" two different names.
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int n = 0; n < entries.Count; n++)
        {
            JsonElement entry = entries[n];
            string where = $"{file}: ball {n}";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{where}: expected an object, got {RecordFields.Show(entry)}");
                // A default record fills the place of the broken entry. Skipping it would shift
                // each later ball to a lower type number.
                types.Add(new BallType { Key = "ball" + n });
                continue;
            }
            // TryGetProperty throws on anything but an object, so this has to follow the kind
            // check above. With a key the prefix reads, for example, "balls.json: ball 3 'beach'".
            if (entry.TryGetProperty("key", out JsonElement k) && k.ValueKind == JsonValueKind.String) where += $" '{k.GetString()}'";
            var fields = new RecordFields(entry, where, problems);
            types.Add(ReadOne(fields, n, keys, names));
            fields.ReportUnknownFields();
        }
        // A short list is only reported, not padded, so a caller can get fewer records than
        // MinimumCount.
        if (types.Count < MinimumCount)
            problems.Add($"{file}: {types.Count} ball types; the three ball slots need at least {MinimumCount}");
        return types;
    }

    private static BallType ReadOne(RecordFields fields, int n, Dictionary<string, int> keys, Dictionary<string, int> names)
    {
        string? key = fields.Text("key");
        // A rejected key becomes null, which skips the duplicate check and ends as "ball" plus the
        // index, such as "ball4".
        if (key != null && !IsAssetKey(key))
        {
            fields.Problem("key", $"'{key}' may hold only lower-case letters, digits and '-'");
            key = null;
        }
        // TryAdd leaves the first owner in place, so keys[key] names the earlier ball. The later
        // ball is reported but keeps its duplicate key.
        if (key != null && !keys.TryAdd(key, n)) fields.Problem("key", $"'{key}' is already the key of ball {keys[key]}");
        string? name = fields.Text("name");
        if (name != null && !names.TryAdd(name, n)) fields.Problem("name", $"'{name}' is already the name of ball {names[name]}");

        string? skin = fields.Text("skin");
        if (skin != null && !BallSkins.Has(skin))
        {
            fields.Problem("skin", $"there is no skin painter '{skin}' (known: {string.Join(", ", BallSkins.Names)})");
            skin = null;
        }

        string? material = fields.Text("material");
        Func<Sphere, PhysicMaterial?>? surface = null;
        // A failed lookup sets surface to null as well, so Material and Surface fall back to their
        // defaults together and keep naming the same surface.
        if (material != null && !Sphere.SurfaceFields.TryGetValue(material, out surface))
        {
            fields.Problem("material", $"'{material}' is not a surface field of the ball (known: {string.Join(", ", Sphere.SurfaceFields.Keys)})");
            material = null;
        }

        float[]? edge = fields.Numbers("edge", 3);
        if (edge != null && Array.Exists(edge, c => c < 0f || c > 1f))
        {
            fields.Problem("edge", "colour parts must lie in 0..1");
            edge = null;
        }

        // A fresh record supplies the fallback values, so the defaults are written only in
        // BallType.
        var defaults = new BallType();
        var (kickField, kickAmount, kick) = ReadKick(fields);
        return new BallType
        {
            Key = key ?? "ball" + n,
            Name = name ?? defaults.Name,
            Price = fields.Whole("price", defaults.Price),
            Owned = fields.Flag("owned", false),
            Visual = fields.Text("visual") ?? defaults.Visual,
            Skin = skin ?? defaults.Skin,
            Edge = edge != null ? new Color(edge[0], edge[1], edge[2]) : defaults.Edge,
            Mass = fields.Number("mass", defaults.Mass, min: 1e-4f),
            UseGravity = fields.Flag("gravity", defaults.UseGravity),
            AngularDrag = fields.Number("angularDrag", defaults.AngularDrag, min: 0f),
            Drag = fields.Number("drag", defaults.Drag, min: 0f),
            Radius = fields.Number("radius", defaults.Radius, min: 1e-3f),
            Material = material ?? defaults.Material,
            Surface = surface ?? defaults.Surface,
            CentreOfMass = fields.Vector("centreOfMass", defaults.CentreOfMass),
            Family = ReadFamily(fields) ?? defaults.Family,
            KickField = kickField,
            KickAmount = kickAmount,
            Kick = kick,
        };
    }

    /// <summary>The behaviour family by its name in <see cref="Sphere.Mode"/> (numbers are not accepted).</summary>
    private static Sphere.Mode? ReadFamily(RecordFields fields)
    {
        string? mode = fields.Text("mode");
        if (mode == null) return null;
        // Comparing the names exactly keeps out text such as "0", which Enum.TryParse would take
        // as a number.
        foreach (Sphere.Mode m in Enum.GetValues<Sphere.Mode>())
            if (m.ToString() == mode) return m;
        fields.Problem("mode", $"'{mode}' is not a behaviour family (known: {string.Join(", ", Enum.GetNames<Sphere.Mode>())})");
        return null;
    }

    /// <summary><c>"kick"</c>: null for none, a number, or one of the ball's kick fields (which scenes may set).</summary>
    private static (string? Field, float? Amount, Func<Sphere, float>? Kick) ReadKick(RecordFields fields)
    {
        if (fields.Value("kick") is not JsonElement v) return (null, null, null);
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return (null, null, null);
            // The finite test is needed because a huge number such as 1e60 can parse to infinity.
            // Zero is accepted and gives a Kick that returns 0, which is not the same as no Kick.
            case JsonValueKind.Number when v.TryGetSingle(out float amount) && float.IsFinite(amount) && amount >= 0f:
                return (null, amount, _ => amount);
            // The delegate gets the ball at each call, so no amount is stored and KickAmount stays
            // null.
            case JsonValueKind.String when Sphere.KickFields.TryGetValue(v.GetString()!, out Func<Sphere, float>? read):
                return (v.GetString(), null, read);
        }
        // Values whose guard failed arrive here too, such as -1 or an unknown field name, and the
        // type ends up without a kick.
        fields.Problem("kick", $"expected null, a number of 0 or more or a kick field of the ball ({string.Join(", ", Sphere.KickFields.Keys)}), got {RecordFields.Show(v)}");
        return (null, null, null);
    }

    /// <summary>
    /// The key becomes part of asset names such as ball-KEY. "beach-2" passes, while "Beach" fails
    /// at its first letter.
    /// </summary>
    private static bool IsAssetKey(string key)
    {
        foreach (char c in key)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')) return false;
        return true;
    }
}
