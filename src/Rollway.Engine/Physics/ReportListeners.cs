using System.Reflection;

namespace Rollway.Engine;

/// <summary>
/// Which report hooks the components of a collider's report objects override, so reports nobody listens to cost
/// nothing. Found once per component type; recounted when an object's component count changes.
/// </summary>
internal struct ReportListeners
{
    public const int Trigger = 1, Collision = 2;

    private SceneObject? own;
    private SceneObject? body;
    private int ownCount;
    private int bodyCount;
    private int mask;

    public int MaskFor(SceneObject ownObject, SceneObject? bodyObject)
    {
        int oc = ownObject.Components.Count;
        int bc = bodyObject?.Components.Count ?? 0;
        if (own != ownObject || body != bodyObject || oc != ownCount || bc != bodyCount)
        {
            own = ownObject;
            body = bodyObject;
            ownCount = oc;
            bodyCount = bc;
            mask = Of(ownObject) | (bodyObject != null && bodyObject != ownObject ? Of(bodyObject) : 0);
        }
        return mask;
    }

    private static int Of(SceneObject o)
    {
        int m = 0;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) m |= TypeMask(comps[i].GetType());
        return m;
    }

    private static readonly Dictionary<Type, int> cache = new();

    /// <summary>
    /// Looks a component type up as the object is built, so the first report to a piece switched on in play (a
    /// shattered object's pieces) does no reflection and allocates nothing.
    /// </summary>
    public static void Learn(Type t) => TypeMask(t);

    private static int TypeMask(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out int m)) return m;
            m = 0;
            if (Overrides(t, "OnTriggerEntered")) m |= Trigger;
            if (Overrides(t, "OnCollisionBegin") || Overrides(t, "OnCollisionContinue") || Overrides(t, "OnCollisionEnd")) m |= Collision;
            cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
