/*
 * Generates 1200 settings files, most of them damaged, and opens the store on each in a folder of
 * its own. SettingsCases.Make turns a case number into bytes, or a special entry such as a pipe,
 * together with the outcome the store must show. Check writes that case, opens the store under a
 * time limit and compares store, folder and log with the outcome. StoredValues is the reference
 * for files that must be read: it produces the JSON and later checks the store against the same
 * values.
 */
using System.Runtime.Versioning;
using System.Text;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Storage;

/// <summary>
/// The settings loader over generated damaged files: every one opens at once without a throw, and nothing readable is
/// lost. A file the store accepts keeps every value exactly; one it rejects is kept aside byte for byte and the store
/// starts empty and saving; something that is not a file is left in place and the store saves nothing.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class SettingsFuzzTests
{
    /// <summary>
    /// The kind of a case is its number modulo 10, so 1200 gives 120 cases of each kind.
    /// </summary>
    private const int Cases = 1200;

    [Fact]
    public async Task Every_generated_damaged_file_opens_and_loses_nothing_readable()
    {
        // Problems are collected instead of asserted at once, so one run shows how many cases fail
        // and describes the first 20.
        var failures = new List<string>();
        string root = Path.Combine(Path.GetTempPath(), "rollway-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int n = 0; n < Cases; n++)
            {
                SettingsCase c = SettingsCases.Make(n);
                string folder = Path.Combine(root, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                string? problem = await Check(c, folder);
                if (problem != null) failures.Add($"case {n} ({c.Kind}): {problem}");
                // Deleted after each case so that the folders, some with a 10 MB file, do not pile
                // up in the temporary directory.
                Directory.Delete(folder, recursive: true);
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Cases} cases failed:\n" + string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// Returns null when the case holds, otherwise a short description of the first rule it broke.
    /// </summary>
    private static async Task<string?> Check(SettingsCase c, string folder)
    {
        string path = Path.Combine(folder, SettingsStore.FileName);
        c.Write(path, folder);
        // Taken before the store opens, to compare with the entry left after a save is attempted
        // over something that is not a file.
        string before = StoreDiskFaultTests.DescribeEntry(path);
        var log = new GameLog(null, echoToConsole: false);

        // Opening runs on another thread because a pipe can block a reader forever; the race
        // against the delay turns a hang into a reported failure.
        Task<SettingsStore> opening = Task.Run(() => SettingsStore.Open(folder, log, backgroundWrites: false));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) != opening) return "opening did not return";
        using SettingsStore store = await opening;

        string[] aside = Directory.GetFiles(folder, "settings.json.damaged-*");
        switch (c.Expect)
        {
            case Outcome.Kept:
                if (store.ReadOnlyReason != null) return "read-only: " + store.ReadOnlyReason;
                if (aside.Length != 0) return "a readable file was kept aside: " + log.Lines.FirstOrDefault();
                // Make supplies Values with Kept and KeptOrAside cases, which is what allows the
                // null-forgiving operator here.
                return c.Values!.Mismatch(store);
            case Outcome.KeptAside:
                if (store.ReadOnlyReason != null) return "read-only: " + store.ReadOnlyReason;
                if (aside.Length != 1) return $"{aside.Length} files kept aside";
                if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(c.Bytes)) return "the file kept aside differs from the damaged one";
                if (store.Keys.Count != 0) return "values of a damaged file were used";
                if (log.Lines.Count != 1) return $"{log.Lines.Count} log lines";
                // The damaged file was moved away, so the path is free and a new save must create
                // it again.
                store.SetInt("Coins", 1);
                store.Flush();
                return File.Exists(path) ? null : "fresh progress was not saved";
            case Outcome.KeptOrAside:
                // Legal JSON at the edge of what the reader takes (deep nesting): either outcome, but never half of one.
                if (aside.Length == 0) return c.Values!.Mismatch(store);
                return File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(c.Bytes) && store.Keys.Count == 0 ? null : "kept aside unlike a damaged file";
            default: // not a file
                if (store.ReadOnlyReason == null) return "saves over something that is not a file";
                // The change may live in memory, but the flush must leave the entry as it was.
                store.SetInt("Coins", 1);
                store.Flush();
                string after = StoreDiskFaultTests.DescribeEntry(path);
                return after == before ? null : $"changed from {before} to {after}";
        }
    }
}

/// <summary>
/// Kept means all values are read; KeptAside means the file is renamed and the store starts empty;
/// KeptOrAside allows either one completely; LeftInPlace means the entry is untouched and the store
/// is read-only.
/// </summary>
internal enum Outcome { Kept, KeptAside, KeptOrAside, LeftInPlace }

/// <summary>What a file holds by construction: the values a store must read from it.</summary>
internal sealed class StoredValues
{
    /// <summary>
    /// Held as long so that a case can store numbers outside the range of an int.
    /// </summary>
    public Dictionary<string, long> Ints { get; } = [];
    public Dictionary<string, double> Floats { get; } = [];
    public Dictionary<string, string> Strings { get; } = [];

    public string ToJson()
    {
        var sb = new StringBuilder("{ \"version\": 1, \"ints\": {");
        // The invariant culture keeps a local minus sign or decimal comma from making the JSON
        // invalid on some machines.
        sb.Append(string.Join(", ", Ints.Select(p => $"{Quote(p.Key)}: {p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
        sb.Append("}, \"floats\": {");
        sb.Append(string.Join(", ", Floats.Select(p => $"{Quote(p.Key)}: {p.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}")));
        sb.Append("}, \"strings\": {");
        sb.Append(string.Join(", ", Strings.Select(p => $"{Quote(p.Key)}: {Quote(p.Value)}")));
        sb.Append("} }");
        return sb.ToString();
    }

    /// <summary>
    /// Looks up each value with a default that shows when the key is absent, then compares key
    /// counts, which also catches keys the file never held.
    /// </summary>
    public string? Mismatch(SettingsStore store)
    {
        foreach (var (k, v) in Ints)
        {
            // Out-of-range numbers are expected at the nearest int limit: long.MaxValue reads as
            // 2147483647 and long.MinValue as -2147483648.
            int expected = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
            if (store.GetInt(k, -7) != expected) return $"int {k}: {store.GetInt(k, -7)} instead of {expected}";
        }
        foreach (var (k, v) in Floats)
            if (store.GetFloat(k, -7f) != (float)v) return $"float {k}: {store.GetFloat(k, -7f)} instead of {(float)v}";
        foreach (var (k, v) in Strings)
            if (store.GetString(k, "?") != v) return $"string {k} differs (length {store.GetString(k, "?").Length} against {v.Length})";
        int count = Ints.Count + Floats.Count + Strings.Count;
        return store.Keys.Count == count ? null : $"{store.Keys.Count} keys instead of {count}";
    }

    /// <summary>
    /// Serializing escapes quotes, line breaks and control characters, so odd keys and values still
    /// give valid JSON.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}

[SupportedOSPlatform("linux")]
internal sealed record SettingsCase(string Kind, Outcome Expect, byte[] Bytes, StoredValues? Values = null, string? Special = null)
{
    /// <summary>
    /// When Special is set it decides what is created, and Bytes is ignored.
    /// </summary>
    public void Write(string path, string folder)
    {
        if (Special != null) StoreDiskFaultTests.MakeInPlace(Special, path, folder);
        else File.WriteAllBytes(path, Bytes);
    }
}

/// <summary>The generated cases, the same for every run (one seed per case number).</summary>
[SupportedOSPlatform("linux")]
internal static class SettingsCases
{
    /// <summary>
    /// These names must match the cases of StoreDiskFaultTests.MakeInPlace, which throws on any
    /// other.
    /// </summary>
    private static readonly string[] Specials = ["folder", "named pipe", "link to /dev/zero", "link to a folder"];

    /// <summary>
    /// The seed depends only on n, so a failing case can be rebuilt from its number. Adding or
    /// reordering random draws changes the content of the cases that follow that path.
    /// </summary>
    public static SettingsCase Make(int n)
    {
        var random = new Random(1000 + n);
        StoredValues values = RandomValues(random);
        string json = values.ToJson();
        switch (n % 10)
        {
            case 0: // cut short anywhere before its closing brace
                // The upper bound is exclusive, so the final closing brace is always lost; a cut
                // at 0 gives an empty file.
                return Damaged("truncated", json[..random.Next(0, json.LastIndexOf('}'))]);
            case 1: // bytes of nothing in particular
                var bytes = new byte[random.Next(1, 4096)];
                random.NextBytes(bytes);
                // Keeps the bytes from starting like a JSON object.
                if (bytes[0] == (byte)'{') bytes[0] = (byte)'x';
                return new SettingsCase("random bytes", Outcome.KeptAside, bytes);
            case 2: // one value of the wrong kind
                string[] wrong = ["\"many\"", "1.5", "true", "null", "[1]", "{}", "1e400"];
                string section = random.Next(3) switch { 0 => "ints", 1 => "floats", _ => "strings" };
                string w = wrong[random.Next(wrong.Length)];
                // 1.5 is a proper float and "many" a proper string, so in those sections they are
                // swapped for a value that is wrong there.
                if (section == "floats" && w == "1.5") w = "\"1.5\"";
                if (section == "strings" && w == "\"many\"") w = "7";
                // The bad entry goes in front with a trailing comma. That stays valid JSON because
                // RandomValues puts at least one entry in every section, so only the type is
                // wrong.
                return Damaged($"wrong type {w} in {section}", json.Replace($"\"{section}\": {{", $"\"{section}\": {{ \"Bad\": {w},", StringComparison.Ordinal));
            case 3: // whole numbers far out of range of an int, and beyond what a whole number can hold
                if (random.Next(2) == 0)
                {
                    // Within 1000 of either end of the 64-bit range: still a whole number that can
                    // be read, so the file is kept and the value clamped to an int.
                    values.Ints["Coins"] = random.Next(2) == 0 ? long.MaxValue - random.Next(1000) : long.MinValue + random.Next(1000);
                    values.Ints["LastMap"] = -random.Next(1, int.MaxValue);
                    return new SettingsCase("huge and negative numbers", Outcome.Kept, Utf8(values.ToJson()), values);
                }
                return Damaged("a number beyond 64 bits", json.Replace("\"ints\": {", "\"ints\": { \"Coins\": 99999999999999999999999,", StringComparison.Ordinal));
            case 4: // nested deeper than any stored value
                // From 2 to 199 levels. The values travel with the case so that an accepted file
                // can be checked in full.
                int depth = random.Next(2, 200);
                string nest = new string('[', depth) + new string(']', depth);
                return new SettingsCase("deep nesting beside the values", Outcome.KeptOrAside,
                    Utf8(json.Replace("{ \"version\": 1,", $"{{ \"version\": 1, \"extra\": {nest},", StringComparison.Ordinal)), values);
            case 5: // a string over the size limit, or one just under it
                if (random.Next(2) == 0)
                    return Damaged("10 MB string", json.Replace("\"strings\": {", $"\"strings\": {{ \"Big\": \"{new string('z', 10 * 1024 * 1024)}\",", StringComparison.Ordinal));
                // At most 899,999 one-byte characters. The value is added before ToJson runs, so
                // it is in the file and in the expected values alike.
                values.Strings["Long"] = new string('y', random.Next(100_000, 900_000));
                return new SettingsCase("long string under the limit", Outcome.Kept, Utf8(values.ToJson()), values);
            case 6: // a valid file whose bytes were partly overwritten
                byte[] hit = Utf8(json);
                // Starts in the first half and covers at least one byte; the loop also stops at
                // the end of the array.
                int from = random.Next(hit.Length / 2), length = random.Next(1, Math.Max(2, hit.Length - from));
                for (int i = from; i < from + length && i < hit.Length; i++) hit[i] = (byte)(random.Next(2) == 0 ? 0 : random.Next(256));
                // Random bytes can happen to equal the ones they replace, which would leave a
                // valid file; a zero first byte makes sure it is damaged.
                if (hit.AsSpan().SequenceEqual(Utf8(json))) hit[0] = 0;
                return new SettingsCase("overwritten bytes", Outcome.KeptAside, hit);
            case 7: // the wrong shape at the top or in a section
                string[] shapes = ["[1, 2, 3]", "\"text\"", "42", "null", "{ \"ints\": [1] }", "{ \"strings\": \"s\" }", "{ \"ints\": { \"A\": 1, \"A\": 2 } }", ""];
                return Damaged("wrong shape", shapes[random.Next(shapes.Length)]);
            case 8: // something that is not a file
                return new SettingsCase("special file", Outcome.LeftInPlace, [], Special: Specials[random.Next(Specials.Length)]);
            default: // a sound file with odd but valid content (the control case: all of it must be kept)
                values.Strings["Odd \"key\" ü"] = "line\nbreak \u0001 and ☃";
                // The smallest positive double becomes 0 when narrowed to float, so 0 is the value
                // expected back, not the lookup default.
                values.Floats["Tiny"] = double.Epsilon;
                return new SettingsCase("valid with odd content", Outcome.Kept, Utf8(values.ToJson()), values);
        }
    }

    /// <summary>
    /// Carries no Values, since nothing from a damaged file may reach the store.
    /// </summary>
    private static SettingsCase Damaged(string kind, string text) => new(kind, Outcome.KeptAside, Utf8(text));

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Fills all three sections every time; the text insertions in Make depend on none of them
    /// being empty.
    /// </summary>
    private static StoredValues RandomValues(Random random)
    {
        var v = new StoredValues();
        v.Ints["Coins"] = random.Next(0, 100_000);
        v.Ints["LastMap"] = random.Next(1, 20);
        for (int i = random.Next(0, 6); i > 0; i--) v.Ints["BestTime" + i] = random.Next(0, 6000);
        v.Floats["MusicVolume"] = Math.Round(random.NextDouble(), 3);
        v.Strings["MAPS"] = string.Concat(Enumerable.Range(0, 21).Select(_ => (char)('0' + random.Next(4))));
        v.Strings["SPHERES"] = string.Concat(Enumerable.Range(0, 10).Select(_ => random.Next(2) == 0 ? '0' : '1'));
        return v;
    }
}
