namespace Rollway.Engine;

/// <summary>Loads scenes by build index at the end of the frame; kept objects survive, the rest is replaced.</summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly SceneCatalog catalog;
    private int pendingIndex = -1;
    private AsyncOperation? pendingOperation;

    internal SceneManager(Runtime runtime, SceneCatalog catalog)
    {
        this.runtime = runtime;
        this.catalog = catalog;
    }

    /// <summary>Number of scenes in the build list.</summary>
    public int Count => catalog.Count;

    /// <summary>Build index of the active scene, or -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => ActiveIndex >= 0 && ActiveIndex < catalog.Count ? catalog[ActiveIndex].Name : "";

    public string NameOf(int index) => index >= 0 && index < catalog.Count ? catalog[index].Name : "";

    /// <summary>Number of scene loads completed so far.</summary>
    public int LoadCount { get; private set; }

    public bool IsLoadPending => pendingIndex >= 0;

    /// <summary>Requests a load of build index <paramref name="index"/> at the end of this frame.</summary>
    public void Load(int index) => LoadAsync(index);

    public AsyncOperation LoadAsync(int index)
    {
        if (index < 0)
        {
            runtime.Log.Write($"Scene {index} is not in the build list ({catalog.Count} scenes); staying in the current scene.");
            var refused = new AsyncOperation();
            refused.Complete();
            return refused;
        }
        pendingOperation?.Complete();
        pendingIndex = index;
        pendingOperation = new AsyncOperation();
        return pendingOperation;
    }

    /// <summary>Loads build index <paramref name="index"/> right away (start-up and tests).</summary>
    public bool LoadNow(int index)
    {
        if (index < 0)
        {
            LoadAsync(index);
            return false;
        }
        pendingIndex = index;
        pendingOperation ??= new AsyncOperation();
        return LoadPendingScene();
    }

    internal bool LoadPendingScene()
    {
        if (pendingIndex < 0) return false;
        int index = pendingIndex;
        AsyncOperation? op = pendingOperation;
        pendingIndex = -1;
        pendingOperation = null;
        try
        {
            if (index >= catalog.Count)
            {
                runtime.Log.Write($"Scene {index} is not in the build list ({catalog.Count} scenes); staying in the current scene.");
                return false;
            }
            Action<SceneBuilder> build;
            try
            {
                build = catalog[index].Prepare();
            }
            catch (Exception e)
            {
                runtime.Log.Write($"Scene {index} '{catalog[index].Name}' could not be loaded: {e.Message}");
                return false;
            }
            runtime.DestroyScene();
            runtime.Physics.ApplyPendingChanges();
            ActiveIndex = index;
            var builder = new SceneBuilder(runtime);
            runtime.BeginBuild();
            try
            {
                build(builder);
            }
            catch (Exception e)
            {
                runtime.Log.Write($"Scene {index} '{catalog[index].Name}' failed while building: {e.Message}");
            }
            finally
            {
                runtime.EndBuild(builder.Built);
            }
            runtime.Physics.ApplyPendingChanges();
            LoadCount++;
            return true;
        }
        finally
        {
            op?.Complete();
        }
    }
}
