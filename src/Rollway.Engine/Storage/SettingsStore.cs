using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rollway.Engine;

/// <summary>
/// The persistent key-value store: ints, floats and strings under text keys. A change is in memory at once and
/// on disk within 100 ms: a background writer coalesces changes and replaces the file atomically (temporary file,
/// flush, rename, and the folder synced). A damaged file is kept aside and the store starts from defaults. The store
/// never writes over a file it could not read: when the file is unreadable, not a regular file, or the data folder is
/// locked by another game, it keeps its values in memory only and says why in <see cref="ReadOnlyReason"/>.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";
    /// <summary>How long the writer waits for more changes before writing.</summary>
    public static readonly TimeSpan CoalesceDelay = TimeSpan.FromMilliseconds(40);
    /// <summary>The largest settings file read; the game writes a few kilobytes, so anything larger is damage.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly Dictionary<string, Value> values = new();
    private readonly string? path;
    private readonly string? folder;
    private readonly string? tempPath;
    private readonly GameLog log;
    private readonly ISettingsDisk disk;
    private FolderLock? folderLock;
    private string? readOnlyReason;
    private bool folderSyncReported;
    private readonly bool background;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread? writer;
    private bool dirty;
    private bool disposed;
    private long version;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    private SettingsStore(string? folder, GameLog log, bool backgroundWrites, ISettingsDisk disk)
    {
        this.folder = folder;
        path = folder != null ? System.IO.Path.Combine(folder, FileName) : null;
        // One temporary name per process: two writers can never fill the same temporary file.
        tempPath = path != null ? $"{path}{TempSuffix}{Environment.ProcessId}" : null;
        this.log = log;
        this.disk = disk;
        if (path != null) Open();
        background = backgroundWrites && path != null && readOnlyReason == null;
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
        new(folder, log, backgroundWrites, SettingsDisk.Instance);

    /// <summary>A store over <paramref name="folder"/> whose file reads and folder syncs go through <paramref name="disk"/>.</summary>
    internal static SettingsStore Open(string folder, GameLog log, bool backgroundWrites, ISettingsDisk disk) =>
        new(folder, log, backgroundWrites, disk);

    /// <summary>A store that never touches disk.</summary>
    public static SettingsStore InMemory(GameLog log) => new(null, log, false, SettingsDisk.Instance);

    public string? FilePath => path;

    /// <summary>
    /// Null while changes reach disk; otherwise why nothing is being saved in this run (the file could not be read, is
    /// not a file, or another game holds the data folder), for a notice the player can see.
    /// </summary>
    public string? ReadOnlyReason
    {
        get { lock (gate) return readOnlyReason; }
    }

    /// <summary>Temporary files are the settings file's name, this, and the writing process's id.</summary>
    private const string TempSuffix = ".tmp-";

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

    /// <summary>
    /// After the store is closed there is no writer left: a late change is written at once rather than lost, under the
    /// folder's lock taken again for the moment of the write (another game may hold it by now).
    /// </summary>
    private void WriteNowIfClosed()
    {
        if (!Volatile.Read(ref disposed) || folder == null || ReadOnlyReason != null) return;
        using FolderLock? again = FolderLock.TryTake(folder, out string whyNot);
        if (again == null)
        {
            log.Write($"A late settings change was not written to {path}: {whyNot}.");
            return;
        }
        Flush();
    }

    /// <summary>Writes pending changes now (atomic replace).</summary>
    public void Flush()
    {
        if (path == null || ReadOnlyReason != null) return;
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
        if (ReadOnlyReason != null) lock (gate) return !dirty;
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
        string temp = tempPath!;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings could not be written to {path}: {e.Message}");
            return false;
        }
        // The rename is an entry of the folder: until the folder is on disk too, a power cut can bring back the old file.
        if (disk.SyncFolder(folder!) is string notSynced && !folderSyncReported)
        {
            folderSyncReported = true;
            log.Write($"The data folder {folder} could not be synced after writing the settings ({notSynced}); they are written but may not survive a power cut.");
        }
        return true;
    }

    /// <summary>Takes the folder's lock, reads the file, and clears what interrupted writers left.</summary>
    private void Open()
    {
        folderLock = FolderLock.TryTake(folder!, out string whyNot);
        if (folderLock == null)
        {
            readOnlyReason = whyNot;
            log.Write($"Settings in {folder} are read but not saved in this session: {whyNot}.");
        }
        Load();
        if (folderLock != null && readOnlyReason == null) RemoveLeftoverTemporaryFiles();
    }

    private void Load()
    {
        SettingsFileRead found = disk.Read(path!, MaxFileBytes);
        switch (found.State)
        {
            case SettingsFileState.Missing:
                return;
            case SettingsFileState.NotAFile:
                StopSaving($"{FileName} is {found.Detail}, not a file",
                    $"Settings file {path} is {found.Detail}, not a file: it is left as it is and progress is not saved in this session.");
                return;
            case SettingsFileState.Unreadable:
                StopSaving($"{FileName} cannot be read",
                    $"Settings could not be read from {path} ({found.Detail}): the file is left as it is and progress is not saved in this session.");
                return;
            case SettingsFileState.TooLarge:
                KeepAside($"it is {found.Detail}, larger than a settings file can be");
                return;
        }
        try
        {
            Parse(found.Text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any surprise in the file (wrong JSON, wrong types, nulls) counts as damage: nothing of it is used.
            values.Clear();
            KeepAside(e.Message);
        }
    }

    /// <summary>Renames a damaged file out of the way so a fresh one can be written; if it cannot be moved, nothing is written over it.</summary>
    private void KeepAside(string damage)
    {
        if (readOnlyReason != null)
        {
            log.Write($"Settings file {path} is damaged ({damage}); it is left for the game holding the folder, starting from defaults.");
            return;
        }
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssZ}-{n}";
        try
        {
            File.Move(path!, aside, overwrite: false);
            log.Write($"Settings file {path} is damaged ({damage}); kept aside as {System.IO.Path.GetFileName(aside)}, starting from defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            StopSaving($"the damaged {FileName} cannot be kept aside",
                $"Settings file {path} is damaged ({damage}) and could not be kept aside ({moveError.Message.TrimEnd('.')}): starting from defaults, and progress is not saved in this session.");
        }
    }

    private void StopSaving(string reason, string logLine)
    {
        readOnlyReason = reason;
        log.Write(logLine);
    }

    /// <summary>
    /// Temporary files of writers that were stopped before their rename: never read, removed by the game holding the
    /// folder's lock (no other writer can be busy with one then).
    /// </summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder!, FileName + ".tmp*"))
            {
                string name = System.IO.Path.GetFileName(file);
                if (!IsTemporaryName(name)) continue;
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Write($"A leftover temporary settings file {file} could not be removed ({e.Message.TrimEnd('.')}); it is ignored.");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"The data folder {folder} could not be searched for leftover temporary settings files ({e.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>"settings.json.tmp" (older games) or "settings.json.tmp-" and a process id.</summary>
    internal static bool IsTemporaryName(string name)
    {
        if (name == FileName + ".tmp") return true;
        if (!name.StartsWith(FileName + TempSuffix, StringComparison.Ordinal)) return false;
        ReadOnlySpan<char> id = name.AsSpan(FileName.Length + TempSuffix.Length);
        return id.Length > 0 && !id.ContainsAnyExceptInRange('0', '9');
    }

    private void Parse(string text)
    {
        JsonNode? root = JsonNode.Parse(text);
        if (root is not JsonObject obj) throw new FormatException("the top level is not an object");
        foreach (var (k, n) in Section(obj, "ints")) values[k] = new Value(Kind.Int, Required(n, k).GetValue<long>(), 0, null);
        foreach (var (k, n) in Section(obj, "floats")) values[k] = new Value(Kind.Float, 0, Finite(Required(n, k).GetValue<double>(), k), null);
        foreach (var (k, n) in Section(obj, "strings")) values[k] = new Value(Kind.String, 0, 0, Required(n, k).GetValue<string>());
    }

    private static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null => new JsonObject(),
        JsonObject o => o,
        _ => throw new FormatException($"\"{name}\" is not an object"),
    };

    /// <summary>A number too large for a float (1e400 reads as infinity) is damage, as one too large for a whole number is.</summary>
    private static double Finite(double value, string key) =>
        double.IsFinite(value) ? value : throw new FormatException($"the value of \"{key}\" is out of range");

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
        folderLock?.Dispose();
        folderLock = null;
        // The wake event is left to the finalizer: a late change may still touch it.
    }
}
