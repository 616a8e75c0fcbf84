using System.Numerics;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>
/// A scene file or template after it has been read and checked: every type, field, value, asset and reference
/// is already resolved, so building it cannot fail on content. Built many times from one reading.
/// </summary>
internal sealed class ScenePlan
{
    public ScenePlan(string file, List<ObjectPlan> roots)
    {
        File = file;
        Roots = roots;
    }

    public string File { get; }
    public List<ObjectPlan> Roots { get; }
    public int ObjectCount { get; set; }
    public int ComponentCount { get; set; }
}

/// <summary>One object to build: its own settings, its components and its children.</summary>
internal sealed class ObjectPlan
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();
    public ObjectPlan? Parent;

    /// <summary>Where the object was written, for messages: the file and the path inside that file.</summary>
    public string Place = "";

    /// <summary>For an object of a template, which copy of the template it belongs to; empty in a scene.</summary>
    public string UsedAt = "";

    public string Origin => Place + UsedAt;

    /// <summary>
    /// A deep copy of this tree for another copy of the same template: objects and components are new, values are
    /// shared (they are immutable) except references, which are pointed at the new tree.
    /// </summary>
    public ObjectPlan CloneTree(string usedAt)
    {
        var objects = new Dictionary<ObjectPlan, ObjectPlan>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<ComponentPlan, ComponentPlan>(ReferenceEqualityComparer.Instance);
        ObjectPlan root = CloneShape(null, usedAt, objects, components);
        foreach (var (original, copy) in components)
            for (int i = 0; i < copy.Fields.Count; i++)
            {
                FieldPlan f = copy.Fields[i];
                if (f.Value.HasReferences) copy.Fields[i] = new FieldPlan(f.Member, f.Value.Remap(objects, components), f.Origin);
            }
        return root;
    }

    private ObjectPlan CloneShape(ObjectPlan? parent, string usedAt, Dictionary<ObjectPlan, ObjectPlan> objects,
        Dictionary<ComponentPlan, ComponentPlan> components)
    {
        var copy = new ObjectPlan
        {
            Name = Name,
            Tag = Tag,
            Active = Active,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Parent = parent,
            Place = Place,
            UsedAt = usedAt,
        };
        objects[this] = copy;
        foreach (ComponentPlan c in Components)
        {
            var cc = new ComponentPlan(c.Type);
            cc.Fields.AddRange(c.Fields);
            components[c] = cc;
            copy.Components.Add(cc);
        }
        foreach (ObjectPlan child in Children) copy.Children.Add(child.CloneShape(copy, usedAt, objects, components));
        return copy;
    }
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type type) => Type = type;

    public Type Type { get; }
    public readonly List<FieldPlan> Fields = new();

    /// <summary>Adds or replaces the value of a member (a later override wins).</summary>
    public void Set(FieldPlan field)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Member == field.Member)
            {
                Fields[i] = field;
                return;
            }
        }
        Fields.Add(field);
    }
}

/// <summary>A public field or settable property and the value it gets.</summary>
internal sealed class FieldPlan
{
    public FieldPlan(MemberInfo member, ValuePlan value, string origin)
    {
        Member = member;
        Value = value;
        Origin = origin;
    }

    public MemberInfo Member { get; }
    public ValuePlan Value { get; }

    /// <summary>The file, object and field this value was written at, for messages.</summary>
    public string Origin { get; }

    public void Apply(object target, BuildContext context)
    {
        object? v = Value.Produce(context);
        try
        {
            if (Member is FieldInfo f) f.SetValue(target, v);
            else ((PropertyInfo)Member).SetValue(target, v);
        }
        catch (TargetInvocationException e)
        {
            throw new SceneLoadException($"{Origin}: the value was refused: {e.InnerException?.Message ?? e.Message}", e.InnerException);
        }
    }
}

/// <summary>What the objects of a plan became in one build, for resolving references.</summary>
internal sealed class BuildContext
{
    public readonly Dictionary<ObjectPlan, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<ComponentPlan, Component> Components = new(ReferenceEqualityComparer.Instance);
}

/// <summary>A value for a field, produced afresh at each build where it is mutable (arrays, lists, records).</summary>
internal abstract class ValuePlan
{
    /// <summary>True when the value points at scene objects, so it is set after the whole tree exists.</summary>
    public abstract bool HasReferences { get; }

    public abstract object? Produce(BuildContext context);

    /// <summary>The same value with references pointed through the maps (itself when it holds none).</summary>
    public virtual ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> objects, Dictionary<ComponentPlan, ComponentPlan> components) => this;

    protected static ValuePlan[] RemapAll(ValuePlan[] items, Dictionary<ObjectPlan, ObjectPlan> objects,
        Dictionary<ComponentPlan, ComponentPlan> components)
    {
        var copy = new ValuePlan[items.Length];
        for (int i = 0; i < items.Length; i++) copy[i] = items[i].HasReferences ? items[i].Remap(objects, components) : items[i];
        return copy;
    }
}

/// <summary>An immutable value: a number, text, vector, colour, enum or shared asset.</summary>
internal sealed class ConstantPlan : ValuePlan
{
    private readonly object? value;

    public ConstantPlan(object? value) => this.value = value;

    public override bool HasReferences => false;
    public override object? Produce(BuildContext context) => value;
}

internal sealed class ArrayPlan : ValuePlan
{
    private readonly Type elementType;
    private readonly ValuePlan[] items;
    private readonly bool hasReferences;

    public ArrayPlan(Type elementType, ValuePlan[] items)
    {
        this.elementType = elementType;
        this.items = items;
        foreach (ValuePlan i in items) hasReferences |= i.HasReferences;
    }

    public override bool HasReferences => hasReferences;

    public override object? Produce(BuildContext context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Produce(context), i);
        return array;
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> objects, Dictionary<ComponentPlan, ComponentPlan> components) =>
        hasReferences ? new ArrayPlan(elementType, RemapAll(items, objects, components)) : this;
}

internal sealed class ListPlan : ValuePlan
{
    private readonly Type listType;
    private readonly ValuePlan[] items;
    private readonly bool hasReferences;

    public ListPlan(Type listType, ValuePlan[] items)
    {
        this.listType = listType;
        this.items = items;
        foreach (ValuePlan i in items) hasReferences |= i.HasReferences;
    }

    public override bool HasReferences => hasReferences;

    public override object? Produce(BuildContext context)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (ValuePlan i in items) list.Add(i.Produce(context));
        return list;
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> objects, Dictionary<ComponentPlan, ComponentPlan> components) =>
        hasReferences ? new ListPlan(listType, RemapAll(items, objects, components)) : this;
}

/// <summary>A plain data record (a class or struct that is not a component) spelled out field by field.</summary>
internal sealed class RecordPlan : ValuePlan
{
    private readonly Type type;
    private readonly List<FieldPlan> fields;
    private readonly bool hasReferences;

    public RecordPlan(Type type, List<FieldPlan> fields)
    {
        this.type = type;
        this.fields = fields;
        foreach (FieldPlan f in fields) hasReferences |= f.Value.HasReferences;
    }

    public override bool HasReferences => hasReferences;

    public override object? Produce(BuildContext context)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (FieldPlan f in fields) f.Apply(record, context); // a boxed struct is filled in place
        return record;
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> objects, Dictionary<ComponentPlan, ComponentPlan> components)
    {
        if (!hasReferences) return this;
        var copy = new List<FieldPlan>(fields.Count);
        foreach (FieldPlan f in fields)
            copy.Add(f.Value.HasReferences ? new FieldPlan(f.Member, f.Value.Remap(objects, components), f.Origin) : f);
        return new RecordPlan(type, copy);
    }
}

/// <summary>A reference to another object of the same build, or to its transform or one of its components.</summary>
internal sealed class ReferencePlan : ValuePlan
{
    public enum Kind { Object, Transform, Component }

    public ReferencePlan(string path, Kind kind, Type wanted, string origin)
    {
        Path = path;
        Target = kind;
        Wanted = wanted;
        Origin = origin;
    }

    public string Path { get; }
    public Kind Target { get; }
    public Type Wanted { get; }

    /// <summary>Where the reference is written, for messages.</summary>
    public string Origin { get; }

    /// <summary>Filled once the whole file has been read.</summary>
    public ObjectPlan? Object;
    public ComponentPlan? Component;

    public override bool HasReferences => true;

    public override object? Produce(BuildContext context)
    {
        return Target switch
        {
            Kind.Object => context.Objects[Object!],
            Kind.Transform => context.Objects[Object!].Transform,
            _ => context.Components[Component!],
        };
    }

    public override ValuePlan Remap(Dictionary<ObjectPlan, ObjectPlan> objects, Dictionary<ComponentPlan, ComponentPlan> components)
    {
        // A template's references point inside it; one that does not (none should) is kept as it is.
        var copy = new ReferencePlan(Path, Target, Wanted, Origin)
        {
            Object = Object != null && objects.TryGetValue(Object, out ObjectPlan? o) ? o : Object,
            Component = Component != null && components.TryGetValue(Component, out ComponentPlan? c) ? c : Component,
        };
        return copy;
    }
}
