using System.Text.Json;

namespace Rollway.Engine;

/// <summary>
/// The game's content folder: <c>build.json</c> (the scene files in build order, index 0 the first scene loaded),
/// one JSON file per scene in <c>scenes/</c> and reusable object trees in <c>templates/</c>.
/// Each file is read once; each scene is checked once and then built from the checked form at every load.
/// Reading and checking may go on on more than one thread (the game checks its maps on a worker while the first map
/// plays): one file or scene at a time, behind one lock.
/// </summary>
public sealed class SceneContent
{
    private static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\");

    public const string BuildFileName = "build.json";
    public const string ScenesFolderName = "scenes";
    public const string TemplatesFolderName = "templates";

    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, JsonElement> parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePlan> scenePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ObjectPlan Root, int Objects, int Components)> compiledTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string, string>> formats = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Held while the caches above are read or filled.</summary>
    private readonly Lock gate = new();

    public SceneContent(string folder, ComponentTypes types, AssetLibrary assets)
    {
        Folder = Path.GetFullPath(folder);
        Types = types;
        Assets = assets;
        Templates = new TemplateLibrary(this);
    }

    public string Folder { get; }
    public ComponentTypes Types { get; }
    public AssetLibrary Assets { get; }

    /// <summary>Templates by name, for copies made at run time.</summary>
    public TemplateLibrary Templates { get; }

    /// <summary>
    /// Lets scene files with another extension (".map", say) be written in a language of their own: the translator
    /// takes the file's name (as messages should show it) and its text, and returns the scene as JSON text, or throws
    /// a <see cref="SceneLoadException"/> naming what is wrong.
    /// </summary>
    public void AddSceneFormat(string extension, Func<string, string, string> translate)
    {
        ArgumentNullException.ThrowIfNull(translate);
        formats[extension.StartsWith('.') ? extension : "." + extension] = translate;
    }

    /// <summary>
    /// A scene read from a file outside the content folder (a path the player gave on the command line); its
    /// templates and assets come from this content. Read again at every load, so an edited file shows at once.
    /// </summary>
    public SceneEntry EntryForFile(string path)
    {
        string full = Path.GetFullPath(path);
        return new SceneEntry(Path.GetFileNameWithoutExtension(full), () =>
        {
            ScenePlan plan;
            lock (gate) plan = NewCompiler().CompileScene(path, ReadFile(path, full));
            return builder => PlanBuilder.BuildScene(plan, builder);
        });
    }

    /// <summary>The build list from <c>build.json</c>: <c>{"scenes": ["boot.json", "map1.json", ...]}</c>.</summary>
    public SceneCatalog LoadCatalog()
    {
        var catalog = new SceneCatalog();
        foreach (string file in SceneFiles()) catalog.Add(Entry(file));
        return catalog;
    }

    /// <summary>
    /// Reads the first <paramref name="count"/> scene files of the build list (translating any written in a format of
    /// their own) without checking them: reading needs no assets, so it can go on while they are being made, and the
    /// check at the first load then starts from the parsed file. A file that cannot be read is left for that load to
    /// report, as if it had not been read ahead.
    /// </summary>
    public void ReadAhead(int count)
    {
        List<string> files;
        try
        {
            files = SceneFiles();
        }
        catch (SceneLoadException)
        {
            return;
        }
        for (int i = 0; i < Math.Min(count, files.Count); i++)
        {
            string relative = $"{ScenesFolderName}/{WithExtension(files[i])}";
            try
            {
                lock (gate) Read(relative);
            }
            catch (SceneLoadException)
            {
                // Reported by the scene's load.
            }
        }
    }

    /// <summary>The scene file names of <c>build.json</c>, in build order.</summary>
    private List<string> SceneFiles()
    {
        JsonElement root;
        lock (gate) root = Read(BuildFileName);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException($"{BuildFileName}: expected {{\"scenes\": [\"boot.json\", ...]}}");
        var files = new List<string>();
        int i = 0;
        foreach (JsonElement s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String)
                throw new SceneLoadException($"{BuildFileName}: scene {i} is not a file name ({FieldBinder.Show(s)})");
            string file = s.GetString()!;
            if (!IsPlainFileName(file))
                throw new SceneLoadException($"{BuildFileName}: scene {i} '{file}' must be a plain file name inside {ScenesFolderName}/");
            files.Add(file);
            i++;
        }
        return files;
    }

    /// <summary>A build-list entry for one scene file; a broken or missing file fails its load, not the game.</summary>
    public SceneEntry Entry(string sceneFile)
    {
        string name = Path.GetFileNameWithoutExtension(sceneFile);
        return new SceneEntry(name, () =>
        {
            ScenePlan plan = ScenePlanFor(sceneFile);
            return builder => PlanBuilder.BuildScene(plan, builder);
        });
    }

    /// <summary>Reads and checks a scene file without building it (content tests and tools).</summary>
    public void Check(string sceneFile) => ScenePlanFor(sceneFile);

    /// <summary>Forgets everything read, so edited files are read again.</summary>
    public void ClearCache()
    {
        lock (gate)
        {
            parsed.Clear();
            scenePlans.Clear();
            compiledTemplates.Clear();
            Templates.ClearCache();
        }
    }

    internal ScenePlan ScenePlanFor(string sceneFile)
    {
        lock (gate) return ScenePlanLocked(sceneFile);
    }

    private ScenePlan ScenePlanLocked(string sceneFile)
    {
        if (scenePlans.TryGetValue(sceneFile, out ScenePlan? plan)) return plan;
        if (!IsPlainFileName(sceneFile)) throw new SceneLoadException($"'{sceneFile}' must be a plain file name inside {ScenesFolderName}/");
        string relative = $"{ScenesFolderName}/{WithExtension(sceneFile)}";
        plan = NewCompiler().CompileScene(relative, Read(relative));
        scenePlans[sceneFile] = plan;
        return plan;
    }

    internal ScenePlan TemplatePlanFor(string templateName)
    {
        lock (gate) return NewCompiler().CompileTemplate(templateName);
    }

    private SceneCompiler NewCompiler() => new(Types, Assets, ReadTemplate, compiledTemplates);

    private (string File, JsonElement Root) ReadTemplate(string name)
    {
        if (!IsPlainFileName(name)) throw new SceneLoadException($"template '{name}': a template is named by its file name inside {TemplatesFolderName}/");
        string relative = $"{TemplatesFolderName}/{WithExtension(name)}";
        if (!File.Exists(Path.Combine(Folder, relative)))
            throw new SceneLoadException($"{relative}: there is no template '{name}'");
        return (relative, Read(relative));
    }

    /// <summary>The parsed root of a content file (by path relative to the folder), read once.</summary>
    private JsonElement Read(string relative)
    {
        if (parsed.TryGetValue(relative, out JsonElement root)) return root;
        root = ReadFile(relative, Path.Combine(Folder, relative));
        parsed[relative] = root;
        return root;
    }

    /// <summary>Reads and parses one file, translating it first when its extension has a format; messages name it as <paramref name="relative"/>.</summary>
    private JsonElement ReadFile(string relative, string full)
    {
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SceneLoadException($"{relative}: the file does not exist in {Folder}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{relative}: the file could not be read: {e.Message}", e);
        }
        if (formats.TryGetValue(Path.GetExtension(full), out Func<string, string, string>? translate)) text = translate(relative, text);
        JsonElement root;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, jsonOptions);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneLoadException($"{relative}: not valid JSON: {e.Message}", e);
        }
        return root;
    }

    private static string WithExtension(string name) => Path.HasExtension(name) ? name : name + ".json";

    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name.AsSpan().IndexOfAny(PathSeparators) < 0 && name != "." && name != ".." && !Path.IsPathRooted(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
