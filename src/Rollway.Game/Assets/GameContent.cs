using System.Numerics;
using System.Runtime.CompilerServices;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The game's start-up: reads the map and ball-type records, registers the assets, reads the content folder (build
/// list, scenes, templates) and gives the build list the program boots. A scene file that is missing or broken never
/// stops the game: its load logs the reason and opens map 1 instead, and when map 1 itself cannot be read, a small
/// scene that says so. Problems with the records are logged once per run, when its first scene is built.
/// </summary>
public sealed class GameContent
{
    public const string FolderName = "content";

    /// <summary>The runtimes whose log already has the record problems.</summary>
    private readonly ConditionalWeakTable<Runtime, object> problemsReported = new();

    /// <summary>What <see cref="CheckScenes"/> found, written to the log with the record problems.</summary>
    private readonly List<string> sceneProblems = new();

    /// <summary>How many scene loads fell back (to map 1, or to the notice that no map could be read).</summary>
    private int fallbackLoads;

    private GameContent(string folder)
    {
        Records = ContentRecords.Read(folder);
        Types = new ComponentTypes(typeof(GameContent).Assembly);
        Assets = new AssetLibrary();
        Content = new SceneContent(folder, Types, Assets);
        MapCompiler.Register(Content);
        // The first scenes' files are read and translated while the assets are made: only their checks need the
        // assets. The library is filled once the assets are all made, before anything reads it.
        _ = Task.Run(() => Content.ReadAhead(FirstScenes));
        try
        {
            // Only build.json is read here; the assets, made from the records, come after.
            Records.CheckBuildList(Content.LoadCatalog());
        }
        catch (SceneLoadException)
        {
            // A broken build list is reported by the boot scene that replaces it.
        }
        Assets.AddAll(GameAssets.Create(Records.Maps, Records.Balls));
    }

    /// <summary>The boot scene and map 1: map 1 opens first on a new game and in place of any map that cannot be read.</summary>
    public const int FirstScenes = 2;

    public AssetLibrary Assets { get; }
    public ComponentTypes Types { get; }
    public SceneContent Content { get; }

    /// <summary>The map and ball-type records as read, with every problem found in them.</summary>
    public ContentRecords Records { get; }

    /// <summary>The ball types the ball applies, from <c>balls.json</c>.</summary>
    public BallTypeTable BallTypes => Records.Balls;

    /// <summary>
    /// A scene load of this run could not open the scene it was asked for and opened map 1, or the notice that no map
    /// can be read, in its place.
    /// </summary>
    public bool SceneLoadFellBack => Volatile.Read(ref fallbackLoads) > 0;

    /// <summary>The problems <see cref="CheckScenes"/> found, one line each naming the scene and the file.</summary>
    public IReadOnlyList<string> SceneProblems => sceneProblems;

    /// <summary>The shared map records the scenes use.</summary>
    public Maps Maps => Assets.Get<Maps>("Maps")!;

    /// <summary>The shared ball records the scenes use.</summary>
    public Spheres Spheres => Assets.Get<Spheres>("Spheres")!;

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static GameContent Load(string? folder = null) => new(folder ?? DefaultFolder);

    /// <summary>
    /// The build list from <c>build.json</c>, each map guarded so a broken file falls back; a broken build list
    /// gives a boot scene that reports it. The HUD's label tables are made with it (see <see cref="TextTables"/>).
    /// </summary>
    public SceneCatalog BuildCatalog()
    {
        TextTables.Make();
        SceneCatalog files;
        try
        {
            files = Content.LoadCatalog();
        }
        catch (SceneLoadException e)
        {
            string reason = e.Message;
            return new SceneCatalog(new[] { SceneEntry.FromCode("missing", b => FellBack(() => BuildMissingScene(b, reason))) });
        }
        var guarded = new SceneCatalog();
        for (int i = 0; i < files.Count; i++) guarded.Add(ReportingProblems(Guard(files, i)));
        return guarded;
    }

    /// <summary>The entry, writing first the record problems to the log of a runtime that has not had them yet.</summary>
    private SceneEntry ReportingProblems(SceneEntry entry) => new(entry.Name, () =>
    {
        Action<SceneBuilder> build = entry.Prepare();
        return b =>
        {
            if ((Records.Problems.Count > 0 || sceneProblems.Count > 0) && problemsReported.TryAdd(b.Runtime, this))
            {
                foreach (string problem in Records.Problems) b.Runtime.Log.Write("<START> " + problem);
                foreach (string problem in sceneProblems) b.Runtime.Log.Write("<START> " + problem);
            }
            build(b);
        };
    });

    /// <summary>
    /// Reads and checks every scene of the build list now (at start-up), so a later map load only builds objects.
    /// A scene that cannot be read is left for its load to replace; what is wrong with it goes to the log with the
    /// first scene built (see <see cref="SceneProblems"/>), so a broken map is known before anyone opens it.
    /// </summary>
    /// <returns>How many scenes were read and checked.</returns>
    public int CheckScenes()
    {
        sceneProblems.Clear();
        return FindSceneProblems(sceneProblems);
    }

    /// <summary>
    /// Reads and checks every scene of the build list on a worker thread, as <see cref="CheckScenes"/> does, and writes
    /// what is wrong with any of them to <paramref name="log"/> as soon as it is known: the program starts its first
    /// map without waiting for the other twenty, and a later load of a checked map still only builds objects.
    /// </summary>
    /// <returns>The check, ending with how many scenes were read and checked.</returns>
    public Task<int> CheckScenesInBackground(GameLog log) => Task.Run(() =>
    {
        var problems = new List<string>();
        int checkedScenes = FindSceneProblems(problems);
        foreach (string problem in problems) log.Write("<START> " + problem);
        return checkedScenes;
    });

    /// <summary>
    /// Reads and checks the first <paramref name="count"/> scenes of the build list (the boot scene and map 1, which
    /// opens first on a new game and in place of any map that cannot be read), so their loads only build objects.
    /// What is wrong with them is left for their loads and the full check to report.
    /// </summary>
    public void PrepareFirstScenes(int count)
    {
        try
        {
            SceneCatalog files = Content.LoadCatalog();
            for (int i = 0; i < Math.Min(count, files.Count); i++)
            {
                try { files[i].Prepare(); }
                catch (SceneLoadException) { }
            }
        }
        catch (SceneLoadException)
        {
            // A broken build list is reported by the boot scene that replaces it.
        }
    }

    private int FindSceneProblems(List<string> problems)
    {
        int checkedScenes = 0;
        try
        {
            SceneCatalog files = Content.LoadCatalog();
            for (int i = 0; i < files.Count; i++)
            {
                try
                {
                    files[i].Prepare();
                    checkedScenes++;
                }
                catch (SceneLoadException e)
                {
                    string fallback = i == 1 ? "the notice that the maps could not be loaded shows" : "map 1 opens";
                    problems.Add("Scene " + i + " cannot be loaded (" + e.Message + "); when it is opened, " + fallback + " in its place");
                }
            }
        }
        catch (SceneLoadException)
        {
            // A broken build list is reported by the boot scene that replaces it.
        }
        return checkedScenes;
    }

    /// <summary>
    /// Adds a map file from outside the content folder (<c>--map FILE</c>) to the end of the build list, read again at
    /// every load and guarded like the others: a file with a mistake logs why and opens map 1.
    /// </summary>
    /// <returns>The new entry's build index.</returns>
    public int AddMapFile(SceneCatalog catalog, string path)
    {
        SceneEntry file = Content.EntryForFile(path);
        int index = catalog.Count;
        MapReload.OutsideFiles[index] = path;
        catalog.Add(ReportingProblems(new SceneEntry(file.Name, () =>
        {
            try
            {
                return file.Prepare();
            }
            catch (SceneLoadException e)
            {
                string reason = e.Message;
                return b => FellBack(() => BuildRedirect(b, index, reason));
            }
        })));
        return index;
    }

    private SceneEntry Guard(SceneCatalog files, int index)
    {
        SceneEntry entry = files[index];
        return new SceneEntry(entry.Name, () =>
        {
            try
            {
                return entry.Prepare();
            }
            catch (SceneLoadException e)
            {
                string reason = e.Message;
                if (index != 1 && files.Count > 1)
                {
                    try
                    {
                        files[1].Prepare();
                        return b => FellBack(() => BuildRedirect(b, index, reason));
                    }
                    catch (SceneLoadException e1)
                    {
                        reason += "; map 1: " + e1.Message;
                    }
                }
                return b => FellBack(() => BuildMissingScene(b, reason));
            }
        });
    }

    private void FellBack(Action build)
    {
        Interlocked.Increment(ref fallbackLoads);
        build();
    }

    /// <summary>In place of a scene that cannot be read: one line saying why, then map 1 opens (as itself, so it is stored as the last map).</summary>
    private static void BuildRedirect(SceneBuilder b, int index, string reason)
    {
        b.Runtime.Log.Write("<START> Scene " + index + " could not be loaded (" + reason + "); opening map 1 instead");
        SceneObject cam = b.CreateObject("MainCamera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        SceneRedirect redirect = b.CreateObject("Redirect").AddComponent<SceneRedirect>();
        redirect.target = 1;
        redirect.notice = "Map " + index + " could not be opened (see player.log); here is map 1";
    }

    /// <summary>What shows when no map can be read: a camera, and a line saying why.</summary>
    private static void BuildMissingScene(SceneBuilder b, string reason)
    {
        b.Runtime.Log.Write("<START> The game's scenes could not be loaded: " + reason);
        SceneObject cam = b.CreateObject("MainCamera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        SceneObject canvas = b.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject text = b.CreateObject("Message", canvas.Transform);
        UiRect rect = text.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = new Vector2(-80, -80);
        Label label = text.AddComponent<Label>();
        label.Text = "The maps could not be loaded.\nSee player.log for the reason.";
        label.FontSize = 36;
    }
}
