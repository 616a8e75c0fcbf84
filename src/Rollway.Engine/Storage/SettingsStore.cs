using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rollway.Engine;

/// <summary>
/// The persistent key-value store: ints, floats and strings under text keys. A change is in memory at once and
/// on disk within 100 ms: a background writer coalesces changes and replaces the file atomically (temporary file,
/// flush, rename). A damaged file is kept aside and the store starts from defaults.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";
    /// <summary>How long the writer waits for more changes before writing.</summary>
    public static readonly TimeSpan CoalesceDelay = TimeSpan.FromMilliseconds(40);

    private readonly object gate = new();
    private readonly Dictionary<string, Value> values = new();
    private readonly string? path;
    private readonly GameLog log;
    private readonly bool background;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread? writer;
    private bool dirty;
    private bool disposed;
    private long version;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    private SettingsStore(string? path, GameLog log, bool backgroundWrites)
    {
        this.path = path;
        this.log = log;
        background = backgroundWrites && path != null;
        if (path != null) Load();
        if (background)
        {
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings-writer" };
            writer.Start();
        }
    }

    /// <summary>A store over <c>settings.json</c> in <paramref name="folder"/>.</summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="log">Where read and write problems are reported.</param>
    /// <param name="backgroundWrites">False in tests: changes reach disk only on <see cref="Flush"/> or dispose.</param>
    public static SettingsStore Open(string folder, GameLog log, bool backgroundWrites = true) =>
        new(System.IO.Path.Combine(folder, FileName), log, backgroundWrites);

    /// <summary>A store that never touches disk.</summary>
    public static SettingsStore InMemory(GameLog log) => new(null, log, false);

    public string? FilePath => path;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out Value v)) return defaultValue;
            return v.Kind switch
            {
                Kind.Int => (int)Math.Clamp(v.Int, int.MinValue, int.MaxValue),
                Kind.Float => double.IsFinite(v.Float) ? (int)Math.Clamp(v.Float, int.MinValue, int.MaxValue) : defaultValue,
                _ => defaultValue,
            };
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out Value v)) return defaultValue;
            return v.Kind switch
            {
                Kind.Float => (float)v.Float,
                Kind.Int => v.Int,
                _ => defaultValue,
            };
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out Value v) || v.Kind != Kind.String) return defaultValue;
            return v.Text ?? defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) MarkDirty();
        }
        WriteNowIfClosed();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            MarkDirty();
        }
        WriteNowIfClosed();
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    private void Set(string key, Value v)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out Value old) && old == v) return;
            values[key] = v;
            MarkDirty();
        }
        WriteNowIfClosed();
    }

    private void MarkDirty()
    {
        dirty = true;
        version++;
        if (background && !Volatile.Read(ref disposed)) wake.Set();
    }

    /// <summary>After the store is closed there is no writer left: a late change is written at once rather than lost.</summary>
    private void WriteNowIfClosed()
    {
        if (Volatile.Read(ref disposed)) Flush();
    }

    /// <summary>Writes pending changes now (atomic replace).</summary>
    public void Flush()
    {
        if (path == null) return;
        // One writer at a time, and the snapshot is taken inside the file lock: an older snapshot can never be
        // written over a newer one when the background writer and a caller flush together.
        lock (fileGate)
        {
            string json;
            long written;
            lock (gate)
            {
                if (!dirty) return;
                json = Serialize();
                written = version;
            }
            if (!WriteAtomically(json)) return;
            lock (gate)
            {
                if (version == written) dirty = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Blocks until every change so far is on disk, or the timeout passes (tests and shutdown checks).</summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        if (path == null) return true;
        DateTime end = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (dirty)
            {
                TimeSpan left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return !dirty;
            }
            return true;
        }
    }

    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case Kind.Int: ints[k] = v.Int; break;
                case Kind.Float: floats[k] = double.IsFinite(v.Float) ? v.Float : 0; break;
                default: strings[k] = v.Text; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private readonly object fileGate = new();

    /// <summary>Temporary file, flushed to disk, renamed over the old file: a reader sees the old or the new file, never part of one.</summary>
    private bool WriteAtomically(string json)
    {
        string temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path!, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings could not be read from {path}: {e.Message}; starting from defaults.");
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any surprise in the file (wrong JSON, wrong types, nulls) counts as damage: nothing of it is used.
            values.Clear();
            string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
            for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssZ}-{n}";
            string keptAs;
            try
            {
                File.Move(path!, aside, overwrite: false);
                keptAs = $"kept aside as {System.IO.Path.GetFileName(aside)}";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                keptAs = $"could not be kept aside ({moveError.Message})";
            }
            log.Write($"Settings file {path} is damaged ({e.Message}); {keptAs}, starting from defaults.");
        }
    }

    private void Parse(string text)
    {
        JsonNode? root = JsonNode.Parse(text);
        if (root is not JsonObject obj) throw new FormatException("the top level is not an object");
        foreach (var (k, n) in Section(obj, "ints")) values[k] = new Value(Kind.Int, Required(n, k).GetValue<long>(), 0, null);
        foreach (var (k, n) in Section(obj, "floats")) values[k] = new Value(Kind.Float, 0, Required(n, k).GetValue<double>(), null);
        foreach (var (k, n) in Section(obj, "strings")) values[k] = new Value(Kind.String, 0, 0, Required(n, k).GetValue<string>());
    }

    private static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null => new JsonObject(),
        JsonObject o => o,
        _ => throw new FormatException($"\"{name}\" is not an object"),
    };

    private static JsonNode Required(JsonNode? node, string key) =>
        node ?? throw new FormatException($"the value of \"{key}\" is null");

    private void WriterLoop()
    {
        while (true)
        {
            wake.WaitOne();
            if (Volatile.Read(ref disposed)) return;
            Thread.Sleep(CoalesceDelay);
            Flush();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Volatile.Write(ref disposed, true);
        wake.Set();
        writer?.Join(TimeSpan.FromSeconds(2));
        Flush();
        // The wake event is left to the finalizer: a late change may still touch it.
    }
}
