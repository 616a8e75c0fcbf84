/*
 * Walks parsed JSON depth first and turns it into plans, stopping at the first problem.
 * CompileScene and CompileTemplate each start a run: objects compile recursively, a template use
 * goes through ExpandTemplate, which compiles the template once and hands out copies, and fields
 * are bound on the way. References are only collected in the Scope of the file that writes them;
 * Resolve links them once that file's tree exists, and FieldChecks runs last on the finished
 * roots. Nothing here locks the counters, the template stack or the shared template cache, so
 * SceneContent holds its lock around each compile.
 */
using System.Text.Json;

namespace Rollway.Engine;

/// <summary>
/// Reads the JSON of a scene file or template into a <see cref="ScenePlan"/>, checking every name and value.
/// Any problem throws a <see cref="SceneLoadException"/> whose message names the file, the object path and the field.
/// </summary>
internal sealed class SceneCompiler
{
    /// <summary>
    /// The key lists are matched by exact case and printed in this order in the "unknown key"
    /// message. "overrides" is missing here, so an object without "template" that has overrides is
    /// refused.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] InstanceKeys = { "template", "name", "tag", "active", "position", "rotation", "scale", "components", "children", "overrides" };
    /// <summary>
    /// An override of a child can change its settings but cannot add components or children to it.
    /// </summary>
    private static readonly string[] ChildOverrideKeys = { "name", "tag", "active", "position", "rotation", "scale" };
    private static readonly string[] ComponentKeys = { "type", "fields" };

    private readonly ComponentTypes types;
    private readonly AssetLibrary assets;
    private readonly Func<string, (string File, JsonElement Root)> readTemplate;
    /// <summary>
    /// Names of the templates being compiled right now, outermost first; a name that turns up again
    /// while it is on this list is a cycle.
    /// </summary>
    private readonly List<string> templateStack = new();
    private static readonly string[] TopLevelKeys = { "objects" };
    /// <summary>
    /// Running totals for the current compile, reset by both entry points; objects inside template
    /// copies count too.
    /// </summary>
    private int objectCount;
    private int componentCount;
    /// <summary>
    /// Keyed by template name. The stored root is only ever cloned, never handed out, and the two
    /// counts include the templates nested inside it.
    /// </summary>
    private readonly Dictionary<string, (ObjectPlan Root, int Objects, int Components)> compiledTemplates;

    /// <param name="types">The component types scene files may name.</param>
    /// <param name="assets">The assets scene files may name.</param>
    /// <param name="readTemplate">Gives a template's file (for messages) and parsed root by template name; throws when missing.</param>
    public SceneCompiler(ComponentTypes types, AssetLibrary assets, Func<string, (string File, JsonElement Root)> readTemplate)
        : this(types, assets, readTemplate, new(StringComparer.Ordinal))
    {
    }

    /// <param name="types">The component types scene files may name.</param>
    /// <param name="assets">The assets scene files may name.</param>
    /// <param name="readTemplate">Gives a template's file (for messages) and parsed root by template name; throws when missing.</param>
    /// <param name="compiledTemplates">Templates already compiled by other compilers of the same content, shared so a
    /// template used by every scene (a map's rig) is compiled once; each use still gets its own copy.</param>
    internal SceneCompiler(ComponentTypes types, AssetLibrary assets, Func<string, (string File, JsonElement Root)> readTemplate,
        Dictionary<string, (ObjectPlan Root, int Objects, int Components)> compiledTemplates)
    {
        this.types = types;
        this.assets = assets;
        this.readTemplate = readTemplate;
        this.compiledTemplates = compiledTemplates;
    }

    /// <summary>Where objects and references of one file live: a scene's roots, or one template copy's root.</summary>
    private sealed class Scope
    {
        public Scope(string file, string usedAt)
        {
            File = file;
            UsedAt = usedAt;
        }

        public string File { get; }

        /// <summary>For a template, " (template used at FILE 'PATH')"; empty for a scene.</summary>
        public string UsedAt { get; }

        public readonly List<ObjectPlan> Roots = new();
        /// <summary>
        /// Set only for a template, and only after its whole tree is compiled. FindByPath takes a
        /// non-null value to mean that paths start below this root.
        /// </summary>
        public ObjectPlan? TemplateRoot;
        /// <summary>
        /// Filled by the binder while fields are read and worked off by Resolve afterwards, so a
        /// reference may name an object that comes later in the file.
        /// </summary>
        public readonly List<ReferencePlan> References = new();
        /// <summary>
        /// Null only until NewScope sets it: the binder needs this scope's own reference list, so
        /// the scope has to exist first.
        /// </summary>
        public FieldBinder Binder = null!;

        public string Origin(string path) => $"{File}: object '{path}'";
    }

    public ScenePlan CompileScene(string file, JsonElement root)
    {
        objectCount = componentCount = 0;
        var scope = NewScope(file, "");
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail($"{file}: a scene file holds an object with an \"objects\" array");
        // The kind check above has to come first, because enumerating the properties of anything
        // but a JSON object throws an InvalidOperationException instead of a SceneLoadException.
        CheckKeys(root, TopLevelKeys, $"{file}: the top level");
        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw Fail($"{file}: a scene file needs an \"objects\" array");
        int i = 0;
        foreach (JsonElement o in objects.EnumerateArray())
            scope.Roots.Add(CompileObject(o, scope, null, "", i++));
        // Links references before the checks, so that FieldChecks sees the final trees with
        // template copies expanded and overrides applied.
        Resolve(scope);
        FieldChecks.Run(scope.Roots);
        return new ScenePlan(file, scope.Roots) { ObjectCount = objectCount, ComponentCount = componentCount };
    }

    /// <summary>A template on its own, as the source of run-time copies.</summary>
    public ScenePlan CompileTemplate(string name)
    {
        objectCount = componentCount = 0;
        ObjectPlan root = ExpandTemplate(name, "", "");
        // Compiling a template for the cache does not run these checks; they run here for a
        // template on its own, or over the whole scene that uses it.
        FieldChecks.Run([root]);
        return new ScenePlan(readTemplate(name).File, new List<ObjectPlan> { root }) { ObjectCount = objectCount, ComponentCount = componentCount };
    }

    private Scope NewScope(string file, string usedAt)
    {
        var scope = new Scope(file, usedAt);
        scope.Binder = new FieldBinder(assets, scope.References.Add);
        return scope;
    }

    // ------------------------------------------------------------------ objects

    private ObjectPlan CompileObject(JsonElement json, Scope scope, ObjectPlan? parent, string parentPath, int index,
        string defaultName = "Object")
    {
        // Position in the parent's array, used in messages until a name is known: the second child
        // of "Hall" is "Hall/#1".
        string where = parentPath.Length == 0 ? $"#{index}" : $"{parentPath}/#{index}";
        if (json.ValueKind != JsonValueKind.Object)
            throw Fail($"{scope.Origin(where)}{scope.UsedAt}: expected an object, got {FieldBinder.Show(json)}");

        // Read ahead of the other settings because the object's path, which the later messages
        // show, is built from it.
        string? name = null;
        if (json.TryGetProperty("name", out JsonElement nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameJson.GetString()))
                throw Fail($"{scope.Origin(where)}{scope.UsedAt}: \"name\" must be non-empty text");
            name = nameJson.GetString()!;
        }

        ObjectPlan plan;
        string path;
        if (json.TryGetProperty("template", out JsonElement templateJson))
        {
            if (templateJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(templateJson.GetString()))
                throw Fail($"{scope.Origin(where)}{scope.UsedAt}: \"template\" must be the name of a template");
            string templateName = templateJson.GetString()!;
            // The name of the template's root is not known before expansion, so the template's
            // name fills in. With template "lamp" whose root is called "Light", messages say
            // "Hall/lamp" up to here and "Hall/Light" afterwards.
            string provisional = Join(parentPath, name ?? templateName);
            CheckKeys(json, InstanceKeys, $"{scope.Origin(provisional)}{scope.UsedAt}");
            plan = ExpandTemplate(templateName, scope.File, provisional, scope.Origin(provisional) + scope.UsedAt);
            if (name != null) plan.Name = name;
            path = Join(parentPath, plan.Name);
            // From here on the copy's root is reported at the place that uses the template, not at
            // its place in the template file.
            plan.Place = scope.Origin(path);
            plan.UsedAt = scope.UsedAt;
            // Keys that are absent leave the template's own tag, position and other settings in
            // place.
            ApplyObjectSettings(json, plan, plan.Origin);
            // Runs before this object's own components and children are added below, so an
            // override can only reach what came from the template.
            if (json.TryGetProperty("overrides", out JsonElement overrides)) ApplyOverrides(overrides, plan, scope, path);
        }
        else
        {
            path = Join(parentPath, name ?? defaultName);
            plan = new ObjectPlan { Name = name ?? defaultName, Place = scope.Origin(path), UsedAt = scope.UsedAt };
            // Only plain objects count here; the root of a template copy is already in the
            // template's stored count.
            objectCount++;
            CheckKeys(json, ObjectKeys, plan.Origin);
            ApplyObjectSettings(json, plan, plan.Origin);
        }
        plan.Parent = parent;

        // For a template copy these come after the components it already has. They are bound in
        // the using file's scope, so their references are paths in that file.
        if (json.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw Fail($"{plan.Origin}: \"components\" must be an array");
            foreach (JsonElement c in components.EnumerateArray()) plan.Components.Add(CompileComponent(c, scope, plan));
        }
        if (json.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Fail($"{plan.Origin}: \"children\" must be an array");
            int i = 0;
            // The children get the path of the using file, so an object added under a template
            // copy is reported where it is written.
            foreach (JsonElement c in children.EnumerateArray()) plan.Children.Add(CompileObject(c, scope, plan, path, i++));
        }
        return plan;
    }

    /// <summary>
    /// A fresh plan of a template whose own references point inside that copy. The template is read at its first
    /// use in this file (so its errors name that use) and copied for every later one.
    /// </summary>
    private ObjectPlan ExpandTemplate(string name, string usedInFile, string usedAtPath, string? usedAtOrigin = null)
    {
        // Has to come before the cache lookup: a template still being compiled is not cached yet,
        // so a cycle would recurse without end. If A uses B and B uses A, the message shows "A > B
        // > A".
        if (templateStack.Contains(name))
            throw Fail($"{usedAtOrigin ?? name}: template '{name}' contains itself ({string.Join(" > ", templateStack)} > {name})");
        string usedAt = usedInFile.Length == 0 ? $" (template '{name}')" : $" (template '{name}' used at {usedInFile} '{usedAtPath}')";
        if (!compiledTemplates.TryGetValue(name, out (ObjectPlan Root, int Objects, int Components) compiled))
        {
            // Compiling adds to the running totals, so the template's own share is the difference.
            // With 5 objects before and 8 after, the share is 3; the total goes back to 5 and the
            // common step below makes it 8. Without the reset, the first use would count twice.
            int objectsBefore = objectCount, componentsBefore = componentCount;
            // Tuple items are evaluated left to right, so the compile has finished before the two
            // differences are taken.
            compiled = (CompileTemplateOnce(name, usedAt), objectCount - objectsBefore, componentCount - componentsBefore);
            // Reached only on success. A broken template is not stored, so its next use compiles
            // it again and the error names that use.
            compiledTemplates[name] = compiled;
            objectCount = objectsBefore;
            componentCount = componentsBefore;
        }
        objectCount += compiled.Objects;
        componentCount += compiled.Components;
        // Each use gets its own tree, because the caller goes on to rename it, override its fields
        // and add children to it.
        return compiled.Root.CloneTree(usedAt);
    }

    /// <summary>
    /// Compiles the template's file in a scope of its own, so its paths are looked up inside the
    /// template and never in the file that uses it.
    /// </summary>
    private ObjectPlan CompileTemplateOnce(string name, string usedAt)
    {
        (string file, JsonElement root) = readTemplate(name);
        Scope scope = NewScope(file, usedAt);
        templateStack.Add(name);
        try
        {
            // A template's root without a name takes the template's name.
            scope.TemplateRoot = CompileObject(root, scope, null, "", 0, name);
            // Must happen before the root is returned and cached: this scope's reference list is
            // not kept, so nothing could link them later.
            Resolve(scope);
            return scope.TemplateRoot;
        }
        finally
        {
            // Popped on failure too, so a later compile with this compiler does not report a false
            // cycle.
            templateStack.RemoveAt(templateStack.Count - 1);
        }
    }

    /// <summary>
    /// Writes only the settings present in the JSON and ignores keys such as "components" or
    /// "template"; callers have already refused unknown and repeated keys with CheckKeys.
    /// </summary>
    private static void ApplyObjectSettings(JsonElement json, ObjectPlan plan, string origin)
    {
        foreach (JsonProperty p in json.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.Value.GetString()))
                            throw new FieldProblem("must be non-empty text");
                        plan.Name = p.Value.GetString()!;
                        break;
                    case "tag":
                        if (p.Value.ValueKind != JsonValueKind.String) throw new FieldProblem($"expected text, got {FieldBinder.Show(p.Value)}");
                        plan.Tag = p.Value.GetString()!;
                        break;
                    case "active":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw new FieldProblem($"expected true or false, got {FieldBinder.Show(p.Value)}");
                        plan.Active = p.Value.GetBoolean();
                        break;
                    case "position": plan.Position = FieldBinder.ReadVector3(p.Value); break;
                    case "rotation": plan.Rotation = FieldBinder.ReadEuler(p.Value); break;
                    case "scale": plan.Scale = FieldBinder.ReadScale(p.Value); break;
                }
            }
            catch (FieldProblem e)
            {
                // A FieldProblem carries only the reason; the object and the key are added here.
                throw Fail($"{origin}, \"{p.Name}\": {e.Message}");
            }
        }
    }

    /// <summary>
    /// A template copy's overrides: "Child/Path:Type" (":Type" for the root) sets fields of that component;
    /// "Child/Path" sets the object settings of that child.
    /// </summary>
    private void ApplyOverrides(JsonElement overrides, ObjectPlan instance, Scope scope, string instancePath)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw Fail($"{instance.Origin}: \"overrides\" must be an object keyed by \"Child/Path:Component\"");
        foreach (JsonProperty p in overrides.EnumerateObject())
        {
            // Splits at the last colon: "Arm/Hand:Light" gives the object "Arm/Hand" and the type
            // "Light", ":Light" gives the root, and "Arm" without a colon means the settings of
            // that object.
            int colon = p.Name.LastIndexOf(':');
            string objectPath = colon < 0 ? p.Name : p.Name[..colon];
            // Looked up by current names and in file order, so once an override has renamed "Arm"
            // to "Limb", the entries after it must say "Limb".
            ObjectPlan target = FindInside(instance, objectPath)
                ?? throw Fail($"{instance.Origin}, override \"{p.Name}\": the template has no object '{objectPath}'");
            if (p.Value.ValueKind != JsonValueKind.Object)
                throw Fail($"{instance.Origin}, override \"{p.Name}\": expected an object");
            string targetPath = objectPath.Length == 0 ? instancePath : $"{instancePath}/{objectPath}";
            if (colon < 0)
            {
                CheckKeys(p.Value, ChildOverrideKeys, $"{instance.Origin}, override \"{p.Name}\"");
                ApplyObjectSettings(p.Value, target, $"{scope.Origin(targetPath)}{scope.UsedAt}");
                continue;
            }
            string typeName = p.Name[(colon + 1)..];
            if (!types.TryResolve(typeName, out Type type, out string error))
                throw Fail($"{instance.Origin}, override \"{p.Name}\": {error}");
            // Takes the first component that is of the named type or derives from it, so a base
            // class may be named.
            ComponentPlan component = target.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type))
                ?? throw Fail($"{instance.Origin}, override \"{p.Name}\": the template's object '{objectPath}' has no {type.Name}");
            // Binds in the using file's scope: a reference written in an override is a path in
            // that file, not inside the template.
            BindFields(p.Value, component, scope, $"{scope.Origin(targetPath)}{scope.UsedAt}");
        }
    }

    /// <summary>
    /// Returns null when a step of the path is missing. Among siblings of the same name the first
    /// one wins, unlike in FindByPath, which refuses them.
    /// </summary>
    private static ObjectPlan? FindInside(ObjectPlan root, string path)
    {
        if (path.Length == 0 || path == ".") return root;
        ObjectPlan current = root;
        foreach (string part in path.Split('/'))
        {
            ObjectPlan? next = null;
            foreach (ObjectPlan c in current.Children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    // ------------------------------------------------------------------ components and fields

    private ComponentPlan CompileComponent(JsonElement json, Scope scope, ObjectPlan owner)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Fail($"{owner.Origin}: a component is {{\"type\": \"Name\", \"fields\": {{...}}}}, got {FieldBinder.Show(json)}");
        if (!json.TryGetProperty("type", out JsonElement typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw Fail($"{owner.Origin}: a component needs a \"type\" naming its class");
        string typeName = typeJson.GetString()!;
        CheckKeys(json, ComponentKeys, $"{owner.Origin}, component '{typeName}'");
        if (!types.TryResolve(typeName, out Type type, out string error))
            throw Fail($"{owner.Origin}, component '{typeName}': {error}");
        var plan = new ComponentPlan(type);
        // Overrides change components that exist already, so only this method adds to the count.
        componentCount++;
        if (json.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
                throw Fail($"{owner.Origin}, component '{typeName}': \"fields\" must be an object");
            BindFields(fields, plan, scope, owner.Origin);
        }
        return plan;
    }

    private static void BindFields(JsonElement fields, ComponentPlan plan, Scope scope, string origin)
    {
        // Catches repeats within one "fields" object only; an override may name a field that the
        // template has set, since it comes through a separate call.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            string where = $"{origin}, field '{plan.Type.Name}.{p.Name}'";
            if (!seen.Add(p.Name)) throw Fail($"{where}: given twice");
            var member = FieldBinder.FindMember(plan.Type, p.Name)
                ?? throw Fail($"{where}: {plan.Type.Name} has no public field or settable property '{p.Name}'");
            ValuePlan value;
            // A reference inside the value is only recorded in the scope here; Resolve finds its
            // target later.
            try { value = scope.Binder.Bind(p.Value, FieldBinder.MemberType(member), where); }
            catch (FieldProblem e) { throw Fail($"{where}: {e.Message}"); }
            plan.Set(new FieldPlan(member, value, where));
        }
    }

    // ------------------------------------------------------------------ references

    /// <summary>Points each reference written in <paramref name="scope"/> at the object or component it names.</summary>
    private void Resolve(Scope scope)
    {
        foreach (ReferencePlan r in scope.References)
        {
            string path = r.Path;
            string? typeName = null;
            // "Rig/Lamp:Light" asks for the Light on "Rig/Lamp". Without a colon, the type of the
            // field alone decides which component is taken.
            int colon = path.LastIndexOf(':');
            if (colon >= 0)
            {
                typeName = path[(colon + 1)..];
                path = path[..colon];
            }
            ObjectPlan target = FindByPath(scope, path, r);
            // Fields that do not want a component end here with just the object, and a type after
            // the colon is an error for them.
            if (r.Target != ReferencePlan.Kind.Component)
            {
                if (typeName != null)
                    throw Fail($"{r.Origin}: a {FieldBinder.Describe(r.Wanted)} field takes an object path without ':{typeName}'");
                r.Object = target;
                continue;
            }
            Type wanted = r.Wanted;
            if (typeName != null)
            {
                if (!types.TryResolve(typeName, out Type named, out string error)) throw Fail($"{r.Origin}: \"{r.Path}\": {error}");
                if (!wanted.IsAssignableFrom(named))
                    throw Fail($"{r.Origin}: \"{r.Path}\": a {named.Name} is not a {FieldBinder.Describe(wanted)}");
                // Narrows the search to the named type, so a component that would suit the field
                // but is not of that type is passed over.
                wanted = named;
            }
            // Without a narrower type, the first fitting component in the object's order is taken.
            ComponentPlan? component = null;
            foreach (ComponentPlan c in target.Components)
                if (wanted.IsAssignableFrom(c.Type)) { component = c; break; }
            r.Component = component ?? throw Fail($"{r.Origin}: \"{r.Path}\": object '{path}' has no {FieldBinder.Describe(wanted)}");
            r.Object = target;
        }
        scope.References.Clear();
    }

    /// <summary>
    /// Walks one level per path part. In a scene the first part is a root object; in a template it
    /// is a child of the root, so the root's own name is left out: "Rig/Arm" in a scene is "Arm"
    /// inside a template whose root is "Rig".
    /// </summary>
    private static ObjectPlan FindByPath(Scope scope, string path, ReferencePlan r)
    {
        string[] parts;
        IReadOnlyList<ObjectPlan> level;
        if (scope.TemplateRoot != null)
        {
            // An empty path or "." means the template's root. A scene has no single root, so there
            // an empty path fails and "." is looked up like any other name.
            if (path.Length == 0 || path == ".") return scope.TemplateRoot;
            parts = path.Split('/');
            level = scope.TemplateRoot.Children;
        }
        else
        {
            if (path.Length == 0) throw Fail($"{r.Origin}: an empty path names no object");
            parts = path.Split('/');
            level = scope.Roots;
        }
        ObjectPlan? current = null;
        for (int i = 0; i < parts.Length; i++)
        {
            ObjectPlan? found = null;
            foreach (ObjectPlan o in level)
            {
                if (o.Name != parts[i]) continue;
                // The loop goes on after a match to find a second one, so an ambiguous path fails
                // instead of depending on the order of objects.
                if (found != null)
                    throw Fail($"{r.Origin}: \"{r.Path}\": more than one object is called '{string.Join("/", parts, 0, i + 1)}'");
                found = o;
            }
            current = found ?? throw Fail($"{r.Origin}: \"{r.Path}\": there is no object '{string.Join("/", parts, 0, i + 1)}'"
                                          + (scope.TemplateRoot != null ? " in the template" : " in the scene"));
            level = current.Children;
        }
        // Not null, because Split returns at least one part and each pass either sets it or
        // throws.
        return current!;
    }

    // ------------------------------------------------------------------ helpers

    private static void CheckKeys(JsonElement json, string[] allowed, string where)
    {
        // A JSON object may legally repeat a key, and TryGetProperty would then quietly use the
        // last one, so repeats are refused here.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Fail($"{where}: \"{p.Name}\" is given twice");
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail($"{where}: unknown key \"{p.Name}\" (expected {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// An empty parent means the top level, so no leading slash is written: "Rig", then "Rig/Arm".
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : $"{parent}/{name}";

    /// <summary>
    /// Returns the exception for the caller to throw, so it also fits after ?? and the compiler
    /// knows that the path ends there.
    /// </summary>
    private static SceneLoadException Fail(string message) => new(message);
}
