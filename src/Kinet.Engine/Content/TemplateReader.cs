/*
 * Turns JSON template text into a tree of detached objects by recursion and reflection. Read loads
 * the bytes and hands the text to Parse, which runs BuildObject for each object; that calls
 * AddComponent, SetMembers and ConvertValue for the components and their values. A "ref" may point
 * at an object that comes later in the text, so it is queued in the Context and filled in after
 * the whole tree is built. An "asset" goes through Resources.Load, which can lead back into Read
 * for another template with a Context of its own. Faults travel up as exceptions to Parse, which
 * logs one and returns null. Component types are found by scanning the loaded assemblies, with two
 * caches that share one lock.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Kinet.Engine;

/// <summary>Builds a detached object tree from a JSON template (the format is described in
/// TemplateFormat.md beside this file). Any fault (malformed JSON, a value of the wrong kind, a number
/// that is not finite or out of all proportion, an unknown key, component type, field or reference, a
/// template that refers back to itself) is logged once with the file and the JSON location, and the
/// file yields no template. Nothing is thrown to the caller.</summary>
public static class TemplateReader
{
    /// <summary>
    /// Maps a type name as written in a template, short or full, to its type. It is also the lock
    /// object for itself and for componentTypes. Names that were not found are not stored, so they
    /// are searched for again once more assemblies may have loaded.
    /// </summary>
    private static readonly Dictionary<string, Type?> typeCache = new(StringComparer.Ordinal);

    /// <summary>The shipped templates are a few kilobytes; a larger file is refused before it is read.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>Reads a template file; null (with an error in the log) when it cannot be read (or is not a
    /// regular file).</summary>
    public static GameObject? Read(string file, string? label = null)
    {
        string json;
        try
        {
            // UTF-8 is only the default: a byte order mark at the start of the file takes
            // precedence.
            using var text = new StreamReader(new MemoryStream(BoundedFile.ReadAllBytes(file, MaxFileBytes)), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            json = text.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Template {label ?? file}: cannot read: {e.Message}");
            return null;
        }

        return Parse(json, label ?? file);
    }

    /// <summary>Builds a template from JSON text; null (with an error in the log) when it is malformed.</summary>
    public static GameObject? Parse(string json, string label)
    {
        JsonDocument doc;
        try
        {
            // MaxDepth stays at its default of 64, so deeper nesting fails here as a
            // JsonException. That also bounds the recursion of BuildObject and ConvertValue over
            // the document.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Template {label}: not valid JSON: {e.Message}");
            return null;
        }

        // JsonElement values are views into the document, so the tree has to be built before it is
        // disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Template {label}: the top level must be an object");
                return null;
            }

            var ctx = new Context(label);
            try
            {
                var root = BuildObject(doc.RootElement, null, ctx, "$");
                // ResolveRef reads ctx.Root without a null check, so this must be set before the
                // first fixup runs.
                ctx.Root = root;
                foreach (var (at, fix) in ctx.Fixups)
                {
                    // Restores the location of the reference, so that a property setter that
                    // throws during the fixup is reported there and not at the last place the
                    // build reached.
                    ctx.At = at;
                    fix();
                }

                // The tree was put together with the silent calls, so the active state is worked
                // out once here, after parents, children and "active" keys are all in place.
                root.RecomputeActiveSilently();
                return root;
            }
            catch (TemplateException e)
            {
                // The message of a TemplateException already begins with its JSON location, so
                // ctx.At is not added, unlike in the handler below.
                Log.Error($"Template {label}: {Printable.Of(e.Message, 300)}");
                return null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A component's own setter or constructor refused a value: still this file's fault.
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                // Reflection wraps what a property setter throws in a TargetInvocationException;
                // the inner exception names the real cause. Such exceptions know nothing of the
                // JSON, so ctx.At supplies the place.
                Log.Error($"Template {label}: {Printable.Of(ctx.At, 200)}: {inner.GetType().Name}: {Printable.Of(inner.Message, 300)}");
                return null;
            }
        }
    }

    /// <summary>
    /// State of a single Parse call. A template loaded as an asset of this one gets its own, so its
    /// references are resolved against its own root.
    /// </summary>
    private sealed class Context(string label)
    {
        public string Label { get; } = label;

        /// <summary>
        /// Null while objects are being built; set once BuildObject has returned the finished tree.
        /// </summary>
        public GameObject? Root { get; set; }

        /// <summary>The JSON location being read, for faults that do not carry one.</summary>
        public string At { get; set; } = "$";

        /// <summary>
        /// Assignments put off until the tree is complete, each with the location to report when it
        /// fails. They run in the order they were added.
        /// </summary>
        public List<(string At, Action Fix)> Fixups { get; } = new();
    }

    /// <summary>
    /// Throwers put the JSON location at the front of the message, since Parse logs it as it is.
    /// </summary>
    private sealed class TemplateException(string message) : Exception(message);

    // Positions, scales and angles beyond this are typing slips, not arenas.
    private const double MaxTransformValue = 1e6;

    /// <summary>
    /// Builds one object and, by recursion, its children. Plain keys are applied in the order of
    /// the text, but components always come next and children last, wherever those keys stand. The
    /// result matters only for the root; a child is already linked to its parent by then.
    /// </summary>
    private static GameObject BuildObject(JsonElement e, GameObject? parent, Context ctx, string where)
    {
        ctx.At = where;
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"{where}: an object is written as {{...}}, not {Kind(e)}");
        }

        // Read ahead of the other keys because CreateDetached needs the name. A missing name gives
        // "GameObject", while one that is not a string is a fault.
        var name = e.TryGetProperty("name", out var n) ? Text(n, where + ".name") : "GameObject";
        var go = GameObject.CreateDetached(name);
        if (parent is not null)
        {
            go.Transform.AttachSilently(parent.Transform);
        }

        foreach (var p in e.EnumerateObject())
        {
            var at = where + "." + p.Name;
            ctx.At = at;
            switch (p.Name)
            {
                // Already used above; the case is here so that the key is not rejected as unknown.
                case "name":
                    break;
                case "layer":
                    go.Layer = ReadLayer(p.Value, at);
                    break;
                case "tag":
                    go.Tag = p.Value.ValueKind == JsonValueKind.Null ? "Untagged" : Text(p.Value, at);
                    break;
                case "active":
                    go.SetActiveSilently((bool)ConvertValue(p.Value, typeof(bool), ctx, at, null, null)!);
                    break;
                case "position":
                    go.Transform.LocalPosition = TransformVector(p.Value, at);
                    break;
                case "rotation":
                    go.Transform.LocalRotation = ReadRotation(p.Value, at, MaxTransformValue);
                    break;
                case "scale":
                    // A single number scales evenly: 2 gives (2, 2, 2), the same as [2, 2, 2].
                    go.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3(Number(p.Value, at, MaxTransformValue))
                        : TransformVector(p.Value, at);
                    break;
                case "components":
                case "children":
                    // Only the kind is checked here, which lets the loops below call
                    // EnumerateArray without a test. Building waits until all the plain keys are
                    // applied.
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw new TemplateException($"{at}: expected an array, not {Kind(p.Value)}");
                    }

                    break;
                default:
                    throw new TemplateException($"{at}: unknown key (expected name, layer, tag, active, position, rotation, scale, components, children)");
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            var i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                AddComponent(go, c, ctx, $"{where}.components[{i++}]");
            }
        }

        if (e.TryGetProperty("children", out var kids))
        {
            var i = 0;
            foreach (var k in kids.EnumerateArray())
            {
                BuildObject(k, go, ctx, $"{where}.children[{i++}]");
            }
        }

        return go;
    }

    private static Vector3 TransformVector(JsonElement v, string at)
    {
        var a = Floats(v, 3, 3, at, MaxTransformValue);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// Three numbers are Euler angles, four are a quaternion in the order x, y, z, w, which is
    /// scaled to unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1). The object's own rotation passes
    /// the transform limit, a component field the whole float range.
    /// </summary>
    private static Quaternion ReadRotation(JsonElement v, string at, double limit)
    {
        var a = Floats(v, 3, 4, at, limit);
        if (a.Length == 3)
        {
            return Quat.Euler(a[0], a[1], a[2]);
        }

        var q = new Quaternion(a[0], a[1], a[2], a[3]);
        var length = q.Length();
        // Written as a negated comparison so that NaN fails too. The finite test is needed because
        // a component such as 1e20 is a valid float, but its square overflows and makes the length
        // infinite.
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            throw new TemplateException($"{at}: a rotation [x, y, z, w] needs a non-zero length");
        }

        return Quaternion.Normalize(q);
    }

    /// <summary>The text of a JSON string; anything else is a fault at that location.</summary>
    private static string Text(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new TemplateException($"{at}: expected a string, not {Kind(v)}");

    /// <summary>A finite number within ±limit (and within a float's range).</summary>
    private static float Number(JsonElement v, string at, double limit = float.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw new TemplateException($"{at}: expected a number, not {Kind(v)}");
        }

        // The check is made on the double, before the cast, so 1e39 is refused here and does not
        // turn into an infinite float.
        if (!v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > limit)
        {
            throw new TemplateException($"{at}: the number {v.GetRawText()} is out of range (at most {limit.ToString("G3", CultureInfo.InvariantCulture)} either way)");
        }

        return (float)d;
    }

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Takes a layer number from 0 to 31 as it is, or looks a name up through
    /// LayerMask.NameToLayer, where a negative result means the layer is unknown.
    /// </summary>
    private static int ReadLayer(JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var num) && num is >= 0 and < 32)
        {
            return num;
        }

        var name = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        var layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : throw new TemplateException($"{at}: unknown layer '{name}'");
    }

    private static void AddComponent(GameObject go, JsonElement c, Context ctx, string where)
    {
        ctx.At = where;
        if (c.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"{where}: a component is written as {{\"type\": ...}}, not {Kind(c)}");
        }

        if (!c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            throw new TemplateException($"{where}: a component needs a \"type\"");
        }

        var typeName = tn.GetString()!;
        var type = ResolveComponentType(typeName) ?? throw new TemplateException($"{where}: unknown component type '{typeName}'");
        // A Transform is not added but taken from the object, so an entry of that type serves to
        // set fields on the existing one.
        var comp = type == typeof(Transform) ? go.Transform : go.AddComponent(type);
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new TemplateException($"{where}.enabled: expected true or false, not {Kind(en)}");
            }

            // The value must be a boolean on any component, but it only has an effect on a
            // Behaviour.
            if (comp is Behaviour b)
            {
                b.SetEnabledSilently(en.ValueKind == JsonValueKind.True);
            }
        }

        if (c.TryGetProperty("fields", out var fields))
        {
            SetMembers(comp, fields, ctx, where + ".fields");
        }
    }

    /// <summary>
    /// Assigns each JSON property to the member of that name, in the order of the text. It serves
    /// components and also the plain objects nested inside their fields, for which ConvertValue
    /// calls it again. Members that are not mentioned keep the value they have.
    /// </summary>
    private static void SetMembers(object target, JsonElement fields, Context ctx, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"{where}: expected an object of field values");
        }

        foreach (var p in fields.EnumerateObject())
        {
            var at = where + "." + p.Name;
            // Set before the conversion and the assignment, so that an exception from the member's
            // own setter is logged with this field's location.
            ctx.At = at;
            var member = FindMember(target.GetType(), p.Name);
            if (member is null)
            {
                throw new TemplateException($"{at}: {target.GetType().Name} has no field or settable property '{p.Name}'");
            }

            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var value = ConvertValue(p.Value, memberType, ctx, at, target, member);
            // ReadReference has already queued a fixup that will assign this member; until it runs
            // the member keeps its initial value.
            if (value is Deferred)
            {
                continue;
            }

            SetMember(target, member, value);
        }
    }

    private static void SetMember(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else
        {
            ((PropertyInfo)member).SetValue(target, value);
        }
    }

    /// <summary>
    /// Searches from the type itself up to its bases, fields before properties at each level. The
    /// whole chain is tried with exact case first, and only then ignoring case, so "volume" reaches
    /// AudioSource.Volume only if no member is spelled exactly that way. DeclaredOnly at each level
    /// is what makes private fields of base classes visible.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var ignoreCase in new[] { false, true })
        {
            var cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields are passed over, and a field that is not public counts only
                    // when it is marked with SerializeField.
                    if (string.Equals(f.Name, name, cmp) && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))))
                    {
                        return f;
                    }
                }

                foreach (var p in t.GetProperties(flags | BindingFlags.DeclaredOnly))
                {
                    // A property needs a public setter and no index parameters, because SetMember
                    // assigns it without any.
                    if (string.Equals(p.Name, name, cmp) && p.GetSetMethod(nonPublic: false) is not null && p.GetIndexParameters().Length == 0)
                    {
                        return p;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>A reference inside the template, filled in once the whole tree exists.</summary>
    private sealed class Deferred(string path)
    {
        /// <summary>
        /// Read only by ReadList, which queues its own fixup for an item. For a member,
        /// ReadReference has queued the fixup itself and the object is just a sign not to assign
        /// yet.
        /// </summary>
        public string Path { get; } = path;
    }

    /// <summary>
    /// Chooses the conversion by the type of the target, not by the kind of the JSON value. The
    /// owner and member tell ReadReference where a "ref" is to be written later; with a null member
    /// it queues nothing and leaves that to the caller. The result can therefore be a Deferred,
    /// which callers must not store.
    /// </summary>
    private static object? ConvertValue(JsonElement v, Type type, Context ctx, string at, object? owner, MemberInfo? member)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : ConvertValue(v, nullable, ctx, at, owner, member);
        }

        // The JsonElement getters throw InvalidOperationException for a wrong kind and
        // FormatException for a number that does not fit, such as 1.5 for an int; Enum.Parse
        // throws ArgumentException for an unknown name. These become one located fault. A
        // TemplateException from a helper does not match the filter and keeps its more exact
        // message.
        try
        {
            if (type == typeof(string))
            {
                return v.ValueKind == JsonValueKind.Null ? null : Text(v, at);
            }

            if (type == typeof(bool))
            {
                return v.GetBoolean();
            }

            if (type == typeof(float))
            {
                return Number(v, at);
            }

            if (type == typeof(double))
            {
                return (double)Number(v, at);
            }

            if (type == typeof(int))
            {
                return v.GetInt32();
            }

            if (type == typeof(long))
            {
                return v.GetInt64();
            }

            if (type.IsEnum)
            {
                // Names must match in case. Enum.Parse also accepts several names separated by
                // commas, which suits flags.
                return v.ValueKind == JsonValueKind.Number
                    ? Enum.ToObject(type, v.GetInt32())
                    : Enum.Parse(type, Text(v, at), ignoreCase: false);
            }

            if (type == typeof(Vector3))
            {
                var a = Floats(v, 3, 3, at);
                return new Vector3(a[0], a[1], a[2]);
            }

            if (type == typeof(Vector2))
            {
                var a = Floats(v, 2, 2, at);
                return new Vector2(a[0], a[1]);
            }

            if (type == typeof(Quaternion))
            {
                return ReadRotation(v, at, float.MaxValue);
            }

            if (type == typeof(Color))
            {
                return ReadColor(v, at);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new TemplateException($"{at}: cannot read {v.GetRawText()} as {type.Name}");
        }

        // Engine objects are always written as references. An interface cannot tell whether an
        // engine object is meant, so it is treated as one only when the value has a "ref" key; an
        // "asset" for an interface member ends in the fault at the bottom.
        if (typeof(Object).IsAssignableFrom(type) || (type.IsInterface && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out _)))
        {
            return ReadReference(v, type, ctx, at, owner, member);
        }

        if (type.IsArray)
        {
            return ReadList(v, type.GetElementType()!, ctx, at, asArray: true);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(v, type.GetGenericArguments()[0], ctx, at, asArray: false);
        }

        // Other types are written as an object of their members and start from a default instance,
        // which is why a class needs a public parameterless constructor.
        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            var instance = Activator.CreateInstance(type)!;
            SetMembers(instance, v, ctx, at);
            return instance;
        }

        throw new TemplateException($"{at}: values of type {type.Name} cannot be written in a template");
    }

    /// <summary>
    /// Builds an array at its full length or a List that grows item by item; both are handled
    /// through IList. Items convert recursively, so lists of plain objects work as well.
    /// </summary>
    private static object ReadList(JsonElement v, Type elementType, Context ctx, string at, bool asArray)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateException($"{at}: expected an array");
        }

        var n = v.GetArrayLength();
        var list = asArray ? (IList)Array.CreateInstance(elementType, n) : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The fixup below runs after the loop has ended, when i would hold the item count, so
            // it captures this copy.
            var slot = i;
            var value = ConvertValue(item, elementType, ctx, $"{at}[{i}]", list, null);
            if (value is Deferred deferred)
            {
                value = null;
                if (!asArray)
                {
                    // The null holds the place so that later items keep their index. For [{"ref":
                    // "A"}, null, {"ref": "B"}] the list starts as three nulls, and the fixups
                    // then fill slots 0 and 2.
                    list.Add(null);
                }

                var itemAt = $"{at}[{slot}]";
                ctx.Fixups.Add((itemAt, () => list[slot] = ResolveRef(deferred.Path, elementType, ctx, itemAt)));
            }
            else if (!asArray)
            {
                list.Add(value);
            }

            // A null item needs no assignment, because a new array already holds default values.
            if (asArray && value is not null)
            {
                list[i] = value;
            }

            i++;
        }

        return list;
    }

    /// <summary>
    /// Handles null, {"asset": path} and {"ref": path}; when both keys are present, "asset" wins.
    /// An asset is loaded at once, a reference within the template is put off.
    /// </summary>
    private static object? ReadReference(JsonElement v, Type type, Context ctx, string at, object? owner, MemberInfo? member)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var assetPath))
        {
            var path = Text(assetPath, at + ".asset");
            // Asked before loading, so that the template which closes a loop is rejected as a
            // whole. If Prefab/A uses Prefab/B and B names A again, the fault is raised while B is
            // read, with the chain "Prefab/A -> Prefab/B -> Prefab/A".
            if (Resources.LoadingChain(path) is { } chain)
            {
                throw new TemplateException($"{at}: '{path}' refers back to a template that is still being read ({chain})");
            }

            var asset = LoadAsset(type, path);
            if (asset is null)
            {
                // A missing asset is logged but is no fault of the template: the member becomes
                // null and the build goes on.
                Log.Error($"Template {ctx.Label}: {Printable.Of(at, 200)}: no {type.Name} at '{Printable.Of(path)}'");
            }

            return asset;
        }

        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refPath))
        {
            var path = Text(refPath, at + ".ref");
            if (owner is not null && member is not null)
            {
                ctx.Fixups.Add((at, () => SetMember(owner, member, ResolveRef(path, type, ctx, at))));
            }

            return new Deferred(path);
        }

        throw new TemplateException($"{at}: a reference is written {{\"ref\": \"Child/Path\"}} or {{\"asset\": \"Folder/Name\"}}");
    }

    private static object? LoadAsset(Type type, string path)
    {
        // The asset type is known only at run time, so the generic method is closed over it by
        // reflection. The lookup is by name alone and relies on Resources having a single public
        // Load; an overload would make GetMethod throw.
        var load = typeof(Resources).GetMethod(nameof(Resources.Load))!.MakeGenericMethod(type);
        return load.Invoke(null, new object[] { path });
    }

    /// <summary>
    /// Finds the target of a "ref". The path starts at the root of the template, not at the object
    /// that holds the reference, and "." means the root itself.
    /// </summary>
    private static object? ResolveRef(string path, Type type, Context ctx, string at)
    {
        var root = ctx.Root!;
        var t = path is "" or "." ? root.Transform : root.Transform.Find(path);
        if (t is null)
        {
            throw new TemplateException($"{at}: no object at '{path}' in this template");
        }

        if (type == typeof(GameObject) || type == typeof(Object))
        {
            return t.GameObject;
        }

        if (type == typeof(Transform))
        {
            return t;
        }

        // The first match in component order is taken, and derived types and implemented
        // interfaces match too.
        foreach (var c in t.GameObject.Components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        throw new TemplateException($"{at}: the object at '{path}' has no {type.Name}");
    }

    /// <summary>
    /// Checks the count before reading, then each number on its own, so that a bad one is reported
    /// with its index, such as "$.position[1]".
    /// </summary>
    private static float[] Floats(JsonElement v, int min, int max, string at, double limit = float.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
        {
            throw new TemplateException(min == max ? $"{at}: expected an array of {min} numbers" : $"{at}: expected an array of {min} to {max} numbers");
        }

        var a = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var x in v.EnumerateArray())
        {
            a[i] = Number(x, $"{at}[{i}]", limit);
            i++;
        }

        return a;
    }

    private static Color ReadColor(JsonElement v, string at)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var x))
            {
                if (s.Length == 6)
                {
                    // Six digits carry no alpha, so an opaque one is appended: "#FF8000" is read
                    // as 0xFF8000 and becomes 0xFF8000FF, which splits into 255, 128, 0 and 255.
                    x = (x << 8) | 0xFF;
                }

                return Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            }

            throw new TemplateException($"{at}: a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1");
        }

        var a = Floats(v, 3, 4, at);
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    /// <summary>A component type by full name or, when unique, by short name.</summary>
    internal static Type? ResolveComponentType(string name)
    {
        // Held for the whole search, because ComponentTypesIn reads and fills componentTypes and
        // relies on this lock.
        lock (typeCache)
        {
            if (typeCache.TryGetValue(name, out var cached))
            {
                return cached;
            }

            Type? found = null;
            var ambiguous = false;
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            Dictionary<string, Assembly>? byName = null;
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic)
                {
                    continue;
                }

                foreach (var t in ComponentTypesIn(asm, assemblies, ref byName))
                {
                    // A full name settles the matter at once, even when short names have matched
                    // before it.
                    if (t.FullName == name)
                    {
                        typeCache[name] = t;
                        return t;
                    }

                    if (t.Name == name)
                    {
                        // The scan goes on after a short-name match, since a later assembly may
                        // hold a second type of that name or one with the full name.
                        ambiguous = found is not null && found != t;
                        found ??= t;
                    }
                }
            }

            if (ambiguous)
            {
                Log.Error($"Template component type '{name}' is ambiguous; write its full name");
                found = null;
            }

            // Unknown and ambiguous names stay out of the cache, so a later call searches again
            // and can see assemblies loaded in the meantime.
            if (found is not null)
            {
                typeCache[name] = found;
            }

            return found;
        }
    }

    // The component types of each assembly looked through, in the assembly's order. Loading every type of
    // the runtime's own assemblies to look for them took most of the first level's build.
    private static readonly Dictionary<Assembly, Type[]> componentTypes = new();

    /// <summary>
    /// Returns the component types of one assembly that can be created, from the cache where
    /// possible. The byName table is built on the first cache miss and handed back through ref, so
    /// one search builds it at most once.
    /// </summary>
    private static Type[] ComponentTypesIn(Assembly asm, Assembly[] assemblies, ref Dictionary<string, Assembly>? byName)
    {
        if (componentTypes.TryGetValue(asm, out var known))
        {
            return known;
        }

        if (byName is null)
        {
            byName = new Dictionary<string, Assembly>(StringComparer.OrdinalIgnoreCase);
            foreach (var a in assemblies)
            {
                if (a.GetName().Name is { } n)
                {
                    byName.TryAdd(n, a);
                }
            }
        }

        if (!MayHoldComponents(asm, byName, new HashSet<Assembly>(), out var sure))
        {
            // A "no" is remembered only when it is final. If a referred assembly is not loaded
            // yet, the question is asked again at the next search.
            if (sure)
            {
                componentTypes[asm] = Array.Empty<Type>();
            }

            return Array.Empty<Type>();
        }

        Type[] types;
        var complete = true;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Some types would not load: the rest are looked through, and all of them again next time.
            types = e.Types.Where(t => t is not null).ToArray()!;
            complete = false;
        }

        // Abstract types are left out because AddComponent could not create them.
        var found = types.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract).ToArray();
        if (complete)
        {
            componentTypes[asm] = found;
        }

        return found;
    }

    /// <summary>Whether a class in the assembly can derive from <see cref="Component"/>: it is the engine's
    /// assembly, or it refers to one that can (a base class's assembly is always referred to). <paramref
    /// name="sure"/> is false when the answer no rests on a referred assembly that is not loaded yet.</summary>
    private static bool MayHoldComponents(Assembly asm, Dictionary<string, Assembly> loadedByName, HashSet<Assembly> seen, out bool sure)
    {
        sure = true;
        var engine = typeof(Component).Assembly;
        if (asm == engine)
        {
            return true;
        }

        // Guards against references that form a circle and against repeated work. The first visit
        // passes its own answer up, so a repeat may say no without adding doubt.
        if (!seen.Add(asm))
        {
            return false;
        }

        var engineName = engine.GetName().Name;
        AssemblyName[] references;
        try
        {
            references = asm.GetReferencedAssemblies();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // With unreadable references the assembly is assumed to qualify, so that its types are
            // looked through and no component is missed.
            sure = false;
            return true;
        }

        // All direct references are compared by name first, which often avoids the recursion
        // below.
        foreach (var r in references)
        {
            if (string.Equals(r.Name, engineName, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        foreach (var r in references)
        {
            if (r.Name is null || !loadedByName.TryGetValue(r.Name, out var loaded))
            {
                sure = false;
                continue;
            }

            if (MayHoldComponents(loaded, loadedByName, seen, out var deeper))
            {
                return true;
            }

            // One doubtful reference is enough to make the whole "no" doubtful.
            sure &= deeper;
        }

        return false;
    }
}
