using System.Reflection;

namespace Rollway.Engine;

/// <summary>The recurring hooks that have dispatch lists.</summary>
internal enum Hook { Frame = 0, PhysicsStep = 1, Overlay = 2, ApplicationPause = 3 }

/// <summary>
/// The components that implement one recurring hook and are currently on. Removal leaves a hole that is
/// compacted after the pass, so a component may switch itself or others off while the list is being walked.
/// </summary>
internal sealed class HookList
{
    private readonly Hook hook;
    private readonly List<Component?> items = new();
    private int holes;
    private int walking;

    public HookList(Hook hook) => this.hook = hook;

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (c.hookSlots[(int)hook] >= 0) return;
        c.hookSlots[(int)hook] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = c.hookSlots[(int)hook];
        if (slot < 0) return;
        items[slot] = null;
        c.hookSlots[(int)hook] = -1;
        holes++;
        // Compacting on every removal would make tearing down a scene quadratic; holes are skipped by a pass
        // and squeezed out after it, or here once they are most of the list.
        if (walking == 0 && holes > 16 && holes * 2 > items.Count) Compact();
    }

    /// <summary>
    /// Walks the components present when the pass began; ones added during it wait for the next pass.
    /// A hook that throws is logged and the pass goes on, so one faulty component cannot stop the game.
    /// </summary>
    public void Run(Action<Component> call, GameLog log)
    {
        walking++;
        try
        {
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                if (c == null) continue;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    log.Write($"{hook} hook of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            Component? c = items[i];
            if (c == null) continue;
            c.hookSlots[(int)hook] = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}

/// <summary>Which hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, bool[]> cache = new();
    private static readonly string[] names = { "OnFrame", "OnPhysicsStep", "OnOverlay", "OnApplicationPause" };

    public static bool Implements(Type type, Hook hook)
    {
        bool[]? flags;
        lock (cache)
        {
            if (!cache.TryGetValue(type, out flags))
            {
                flags = new bool[names.Length];
                for (int i = 0; i < names.Length; i++)
                {
                    MethodInfo? m = type.GetMethod(names[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                    flags[i] = m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
                }
                cache[type] = flags;
            }
        }
        return flags[(int)hook];
    }
}
