namespace Rollway.Engine;

/// <summary>One scene of the build list: a name and how to prepare it.</summary>
public sealed class SceneEntry
{
    /// <param name="name">Shown in log lines.</param>
    /// <param name="prepare">Reads and checks the scene's content and returns the step that builds it;
    /// throws <see cref="SceneLoadException"/> when the content is broken, before anything is torn down.</param>
    public SceneEntry(string name, Func<Action<SceneBuilder>> prepare)
    {
        Name = name;
        Prepare = prepare;
    }

    public static SceneEntry FromCode(string name, Action<SceneBuilder> build) => new(name, () => build);

    public string Name { get; }
    public Func<Action<SceneBuilder>> Prepare { get; }
}

/// <summary>The build list: scene n is entry n.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneEntry> entries = new();

    public SceneCatalog() { }
    public SceneCatalog(IEnumerable<SceneEntry> scenes) => entries.AddRange(scenes);

    public int Count => entries.Count;
    public SceneEntry this[int index] => entries[index];
    public void Add(SceneEntry entry) => entries.Add(entry);
}

/// <summary>Handed to a scene's build step: creates the scene's objects without running their hooks yet.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    internal List<SceneObject> Built { get; } = new();

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        SceneObject o = Runtime.CreateObject(name, parent);
        Built.Add(o);
        return o;
    }

    /// <summary>Copies a template into the scene being built.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        SceneObject o = Runtime.Instantiate(template, parent);
        Built.Add(o);
        return o;
    }
}

/// <summary>A scene file or template that cannot be loaded; the message names the file, the object path and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
