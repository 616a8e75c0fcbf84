/*
 * Converts parsed JSON values into plan objects that can be applied to component fields later, and
 * rejects a value that does not fit by throwing FieldProblem. Bind picks a reader from the
 * member's type and recurses through nullables, arrays, lists and records, so one call can return
 * a whole tree of plans. Scalars, vectors, colours and assets end as constants, while links to
 * scene objects become ReferencePlans that are also handed to the constructor's callback.
 * FindMember and MemberType tie a JSON name to the reflected member whose type drives Bind. Each
 * nested level puts its own name or index in front of the message on the way out.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Rollway.Engine;

/// <summary>A value in a scene file that does not fit its field; the caller adds the file, object and field.</summary>
internal sealed class FieldProblem : Exception
{
    public FieldProblem(string message) : base(message) { }
}

/// <summary>
/// Turns the JSON value of a field into a checked <see cref="ValuePlan"/> for the field's type: numbers, bools,
/// text, vectors (arrays), rotations (Euler arrays), colours, enums by name, arrays and lists, plain records,
/// assets by name and references to scene objects by path. Only public fields and public settable properties bind.
/// </summary>
internal sealed class FieldBinder
{
    /// <summary>
    /// Shared by all binders in the process, so reads and writes go through the lock in FindMember.
    /// An inner dictionary is complete before it is stored and is not changed afterwards, which is
    /// why it can be searched outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> memberCache = new();

    private readonly AssetLibrary assets;
    /// <summary>
    /// Called once for each reference as soon as it is bound, including those deep inside arrays
    /// and records. If a later sibling fails, the references before it have already been reported.
    /// </summary>
    private readonly Action<ReferencePlan> referenceFound;

    public FieldBinder(AssetLibrary assets, Action<ReferencePlan> referenceFound)
    {
        this.assets = assets;
        this.referenceFound = referenceFound;
    }

    /// <summary>The public field or settable property called <paramref name="name"/> (exact, else ignoring case).</summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        Dictionary<string, MemberInfo> members;
        lock (memberCache)
        {
            if (!memberCache.TryGetValue(type, out members!))
            {
                members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
                // Fields go in before properties and TryAdd keeps the first entry, so a repeated
                // name neither throws nor replaces the earlier member. Readonly fields, constants,
                // indexers and properties without a public setter are left out, so their names are
                // reported as unknown.
                foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                    if (!f.IsInitOnly && !f.IsLiteral) members.TryAdd(f.Name, f);
                foreach (PropertyInfo p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                    if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true }) members.TryAdd(p.Name, p);
                memberCache[type] = members;
            }
        }
        if (members.TryGetValue(name, out MemberInfo? exact)) return exact;
        // Reached only when no exact match exists. The scan must cover all members, because a
        // second loose match turns the answer into null: with members Speed and SPEED, "speed"
        // finds nothing, while "Speed" has already returned above.
        MemberInfo? loose = null;
        foreach (var (key, m) in members)
        {
            if (!string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (loose != null) return null; // two members differ only by case: the name must be exact
            loose = m;
        }
        return loose;
    }

    /// <summary>
    /// Accepts only what FindMember returns; a member that is neither a field nor a property fails
    /// the cast.
    /// </summary>
    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>Binds <paramref name="json"/> for a member of type <paramref name="type"/>.</summary>
    /// <param name="json">The value as the file gives it.</param>
    /// <param name="type">The member's type.</param>
    /// <param name="origin">Where the value is written (for messages of references resolved later).</param>
    public ValuePlan Bind(JsonElement json, Type type, string origin)
    {
        // Nullable wrappers are removed first because the tests below compare exact types: float?
        // would match none of them, whereas its inner float does.
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
            return json.ValueKind == JsonValueKind.Null ? new ConstantPlan(null) : Bind(json, nullable, origin);

        // Null is settled before any type is examined, so a reference-typed member accepts it
        // whatever its type, and a null link to a scene object yields a plain constant without
        // calling referenceFound.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw new FieldProblem($"null is not a {Describe(type)}");
            return new ConstantPlan(null);
        }

        if (type == typeof(string)) return new ConstantPlan(ExpectString(json, type));
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return new ConstantPlan(json.GetBoolean());
            throw Wrong(json, type);
        }
        if (IsNumber(type)) return new ConstantPlan(ReadNumber(json, type));
        if (type.IsEnum) return new ConstantPlan(ReadEnum(json, type));
        if (type == typeof(Vector2))
        {
            float[] v = ReadFloats(json, type, 2, 2);
            return new ConstantPlan(new Vector2(v[0], v[1]));
        }
        if (type == typeof(Vector3))
        {
            float[] v = ReadFloats(json, type, 3, 3);
            return new ConstantPlan(new Vector3(v[0], v[1], v[2]));
        }
        if (type == typeof(Vector4))
        {
            float[] v = ReadFloats(json, type, 4, 4);
            return new ConstantPlan(new Vector4(v[0], v[1], v[2], v[3]));
        }
        if (type == typeof(Quaternion)) return new ConstantPlan(ReadEuler(json));
        if (type == typeof(Color)) return new ConstantPlan(ReadColor(json));

        if (type == typeof(SceneObject)) return Reference(json, ReferencePlan.Kind.Object, type, origin);
        if (type == typeof(Transform)) return Reference(json, ReferencePlan.Kind.Transform, type, origin);
        // An interface counts as a component reference unless it is a registered asset kind or a
        // collection. IList<int>, for instance, skips this branch, matches nothing further down
        // and ends in the error at the bottom.
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && assets.IsKind(type) == false && !IsCollection(type)))
            return Reference(json, ReferencePlan.Kind.Component, type, origin);

        // Must come before the record test: an asset class with a public parameterless constructor
        // would also pass IsRecord and would then demand a JSON object instead of a name.
        if (assets.IsKind(type)) return new ConstantPlan(ReadAsset(json, type));

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type element = type.GetElementType()!;
            return new ArrayPlan(element, ReadItems(json, type, element, origin));
        }
        // Only List<T> itself matches. Other collection types are refused by IsRecord too, so they
        // reach the final throw.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            return new ListPlan(type, ReadItems(json, type, element, origin));
        }
        if (IsRecord(type)) return ReadRecord(json, type, origin);

        throw new FieldProblem($"fields of type {Describe(type)} cannot be set from a scene file");
    }

    private static bool IsCollection(Type t) => typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    /// <summary>
    /// The last resort of Bind, for types no earlier branch claimed. Structs are accepted without a
    /// constructor test because reflection does not list their implicit parameterless one; classes
    /// need a public one. Primitives are shut out, so a char field is reported as unsupported.
    /// </summary>
    private static bool IsRecord(Type t) =>
        !t.IsPrimitive && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && t != typeof(object)
        && !typeof(Delegate).IsAssignableFrom(t) && !IsCollection(t)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// Only members named in the JSON get a FieldPlan; the others are absent from the plan. An
    /// empty object therefore gives a record plan with no fields.
    /// </summary>
    private RecordPlan ReadRecord(JsonElement json, Type type, string origin)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(json, type);
        var fields = new List<FieldPlan>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new FieldProblem($"'{p.Name}' is given twice in {Describe(type)}");
            MemberInfo m = FindMember(type, p.Name) ?? throw new FieldProblem($"{Describe(type)} has no public field or settable property '{p.Name}'");
            ValuePlan v;
            // Rethrowing with the name in front builds a path from the outside in, such as
            // 'Stats': 'Speed': expected a number, got "fast".
            try { v = Bind(p.Value, MemberType(m), origin); }
            catch (FieldProblem e) { throw new FieldProblem($"'{p.Name}': {e.Message}"); }
            fields.Add(new FieldPlan(m, v, $"{origin}.{p.Name}"));
        }
        return new RecordPlan(type, fields);
    }

    /// <summary>
    /// Keeps the order of the file, and an empty JSON array gives an empty result. The index in an
    /// error message counts from 0.
    /// </summary>
    private ValuePlan[] ReadItems(JsonElement json, Type collection, Type element, string origin)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, collection);
        var items = new ValuePlan[json.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray())
        {
            try { items[i] = Bind(e, element, origin); }
            catch (FieldProblem p) { throw new FieldProblem($"item {i}: {p.Message}"); }
            i++;
        }
        return items;
    }

    /// <summary>
    /// Checks only that the value is text. The path is not looked up here, so a wrong one passes
    /// this step; the plan carries the kind, member type and origin for when it is resolved.
    /// </summary>
    private ReferencePlan Reference(JsonElement json, ReferencePlan.Kind kind, Type type, string origin)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw new FieldProblem($"expected the path of an object (such as \"Parent/Child\"), got {Show(json)}");
        var r = new ReferencePlan(json.GetString()!, kind, type, origin);
        referenceFound(r);
        return r;
    }

    /// <summary>
    /// Unlike scene references, assets are looked up at once, so they must be registered before
    /// binding. The name is case-sensitive, and the plan holds the object found now even if the
    /// library later replaces that name.
    /// </summary>
    private object ReadAsset(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.String) throw new FieldProblem($"expected the name of a {Describe(type)} asset, got {Show(json)}");
        string name = json.GetString()!;
        if (assets.TryGet(type, name, out object asset)) return asset;
        throw new FieldProblem($"there is no {Describe(type)} asset named '{name}'");
    }

    private static string ExpectString(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.String) throw Wrong(json, type);
        return json.GetString()!;
    }

    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    /// <summary>
    /// Returns a box of the member's own numeric type, not simply a double or long.
    /// </summary>
    private static object ReadNumber(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, type);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            double d = json.GetDouble();
            if (type == typeof(float))
            {
                // Narrowing can overflow although the double was finite: 1e39 fits a double but
                // becomes infinity as a float, so the test has to follow the cast.
                float f = (float)d;
                if (!float.IsFinite(f)) throw new FieldProblem($"{json.GetRawText()} is out of range for a float");
                return f;
            }
            return type == typeof(double) ? d : (object)json.GetDecimal();
        }
        // Fails for fractions such as 2.5 and for numbers beyond the long range. The upper half of
        // ulong, from 9223372036854775808, lies there, hence the second attempt for that type.
        if (!json.TryGetInt64(out long l))
        {
            if (type == typeof(ulong) && json.TryGetUInt64(out ulong ul)) return ul;
            throw new FieldProblem($"expected a whole number, got {json.GetRawText()}");
        }
        try
        {
            // ChangeType checks the range instead of wrapping: 300 for a byte, or -1 for a ulong,
            // throws OverflowException, which becomes a FieldProblem.
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new FieldProblem($"{l} is out of range for {Describe(type)}");
        }
    }

    private static object ReadEnum(JsonElement json, Type type)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw new FieldProblem($"expected one of {string.Join(", ", Enum.GetNames(type))} (by name), got {Show(json)}");
        string text = json.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only [Flags] enums accept a comma-separated list; for others the whole text must be one
        // name.
        string[] parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { text };
        ulong bits = 0;
        foreach (string part in parts)
        {
            // An exact match wins over one that ignores case. Matching against the names first
            // also refuses numeric text such as "3", which Enum.Parse alone would accept.
            string? name = Enum.GetNames(type).FirstOrDefault(n => n == part)
                           ?? Enum.GetNames(type).FirstOrDefault(n => string.Equals(n, part, StringComparison.OrdinalIgnoreCase));
            if (name == null)
                throw new FieldProblem($"'{part}' is not one of {string.Join(", ", Enum.GetNames(type))}");
            // Combines the flags: names worth 1 and 4 give 5, and a repeated name changes nothing.
            bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
        }
        // Happens only for flags text with nothing between its commas, such as ","; without this
        // check it would quietly become the value 0.
        if (parts.Length == 0) throw new FieldProblem($"expected one of {string.Join(", ", Enum.GetNames(type))}");
        return Enum.ToObject(type, bits);
    }

    /// <summary>
    /// Both bounds are inclusive, and the count is checked before any item is read. The result has
    /// exactly as many entries as the file gave, so callers with a varying count must look at its
    /// length.
    /// </summary>
    private static float[] ReadFloats(JsonElement json, Type type, int min, int max)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, type);
        int n = json.GetArrayLength();
        if (n < min || n > max)
            throw new FieldProblem(min == max ? $"expected {min} numbers, got {n}" : $"expected {min} to {max} numbers, got {n}");
        var values = new float[n];
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FieldProblem($"item {i}: expected a number, got {Show(e)}");
            float f = (float)e.GetDouble();
            if (!float.IsFinite(f)) throw new FieldProblem($"item {i}: {e.GetRawText()} is out of range");
            values[i++] = f;
        }
        return values;
    }

    /// <summary>A rotation written as Euler angles in degrees, [x, y, z] (applied z, then x, then y).</summary>
    public static Quaternion ReadEuler(JsonElement json)
    {
        // Tested here although ReadFloats tests it again, so that the message speaks of Euler
        // angles and degrees rather than "a Quaternion".
        if (json.ValueKind != JsonValueKind.Array) throw new FieldProblem($"expected Euler angles [x, y, z] in degrees, got {Show(json)}");
        float[] v = ReadFloats(json, typeof(Quaternion), 3, 3);
        return Maths.Euler(v[0], v[1], v[2]);
    }

    private static Color ReadColor(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            if (Color.TryParse(text, out Color c)) return c;
            throw new FieldProblem($"'{text}' is not a colour (use \"#RRGGBB\", \"#RRGGBBAA\" or a colour name)");
        }
        if (json.ValueKind == JsonValueKind.Array)
        {
            float[] v = ReadFloats(json, typeof(Color), 3, 4);
            // Alpha is optional: [1, 0.5, 0] gives an opaque colour with alpha 1.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw new FieldProblem($"expected a colour (\"#RRGGBB\", a name or [r, g, b, a]), got {Show(json)}");
    }

    /// <summary>A 3-vector or a single number meaning the same value on each axis.</summary>
    public static Vector3 ReadScale(JsonElement json)
    {
        // The number 2 becomes (2, 2, 2). An axis of 0 is not refused here; FieldChecks rejects it
        // on an object's scale.
        if (json.ValueKind == JsonValueKind.Number)
        {
            float s = (float)json.GetDouble();
            if (!float.IsFinite(s)) throw new FieldProblem($"{json.GetRawText()} is out of range");
            return new Vector3(s);
        }
        float[] v = ReadFloats(json, typeof(Vector3), 3, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Has no single-number shorthand, unlike ReadScale: a lone number is an error.
    /// </summary>
    public static Vector3 ReadVector3(JsonElement json)
    {
        float[] v = ReadFloats(json, typeof(Vector3), 3, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Wrong(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    private static FieldProblem Wrong(JsonElement json, Type type) => new($"expected {Article(type)}, got {Show(json)}");

    private static string Article(Type type)
    {
        // Must precede the collection test below, since string is enumerable and would otherwise
        // be called "an array".
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)) return "a whole number";
        if (IsNumber(type)) return "a number";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type.IsArray || IsCollection(type)) return "an array";
        return $"a {Describe(type)}";
    }

    /// <summary>
    /// Recurses into element types, so a list of float arrays reads List&lt;float[]&gt;. Types
    /// without a short form here show their .NET name, for example Byte, and a nested type is
    /// prefixed with the type that declares it.
    /// </summary>
    public static string Describe(Type type)
    {
        if (type == typeof(float)) return "float";
        if (type == typeof(int)) return "int";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        if (type.IsArray) return Describe(type.GetElementType()!) + "[]";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return $"List<{Describe(type.GetGenericArguments()[0])}>";
        return type.IsNested ? $"{type.DeclaringType!.Name}.{type.Name}" : type.Name;
    }

    public static string Show(JsonElement json)
    {
        // Objects and arrays are only named, not printed. Strings are quoted and escaped again, so
        // the text "5" can be told from the number 5 in a message.
        string raw = json.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => JsonSerializer.Serialize(json.GetString()),
            _ => json.GetRawText(),
        };
        // Caps the result at 60 characters: 57 kept plus three dots.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }
}
