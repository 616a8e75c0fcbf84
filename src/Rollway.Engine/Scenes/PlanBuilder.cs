namespace Rollway.Engine;

/// <summary>
/// Builds the objects of a <see cref="ScenePlan"/>: objects, settings and components first, field values next,
/// and references to other objects once the whole tree exists.
/// </summary>
internal static class PlanBuilder
{
    /// <summary>Builds a scene's objects into the runtime (their hooks run when the scene build ends).</summary>
    public static void BuildScene(ScenePlan plan, SceneBuilder builder)
    {
        Build(plan, (name, parent) => builder.CreateObject(name, parent));
    }

    /// <summary>Builds a detached tree (a template's original), which takes no hooks.</summary>
    public static SceneObject BuildDetached(ScenePlan plan)
    {
        List<SceneObject> roots = Build(plan, static (name, parent) =>
        {
            var o = new SceneObject(name);
            if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
            return o;
        });
        return roots[0];
    }

    private static List<SceneObject> Build(ScenePlan plan, Func<string, Transform?, SceneObject> create)
    {
        var context = new BuildContext();
        var later = new List<(FieldPlan Field, Component Target)>();
        var roots = new List<SceneObject>(plan.Roots.Count);
        foreach (ObjectPlan root in plan.Roots) roots.Add(BuildObject(root, null, create, context, later));
        foreach (var (field, target) in later) field.Apply(target, context);
        return roots;
    }

    private static SceneObject BuildObject(ObjectPlan p, Transform? parent, Func<string, Transform?, SceneObject> create,
        BuildContext context, List<(FieldPlan, Component)> later)
    {
        SceneObject o = create(p.Name, parent);
        o.Tag = p.Tag;
        o.Transform.LocalPosition = p.Position;
        o.Transform.LocalRotation = p.Rotation;
        o.Transform.LocalScale = p.Scale;
        if (!p.Active) o.SetActive(false);
        context.Objects[p] = o;
        foreach (ComponentPlan cp in p.Components)
        {
            Component c = o.AddComponent(cp.Type);
            context.Components[cp] = c;
            foreach (FieldPlan f in cp.Fields)
            {
                if (f.Value.HasReferences) later.Add((f, c));
                else f.Apply(c, context);
            }
        }
        foreach (ObjectPlan child in p.Children) BuildObject(child, o.Transform, create, context, later);
        return o;
    }
}
