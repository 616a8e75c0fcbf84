namespace Rollway.Engine;

/// <summary>
/// The assets scene files name: meshes, materials, sprites, sounds, physic materials, textures and any other
/// shared data object the game registers at start-up. An asset is found by the type of the field and its name.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<Type, Dictionary<string, object>> byKind = new();

    public AssetLibrary()
    {
        AddKind<Mesh>();
        AddKind<Material>();
        AddKind<Sprite>();
        AddKind<Texture>();
        AddKind<AudioClip>();
        AddKind<PhysicMaterial>();
    }

    /// <summary>Makes fields of type <typeparamref name="T"/> take assets by name, even before any is registered.</summary>
    public AssetLibrary AddKind<T>() where T : class => AddKind(typeof(T));

    public AssetLibrary AddKind(Type kind)
    {
        if (!byKind.ContainsKey(kind)) byKind[kind] = new Dictionary<string, object>(StringComparer.Ordinal);
        return this;
    }

    /// <summary>Registers (or replaces) <paramref name="asset"/> under <paramref name="name"/> as a <typeparamref name="T"/>.</summary>
    public AssetLibrary Add<T>(string name, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        AddKind<T>();
        byKind[typeof(T)][name] = asset;
        Type actual = asset.GetType();
        if (actual != typeof(T))
        {
            AddKind(actual);
            byKind[actual][name] = asset;
        }
        return this;
    }

    /// <summary>Registers every kind and asset of <paramref name="other"/> here too; a name already here is replaced.</summary>
    public AssetLibrary AddAll(AssetLibrary other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach ((Type kind, Dictionary<string, object> named) in other.byKind)
        {
            AddKind(kind);
            Dictionary<string, object> here = byKind[kind];
            foreach ((string name, object asset) in named) here[name] = asset;
        }
        return this;
    }

    /// <summary>Whether fields of this type are filled with assets by name.</summary>
    public bool IsKind(Type type) => byKind.ContainsKey(type);

    public bool TryGet(Type kind, string name, out object asset)
    {
        asset = null!;
        return byKind.TryGetValue(kind, out Dictionary<string, object>? named) && named.TryGetValue(name, out asset!);
    }

    public T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out object a) ? (T)a : null;

    /// <summary>The names registered for a kind, for messages and tools.</summary>
    public IReadOnlyCollection<string> NamesOf(Type kind) =>
        byKind.TryGetValue(kind, out Dictionary<string, object>? named) ? named.Keys : Array.Empty<string>();
}
