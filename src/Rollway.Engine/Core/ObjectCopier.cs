using System.Collections;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>Copies a scene object tree: objects, transforms and components with their field values.</summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject original, Runtime runtime, out List<SceneObject> created)
    {
        var map = new CopyMap();
        created = new List<SceneObject>();
        var pairs = new List<(Component original, Component copy)>();
        SceneObject root = CopyTree(original, runtime, map, created, pairs);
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
            cc.created = false;
            cc.started = false;
            cc.enabledHooksRan = false;
            cc.hookSlots = new[] { -1, -1, -1, -1 };
            copy.AttachWithoutHooks(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject cc = CopyTree(child.SceneObject, runtime, map, created, pairs);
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
            for (Type? k = t; k != null && k != typeof(Component); k = k.BaseType)
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    /// <summary>Points references into the copied tree at the copies; lists and arrays of such references are copied.</summary>
    private static void RemapFields(Component c, CopyMap map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v == null) continue;
            if (v is SceneObject or Transform or Component)
            {
                f.SetValue(c, map.Remap(v));
            }
            else if (v is Array arr && IsRefElement(arr.GetType().GetElementType()!))
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? e = copy.GetValue(i);
                    if (e != null) copy.SetValue(map.Remap(e), i);
                }
                f.SetValue(c, copy);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)
                     && IsRefElement(v.GetType().GetGenericArguments()[0]))
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (object? e in list) copy.Add(e == null ? null : map.Remap(e));
                f.SetValue(c, copy);
            }
        }
    }

    private static bool IsRefElement(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);
}
