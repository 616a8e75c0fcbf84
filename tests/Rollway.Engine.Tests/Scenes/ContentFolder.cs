/*
 * Supplies the scene tests with content to load: a scratch folder on disk and a few components to
 * fill from it. ContentFolder writes scene, template and build list files, then hands out a
 * SceneContent or a HeadlessHost that reads them. Its writing methods return the folder itself, so
 * a test can chain them before asking for a host. Gadget, Marker and Waypoint are the types the
 * JSON in those tests names and sets.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Scenes;

/// <summary>A content folder in a temporary directory, with the test components registered.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The random name keeps folders apart when tests run at the same time.
        Root = Path.Combine(Path.GetTempPath(), "rollway-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Assets = new AssetLibrary();
        Assets.Add("Shiny", new Material("Shiny"));
        Assets.Add("Cube", new Mesh("Cube"));
        Assets.Add("Ding", new AudioClip("Ding", new float[10]));
    }

    public string Root { get; }
    public AssetLibrary Assets { get; }

    public ContentFolder Scene(string file, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", file), json);
        return this;
    }

    public ContentFolder Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".json"), json);
        return this;
    }

    /// <summary>
    /// The order of the arguments is the order of the build list. Names go into the JSON unescaped,
    /// and no check is made that the files exist, which lets a test list a missing scene.
    /// </summary>
    public ContentFolder Build(params string[] files)
    {
        File.WriteAllText(Path.Combine(Root, "build.json"),
            "{\"scenes\": [" + string.Join(", ", files.Select(f => "\"" + f + "\"")) + "]}");
        return this;
    }

    /// <summary>
    /// A new SceneContent on each call, with no files read yet by an earlier one; the asset library
    /// is shared between them.
    /// </summary>
    public SceneContent Content() => new(Root, new ComponentTypes(typeof(ContentFolder).Assembly), Assets);

    public HeadlessHost Host() => new(Content());

    public void Dispose()
    {
        // A folder that is still in use should not fail a test that has otherwise passed.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A component with one field of each kind a scene file can set.</summary>
public sealed class Gadget : Component
{
    public enum Motion { Idle, Rolling, Flying }

    public float speed;
    public int count;
    public bool on;
    public string label = "";
    public Vector2 offset;
    public Vector3 direction;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Motion mode;
    public float[] steps = Array.Empty<float>();
    public List<string> names = new();
    public Material? material;
    public Mesh? mesh;
    public AudioClip? clip;
    public SceneObject? target;
    public Transform? anchor;
    public Gadget? partner;
    public Marker? marker;
    public List<Marker> markers = new();
    public Waypoint spot;
    public Waypoint[] route = Array.Empty<Waypoint>();

    public int Level { get; set; }
    /// <summary>
    /// This and fixedValue are public but cannot be set; the tests expect a scene file that names
    /// them to be refused.
    /// </summary>
    public int ReadOnlyLevel => Level;
    public readonly int fixedValue = 3;

    public readonly List<string> events = new();
    /// <summary>
    /// Writes down the target's name at creation, or "-" if none is set, so a test can tell whether
    /// references were bound by then.
    /// </summary>
    protected internal override void OnCreate() => events.Add("create:" + (target?.Name ?? "-"));
}

public sealed class Marker : Component
{
    public int id;
}

/// <summary>A plain record set field by field.</summary>
public struct Waypoint
{
    public Vector3 at;
    public float wait;
}
