using System.Reflection;

namespace Rollway.Engine;

/// <summary>
/// Finds component types by the names scene files use: the simple class name (or the full name when two
/// registered assemblies share a simple name). The engine's own assembly is always registered.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = new();
    private readonly List<Func<string, Type?>> resolvers = new();

    public ComponentTypes(params Assembly[] assemblies)
    {
        AddAssembly(typeof(Component).Assembly);
        foreach (Assembly a in assemblies) AddAssembly(a);
    }

    /// <summary>Registers every concrete component type of <paramref name="assembly"/>.</summary>
    public ComponentTypes AddAssembly(Assembly assembly)
    {
        if (!assemblies.Add(assembly)) return this;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (Type t in types) Add(t);
        return this;
    }

    /// <summary>Registers one type; types that are not concrete components are ignored.</summary>
    public ComponentTypes Add(Type type)
    {
        if (!IsUsable(type)) return this;
        if (!bySimpleName.TryGetValue(type.Name, out List<Type>? list)) bySimpleName[type.Name] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
        byFullName[type.FullName ?? type.Name] = type;
        return this;
    }

    /// <summary>A resolver asked when no registered type has the name (it may return null).</summary>
    public ComponentTypes AddResolver(Func<string, Type?> resolver)
    {
        resolvers.Add(resolver);
        return this;
    }

    /// <summary>The component type called <paramref name="name"/>; the error says why when there is none.</summary>
    public bool TryResolve(string name, out Type type, out string error)
    {
        type = null!;
        error = "";
        if (byFullName.TryGetValue(name, out Type? full) && name.Contains('.'))
        {
            type = full;
            return true;
        }
        if (bySimpleName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            error = $"the component name '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return false;
        }
        foreach (Func<string, Type?> r in resolvers)
        {
            Type? found = r(name);
            if (found != null && IsUsable(found))
            {
                type = found;
                return true;
            }
        }
        error = $"no component type is called '{name}'";
        return false;
    }

    private static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && t.GetConstructor(Type.EmptyTypes) != null;
}
