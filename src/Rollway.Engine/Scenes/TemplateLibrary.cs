namespace Rollway.Engine;

/// <summary>
/// The templates of a content folder by name. Each is read once into a detached original (an object tree that
/// takes no hooks); copies into a running scene are made from it, with references inside the tree pointing
/// at the copy's own objects.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly SceneContent content;
    private readonly Dictionary<string, SceneObject> originals = new(StringComparer.Ordinal);

    internal TemplateLibrary(SceneContent content) => this.content = content;

    /// <summary>The detached original of a template; throws <see cref="SceneLoadException"/> when it cannot be read.</summary>
    public SceneObject Get(string name)
    {
        if (originals.TryGetValue(name, out SceneObject? original)) return original;
        original = PlanBuilder.BuildDetached(content.TemplatePlanFor(name));
        originals[name] = original;
        return original;
    }

    /// <summary>The original of a template, or null with the reason in <paramref name="error"/>.</summary>
    public bool TryGet(string name, out SceneObject original, out string error)
    {
        try
        {
            original = Get(name);
            error = "";
            return true;
        }
        catch (SceneLoadException e)
        {
            original = null!;
            error = e.Message;
            return false;
        }
    }

    /// <summary>A copy of template <paramref name="name"/> in the running scene, or null (with a log line) when it cannot be read.</summary>
    public SceneObject? Instantiate(Runtime runtime, string name, Transform? parent = null)
    {
        if (!TryGet(name, out SceneObject original, out string error))
        {
            runtime.Log.Write($"Template '{name}' could not be copied: {error}");
            return null;
        }
        return runtime.Instantiate(original, parent);
    }

    public SceneObject? Instantiate(Runtime runtime, string name, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent = null)
    {
        if (!TryGet(name, out SceneObject original, out string error))
        {
            runtime.Log.Write($"Template '{name}' could not be copied: {error}");
            return null;
        }
        return runtime.Instantiate(original, position, rotation, parent);
    }

    internal void ClearCache() => originals.Clear();
}
