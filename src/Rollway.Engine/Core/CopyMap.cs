namespace Rollway.Engine;

/// <summary>
/// While copying a template, maps each original object and component to its copy, so references that point
/// inside the copied tree can be pointed at the copies.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> if it was part of the copied tree, else the original itself.</summary>
    public T Remap<T>(T original) where T : class
    {
        if (original == null) return original!;
        return map.TryGetValue(original, out object? copy) ? (T)copy : original;
    }

    public bool Contains(object original) => map.ContainsKey(original);
}
