/*
 * Copies a scene object tree in three passes, so that references within it lead to copies and not
 * back to the original. The first pass walks the tree from parent to children, clones each
 * component shallowly and records every original with its copy in one map. The second rewrites the
 * cloned components' fields through that map, and the third calls their copy hook. Creation and
 * enable steps are left to the caller, which registers the created objects and then activates the
 * root.
 */
using System.Collections;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>Copies a scene object tree: objects, transforms and components with their field values.</summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Shared by all runtimes in the process, hence the lock around its use in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The created list holds parents before their children: a root A with children B and C, where
    /// B has a child D, gives A, B, D, C.
    /// </summary>
    public static SceneObject Copy(SceneObject original, Runtime runtime, out List<SceneObject> created)
    {
        var map = new CopyMap();
        created = new List<SceneObject>();
        var pairs = new List<(Component original, Component copy)>();
        SceneObject root = CopyTree(original, runtime, map, created, pairs);
        // Remapping waits until the whole tree is mapped, since a field may refer to an object
        // copied later. It also finishes for every component before the first OnCopied, so that
        // hook sees no half-remapped neighbour.
        foreach (var (o, c) in pairs) RemapFields(c, map);
        foreach (var (o, c) in pairs) c.OnCopied(map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject o, Runtime runtime, CopyMap map, List<SceneObject> created,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(o.Name) { Tag = o.Tag };
        copy.Transform.LocalPosition = o.Transform.LocalPosition;
        copy.Transform.LocalRotation = o.Transform.LocalRotation;
        copy.Transform.LocalScale = o.Transform.LocalScale;
        if (!o.ActiveSelf) copy.SetActive(false);
        copy.Runtime = runtime;
        map.Add(o, copy);
        map.Add(o.Transform, copy.Transform);
        created.Add(copy);
        foreach (Component c in o.Components)
        {
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            // The clone carries the original's life-cycle state. Left set, created would make the
            // runtime skip OnCreate, and enabledHooksRan would make it skip enabling the copy.
            cc.created = false;
            cc.started = false;
            cc.enabledHooksRan = false;
            // A fresh array is needed because the shallow clone still points at the original's.
            cc.hookSlots = new[] { -1, -1, -1, -1 };
            cc.liveRoutines = 0;
            cc.liveCalls = 0;
            copy.AttachWithoutHooks(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject cc = CopyTree(child.SceneObject, runtime, map, created, pairs);
            // The local values were copied already, so they must be kept as they are under the new
            // parent.
            cc.Transform.SetParent(copy.Transform, keepWorld: false);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection on a derived type omits private fields of its bases, so each level is
            // read by itself. Stopping at Component keeps the engine's own fields out of the
            // remapping.
            for (Type? k = t; k != null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Points references into the copied tree at the copies. Arrays, lists, dictionaries and sets are copied too
    /// (their references remapped), so no two copies share a container and changing one copy leaves the template alone.
    /// </summary>
    private static void RemapFields(Component c, CopyMap map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v == null) continue;
            if (v is SceneObject or Transform or Component)
            {
                f.SetValue(c, map.Remap(v));
                continue;
            }
            if (v is Array arr && arr.Rank == 1)
            {
                var copy = (Array)arr.Clone();
                if (IsRefElement(arr.GetType().GetElementType()!))
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        object? e = copy.GetValue(i);
                        if (e != null) copy.SetValue(map.Remap(e), i);
                    }
                }
                f.SetValue(c, copy);
            }
            else if (IsCopiedContainer(v.GetType()))
            {
                Type type = v.GetType();
                if (type.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var list = (IList)v;
                    var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                    bool refs = IsRefElement(type.GetGenericArguments()[0]);
                    foreach (object? e in list) copy.Add(refs && e != null ? map.Remap(e) : e);
                    f.SetValue(c, copy);
                }
                else
                {
                    f.SetValue(c, CopyCollection(type, v));
                }
            }
        }
    }

    private static bool IsCopiedContainer(Type t)
    {
        // GetGenericTypeDefinition throws on a type that is not generic, so this test must come
        // first.
        if (!t.IsGenericType) return false;
        Type d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>);
    }

    /// <summary>A dictionary or set with the same entries and the same comparer.</summary>
    private static object CopyCollection(Type type, object original)
    {
        Type[] args = type.GetGenericArguments();
        // The constructor is looked up by its exact parameter types, and the two collections
        // declare different source interfaces.
        Type source = type.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            ? typeof(IDictionary<,>).MakeGenericType(args)
            : typeof(IEnumerable<>).MakeGenericType(args);
        Type comparer = typeof(IEqualityComparer<>).MakeGenericType(args[0]);
        ConstructorInfo ctor = type.GetConstructor(new[] { source, comparer })!;
        return ctor.Invoke(new[] { original, type.GetProperty("Comparer")!.GetValue(original) });
    }

    private static bool IsRefElement(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);
}
