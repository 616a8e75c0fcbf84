using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The range checks of a checked scene or template: every object's scale, and every component that knows its own
/// ranges (<see cref="IFieldCheck"/>). A value out of range throws a <see cref="SceneLoadException"/> naming the
/// file, the object and the field.
/// </summary>
internal static class FieldChecks
{
    public static void Run(IReadOnlyList<ObjectPlan> roots)
    {
        for (int i = 0; i < roots.Count; i++) Check(roots[i]);
    }

    private static void Check(ObjectPlan o)
    {
        if (!UsableScale(o.Scale))
            throw new SceneLoadException($"{o.Origin}, \"scale\": [{Show(o.Scale.X)}, {Show(o.Scale.Y)}, {Show(o.Scale.Z)}] has an axis of 0, which leaves the object without size");
        foreach (ComponentPlan c in o.Components)
        {
            if (!typeof(IFieldCheck).IsAssignableFrom(c.Type)) continue;
            var scratch = (IFieldCheck)Activator.CreateInstance(c.Type)!;
            var context = new BuildContext();
            foreach (FieldPlan f in c.Fields)
                if (!f.Value.HasReferences) f.Apply(scratch, context);
            if (scratch.CheckFields() is FieldRangeProblem p)
                throw new SceneLoadException($"{o.Origin}, field '{c.Type.Name}.{p.Field}': {p.Problem}");
        }
        foreach (ObjectPlan child in o.Children) Check(child);
    }

    private static bool UsableScale(Vector3 s) => s.X != 0f && s.Y != 0f && s.Z != 0f && float.IsFinite(s.X + s.Y + s.Z);

    private static string Show(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
