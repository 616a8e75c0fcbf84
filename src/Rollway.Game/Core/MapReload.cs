using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The developer's F5: forgets what the content folder read, reads the open map's file again and reopens the map
/// with the ball slot and ball type in use, so an edit to a map shows in a second. A file broken by the edit keeps
/// the map that is open (the designer fixes the file and presses F5 again) and the log says why.
/// </summary>
public sealed class MapReload : Component
{
    public const string ReloadedLine = "<DEV> Reloaded map ";

    /// <summary>Build indices of maps played from files outside the content folder (<c>--map FILE</c>), and their files.</summary>
    public static readonly Dictionary<int, string> OutsideFiles = new();

    private int slot;
    private int type = -1;
    private int loadsBefore;
    private int index;

    /// <summary>Reads the open map again and asks for its load; false (with a log line) when its file cannot be used.</summary>
    public static bool Reload(Runtime runtime, Sphere? ball)
    {
        int index = runtime.Scenes.ActiveIndex;
        if (index < 1) return false;
        SceneContent? content = runtime.Content;
        content?.ClearCache();
        string? problem = Problem(content, index);
        if (problem != null)
        {
            runtime.Log.Write("<DEV> Map " + index + " could not be reloaded (" + problem + "); it stays as it was");
            return false;
        }
        SceneObject keeper = runtime.CreateObject("Map reload");
        runtime.KeepAcrossLoads(keeper);
        MapReload reload = keeper.AddComponent<MapReload>();
        reload.slot = GameManager.currentBall;
        reload.type = ball?.TypeNumber ?? -1;
        reload.loadsBefore = runtime.Scenes.LoadCount;
        reload.index = index;
        runtime.Scenes.Load(index);
        return true;
    }

    /// <summary>Why the map's file cannot be read and checked, or null when it can.</summary>
    private static string? Problem(SceneContent? content, int index)
    {
        if (content == null) return null;
        try
        {
            if (OutsideFiles.TryGetValue(index, out string? path))
            {
                content.EntryForFile(path).Prepare();
                return null;
            }
            SceneCatalog files = content.LoadCatalog();
            if (index >= files.Count) return "the build list no longer has scene " + index;
            files[index].Prepare();
            return null;
        }
        catch (SceneLoadException e)
        {
            return e.Message;
        }
    }

    /// <summary>In the reopened map's first frame, after its ball took its start type: the slot and type from before.</summary>
    protected override void OnFrame()
    {
        if (Scenes.LoadCount == loadsBefore) return;
        Sphere? ball = FindFirst<Sphere>();
        if (ball != null && type >= 0)
        {
            GameManager.currentBall = slot;
            if (ball.TypeNumber != type) ball.SetSphere(type);
            GameManager.menuControl?.UpdateBallButton();
        }
        Log.Write(ReloadedLine + index + " from its file");
        Destroy(SceneObject);
    }
}
