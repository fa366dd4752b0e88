/*
 * Turns the parsed JSON of one content file into live engine objects through reflection, and
 * reports bad input as a ContentException carrying the file name and a path such as
 * objects[0].components[1].speed. A caller parses the text, passes the root element to the asset,
 * template or scene entry point, and must keep the JsonDocument undisposed until that call
 * returns. Trees go through BuildObject, which fills the id table and the queue of pending
 * components, and then through FillComponents, which drains the queue. Assets, components and
 * inline records meet in ReadFields, which calls ReadValue for each entry; ReadValue picks a
 * reader by the field's type and recurses through collections and records.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads one content file's JSON into assets, plain records and object trees. Object trees are built in two passes:
/// every object and component first, then the component fields, so a field can point at anything in the same file.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Shared by all readers in the process and guarded by locking the dictionary itself in
    /// FieldMap. A map is complete before it is stored and only read afterwards, so callers use it
    /// outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> fieldMaps = new();

    /// <summary>The entries an object of a scene or template file may have.</summary>
    internal static readonly HashSet<string> ObjectEntries = new(StringComparer.Ordinal)
    {
        "$id", "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children",
    };

    /// <summary>
    /// Goes into every ContentException made here and is passed to the store with each reference to
    /// another file.
    /// </summary>
    private readonly string file;
    /// <summary>
    /// When null, a value with "$asset" or "$template" fails in RequireStore; everything else can
    /// still be read.
    /// </summary>
    private readonly ResourceStore? store;
    private readonly Action<EngineObject>? onCreated;
    /// <summary>
    /// Objects and components share this one set of ids, compared case-sensitively. It is filled
    /// while the tree is built, is complete before any component field is read, and is never
    /// cleared, so a reader serves one file only.
    /// </summary>
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Components that exist but have no fields read yet, in the order they were built. Each
    /// JsonElement is a view into its JsonDocument, so the document must stay undisposed until
    /// FillComponents has run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Path)> pendingFields = new();

    /// <param name="file">The file's name in messages (resource path with extension).</param>
    /// <param name="store">Where references to other files are loaded from; none outside a running game.</param>
    /// <param name="onCreated">Told of the file's main object as soon as it exists, before its fields are read, so that files referring to each other meet the same instance.</param>
    public ContentReader(string file, ResourceStore? store, Action<EngineObject>? onCreated = null)
    {
        this.file = file;
        this.store = store;
        this.onCreated = onCreated;
    }

    /// <summary>
    /// Accepts comments and trailing commas, which strict JSON forbids. The caller owns the
    /// returned document and disposes it after reading; malformed text surfaces as a
    /// ContentException that keeps the JsonException as its cause.
    /// </summary>
    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, line, position, "malformed JSON: " + FirstSentence(e.Message), e);
        }
    }

    private static string FirstSentence(string message)
    {
        // The library appends its own location to the message, which would repeat the line and
        // position already reported. "'}' is invalid. LineNumber: 2 | BytePositionInLine: 0." is
        // cut to "'}' is invalid."; a message with neither marker is kept whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    // ---- Assets ---------------------------------------------------------------------------------------------

    public Asset ReadAsset(JsonElement root, string name)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so the kind
        // is tested first to give an error with the file name instead.
        if (root.ValueKind != JsonValueKind.Object)
            throw Error("", $"expected an object, found {Describe(root)}");
        if (!root.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Error("", "a configuration asset needs \"$type\": the name of its class");
        var type = ResolveType(typeName.GetString()!, typeof(Asset), "$type");
        var asset = (Asset)Instantiator.CreateInstance(type);
        asset.Name = name;
        // Must come before ReadFields: reading a field can load another file that refers back to
        // this asset, and it then has to find this instance.
        onCreated?.Invoke(asset);
        // The root object doubles as the asset's field list; ReadFields skips its "$type" entry.
        // No ids are registered on this route, so a "$ref" inside an asset fails.
        ReadFields(asset, root, "");
        return asset;
    }

    // ---- Object trees ---------------------------------------------------------------------------------------

    /// <summary>A template file: one object tree, detached from any scene.</summary>
    public GameObject ReadTemplate(JsonElement root, string defaultName)
    {
        // The order of the steps matters: build the whole tree, announce the root, then read
        // component fields, whose references may lead to other files and back to this template.
        var go = BuildObject(root, null, "", defaultName);
        onCreated?.Invoke(go);
        FillComponents();
        // BuildObject sets the active flags silently and links parents raw, so the activity that
        // depends on ancestors is worked out for the whole tree once it is complete.
        GameObject.RecomputeHierarchyActivity(go);
        return go;
    }

    /// <summary>A scene file's root objects, detached; the caller places them in the scene.</summary>
    public List<GameObject> ReadSceneObjects(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Error("", $"expected an object, found {Describe(root)}");
        var roots = new List<GameObject>();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                // Accepted as an entry, but its value is not looked at.
                case "$scene":
                    break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        throw Error("objects", $"expected an array, found {Describe(p.Value)}");
                    var i = 0;
                    foreach (var o in p.Value.EnumerateArray())
                    {
                        // Scene roots are built without a parent, and onCreated is not called for
                        // them. The index goes into the path, so errors below the third root start
                        // with objects[2].
                        roots.Add(BuildObject(o, null, $"objects[{i}]", "GameObject"));
                        i++;
                    }
                    break;
                default:
                    throw Error(p.Name, "unknown entry of a scene file (expected \"$scene\" and \"objects\")");
            }
        }
        // Runs after the loop and not per root, so a component under objects[0] can refer to an id
        // that is declared in objects[5].
        FillComponents();
        foreach (var r in roots)
            GameObject.RecomputeHierarchyActivity(r);
        return roots;
    }

    /// <summary>
    /// Builds one object and, by recursion, its children, and queues their components without
    /// reading their fields. The entries may come in any order, and an unknown one is an error, so
    /// a misspelt entry can't be dropped silently.
    /// </summary>
    private GameObject BuildObject(JsonElement e, Transform? parent, string path, string defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(path, $"expected an object, found {Describe(e)}");
        var name = defaultName;
        // Read ahead of the loop because the constructor needs the name. A missing or null name
        // falls back to the default, while an empty string is kept.
        if (e.TryGetProperty("name", out var nameJson))
            name = (string?)ReadValue(nameJson, typeof(string), Join(path, "name")) ?? defaultName;
        // Kept out of the root list so that the tree stays detached until the caller places it.
        var go = new GameObject(name, null, addToRoots: false);
        if (parent is not null)
            go.Transform.SetParentRaw(parent);
        // Collected here and written to the transform once after the loop; an entry that is absent
        // leaves its identity value, so an object without "scale" gets (1, 1, 1).
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        foreach (var p in e.EnumerateObject())
        {
            var at = Join(path, p.Name);
            switch (p.Name)
            {
                case "name":
                    break;
                case "$id":
                    RegisterId(p.Value, go, at);
                    break;
                case "active":
                    // The cast can't meet null: ReadValue throws when a non-nullable value type is
                    // given null.
                    go.SetActiveSelfSilently((bool)ReadValue(p.Value, typeof(bool), at)!);
                    break;
                case "layer":
                    // Both ends are allowed: 0 and 31 pass, -1 and 32 are refused. A number
                    // written as 1.0 is refused earlier, in ReadNumber.
                    var layer = (int)ReadValue(p.Value, typeof(int), at)!;
                    if (layer is < 0 or > 31)
                        throw Error(at, $"a layer is between 0 and 31, found {layer}");
                    go.Layer = layer;
                    break;
                case "tag":
                    // An explicit null is the same as the default tag.
                    go.Tag = (string?)ReadValue(p.Value, typeof(string), at) ?? "Untagged";
                    break;
                case "position":
                    position = (Vector3)ReadValue(p.Value, typeof(Vector3), at)!;
                    break;
                case "rotation":
                    // The array's length decides its meaning: three numbers are Euler angles, four
                    // are the quaternion's x, y, z, w. Any other length, and the {"euler": ...}
                    // form, go to ReadQuaternion, which accepts or rejects them.
                    rotation = p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == 3
                        ? Rotations.Euler((Vector3)ReadValue(p.Value, typeof(Vector3), at)!)
                        : (Quaternion)ReadValue(p.Value, typeof(Quaternion), at)!;
                    break;
                case "scale":
                    scale = (Vector3)ReadValue(p.Value, typeof(Vector3), at)!;
                    break;
                case "components":
                    ReadComponents(p.Value, go, at);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        throw Error(at, $"expected an array, found {Describe(p.Value)}");
                    var i = 0;
                    foreach (var child in p.Value.EnumerateArray())
                    {
                        // The result can be dropped because the child has already linked itself to
                        // go.Transform through its parent argument.
                        BuildObject(child, go.Transform, $"{at}[{i}]", "GameObject");
                        i++;
                    }
                    break;
                default:
                    throw Error(at, "unknown entry of an object (expected name, active, layer, tag, position, rotation, scale, components, children, $id)");
            }
        }
        go.Transform.SetLocalRaw(position, rotation, scale);
        return go;
    }

    /// <summary>
    /// Creates and attaches the components but leaves their fields for FillComponents. Attaching
    /// now matters, since a "$ref" read later may search the object with GetComponent.
    /// </summary>
    private void ReadComponents(JsonElement list, GameObject go, string path)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw Error(path, $"expected an array, found {Describe(list)}");
        var i = 0;
        foreach (var c in list.EnumerateArray())
        {
            var at = $"{path}[{i}]";
            i++;
            if (c.ValueKind != JsonValueKind.Object)
                throw Error(at, $"expected an object, found {Describe(c)}");
            if (!c.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw Error(at, "a component needs \"$type\": the name of its class");
            var type = ResolveType(typeName.GetString()!, typeof(Component), Join(at, "$type"));
            // Position, rotation and scale are entries of the object itself, so a Transform listed
            // here would be a second source for the same data.
            if (type == typeof(Transform))
                throw Error(at, "an object's Transform is written as its position, rotation and scale");
            var component = (Component)Instantiator.CreateInstance(type);
            go.AddComponentInstance(component, sync: false);
            // Registered before any field is read, so components can refer to each other in both
            // directions, or to themselves.
            if (c.TryGetProperty("$id", out var id))
                RegisterId(id, component, Join(at, "$id"));
            // The whole element is queued; ReadFields later skips "$type" and "$id" and takes the
            // rest as field names.
            pendingFields.Add((component, c, at));
        }
    }

    private void FillComponents()
    {
        // Components are filled in build order, and each is validated as soon as its own fields
        // are read. A Validate method that follows a reference to a later component therefore sees
        // that component with its fields not yet read.
        for (var i = 0; i < pendingFields.Count; i++)
        {
            var (component, json, path) = pendingFields[i];
            ReadFields(component, json, path);
        }
        pendingFields.Clear();
    }

    private void RegisterId(JsonElement value, EngineObject target, string path)
    {
        // The kind is tested first because GetString throws on numbers, objects and arrays. An
        // empty string is refused as well.
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
            throw Error(path, $"expected an id string, found {Describe(value)}");
        var id = value.GetString()!;
        // TryAdd leaves the first owner in place and returns false for a second, so a repeated id
        // is an error and not a silent redirection of references.
        if (!ids.TryAdd(id, target))
            throw Error(path, $"the id \"{id}\" is used twice in this file");
    }

    // ---- Fields and values ----------------------------------------------------------------------------------

    private void ReadFields(object target, JsonElement obj, string path)
    {
        // Stores each JSON entry in the field of the same name. Fields the JSON doesn't mention
        // keep what Instantiator gave them.
        var fields = FieldMap(target.GetType());
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name is "$type" or "$id")
                continue;
            var at = Join(path, p.Name);
            // Only fields listed by SerializedMembers are accepted, with names compared
            // case-sensitively, so a typing mistake stops the load.
            if (!fields.TryGetValue(p.Name, out var field))
                throw Error(at, $"{target.GetType().Name} has no stored field \"{p.Name}\"");
            // JSON allows repeated names and EnumerateObject yields each of them, so without this
            // check the last one would win unnoticed. The set is created on the first field, so an
            // object without fields allocates none.
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                throw Error(at, "the field is given twice");
            // If the target is a boxed struct, SetValue changes the box itself, which is the same
            // box that ReadRecord returns.
            field.SetValue(target, ReadValue(p.Value, field.FieldType, at));
        }
        // Runs once all fields are set, so rules across several fields can be checked; nested
        // records have been validated before the one that holds them. A problem at "speed" in
        // components[0] is reported at components[0].speed, and an empty place at the object
        // itself.
        if (target is IValidatedContent checkable && checkable.Validate(out var where) is { } problem)
            throw Error(where.Length == 0 ? path : Join(path, where), problem);
    }

    private static Dictionary<string, FieldInfo> FieldMap(Type type)
    {
        lock (fieldMaps)
        {
            if (fieldMaps.TryGetValue(type, out var map))
                return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Later entries overwrite earlier ones, so the hiding relies on GetFields listing
            // base-class fields before derived ones.
            foreach (var f in SerializedMembers.GetFields(type))
                map[f.Name] = f; // a derived field hides a base field of the same name
            fieldMaps[type] = map;
            return map;
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type. The order of the tests is significant: null and
    /// references come first, exact types next, then shapes such as arrays and generics, with
    /// ReadRecord as the fallback for the rest. The result is boxed as exactly the requested type,
    /// which lets callers unbox it with a plain cast.
    /// </summary>
    public object? ReadValue(JsonElement e, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null fits reference types and Nullable<T>. An int field given null fails, while an int?
        // field becomes null.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying is null)
                throw Error(path, $"expected {Expectation(type)}, found null");
            return null;
        }
        // From here on int? is treated as int; a boxed int can be stored in an int? field.
        if (underlying is not null)
            type = underlying;

        // Reference forms are recognised only where the field holds a reference type. For a
        // struct, a "$ref" entry goes on to ReadRecord and is refused there as an unknown field.
        if (e.ValueKind == JsonValueKind.Object && !type.IsValueType)
        {
            if (e.TryGetProperty("$asset", out var assetPath))
                return ReadAssetReference(assetPath, type, path);
            if (e.TryGetProperty("$template", out var templatePath))
                return ReadTemplateReference(templatePath, type, path);
            if (e.TryGetProperty("$ref", out var refId))
                return ReadObjectReference(e, refId, type, path);
            // Needed for untyped fields, where a plain string stays a string. In fields of other
            // types this entry isn't special and ends as an error.
            if (e.TryGetProperty("$typeName", out var typeName) && (type == typeof(Type) || type == typeof(object)))
                return ReadTypeName(typeName, path);
        }

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(path, type, e);
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(path, type, e),
            };
        // IsPrimitive also covers char, which ReadNumber handles; bool is primitive too and has to
        // be taken out above.
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(e, type, path);
        if (type.IsEnum)
            return ReadEnum(e, type, path);
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(e, 2, 2, type, path);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(e, 3, 3, type, path);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadFloats(e, 4, 4, type, path);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
            return ReadQuaternion(e, path);
        if (type == typeof(Color))
            return ReadColor(e, path);
        if (type == typeof(Type))
            return e.ValueKind == JsonValueKind.String ? ReadTypeName(e, path) : throw Expected(path, type, e);
        if (type == typeof(object))
            return ReadUntyped(e, path);
        // Scene objects and components are never built from a field's value. This stops them
        // before ReadRecord and tells the user which reference forms to write.
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            throw Error(path, $"expected a reference to a {type.Name} ({{\"$ref\": id}} or {{\"$template\": path}}), found {Describe(e)}");
        if (type.IsArray)
            return ReadArray(e, type, path);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(HashSet<>))
                return ReadCollection(e, type, path);
            if (def == typeof(Dictionary<,>))
                return ReadDictionary(e, type, path);
            // An interface can't be instantiated, so a List<T> with the same arguments is built,
            // which implements all five.
            if (def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>))
                return ReadCollection(e, typeof(List<>).MakeGenericType(type.GetGenericArguments()), path);
            if (def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
                return ReadDictionary(e, typeof(Dictionary<,>).MakeGenericType(type.GetGenericArguments()), path);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
            throw Error(path, "delegates are not stored in content");
        return ReadRecord(e, type, path);
    }

    private object ReadRecord(JsonElement e, Type declared, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected(path, declared, e);
        var type = declared;
        // "$type" may choose any concrete type assignable to the declared one, and without it the
        // declared type itself is created. That is why an abstract class or an interface can't do
        // without it.
        if (e.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
                throw Error(Join(path, "$type"), $"expected a type name, found {Describe(typeName)}");
            type = ResolveType(typeName.GetString()!, declared, Join(path, "$type"));
        }
        else if (declared.IsAbstract || declared.IsInterface)
        {
            throw Error(path, $"{declared.Name} is {(declared.IsInterface ? "an interface" : "abstract")}: the value needs \"$type\"");
        }
        // Catches what the declared type didn't reveal: a field of an interface type or of type
        // object whose "$type" names a component.
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(GameObject))
            throw Error(path, $"a {type.Name} is not stored inline; refer to it with {{\"$ref\": id}} or {{\"$template\": path}}");
        var target = Instantiator.CreateInstance(type);
        ReadFields(target, e, path);
        return target;
    }

    private object? ReadUntyped(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                return e.TryGetInt32(out var i) ? i : e.GetDouble();
            case JsonValueKind.Array:
                // Elements are untyped in turn, so nested arrays become nested lists of objects.
                return ReadCollection(e, typeof(List<object>), path);
            default:
                // Null and the reference forms were handled in ReadValue, so an object arriving
                // here has to be an inline record that names its class.
                if (!e.TryGetProperty("$type", out _))
                    throw Error(path, "a value of an untyped field needs \"$type\" (or \"$asset\", \"$template\", \"$ref\", \"$typeName\")");
                return ReadRecord(e, typeof(object), path);
        }
    }

    private object ReadNumber(JsonElement e, Type type, string path)
    {
        // A char is written as a string of one UTF-16 unit, so a character that needs a surrogate
        // pair, such as an emoji, is refused.
        if (type == typeof(char))
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 1)
                return e.GetString()![0];
            throw Error(path, $"expected a single character, found {Describe(e)}");
        }
        if (e.ValueKind != JsonValueKind.Number)
            throw Expected(path, type, e);
        object? value = null;
        if (type == typeof(float))
        {
            // Checked as a double first, because the cast would turn 1e39 into infinity without an
            // error.
            var d = e.GetDouble();
            if (Math.Abs(d) > float.MaxValue)
                throw Error(path, $"{e.GetRawText()} is out of range for a float");
            value = (float)d;
        }
        else if (type == typeof(double))
            value = e.GetDouble();
        else if (type == typeof(decimal) && e.TryGetDecimal(out var m))
            value = m;
        else if (type == typeof(int) && e.TryGetInt32(out var i))
            value = i;
        else if (type == typeof(long) && e.TryGetInt64(out var l))
            value = l;
        else if (type == typeof(short) && e.TryGetInt16(out var s))
            value = s;
        else if (type == typeof(byte) && e.TryGetByte(out var b))
            value = b;
        else if (type == typeof(sbyte) && e.TryGetSByte(out var sb))
            value = sb;
        else if (type == typeof(uint) && e.TryGetUInt32(out var ui))
            value = ui;
        else if (type == typeof(ulong) && e.TryGetUInt64(out var ul))
            value = ul;
        else if (type == typeof(ushort) && e.TryGetUInt16(out var us))
            value = us;
        // Still null when the number doesn't fit the type, since the TryGet calls return false on
        // overflow or fractions. For a byte field, 300 gives "expected a whole number (Byte),
        // found 300"; for an int field, 1.5 and 1.0 both fail.
        if (value is null)
            throw Error(path, $"expected {Expectation(type)}, found {e.GetRawText()}");
        return value;
    }

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Enum.TryParse also accepts digits and comma-separated names. Digits such as "3" are
            // refused by the int test. "A, B" passes for a [Flags] enum; for other enums it passes
            // only if the combined value is itself defined.
            if (Enum.TryParse(type, text, ignoreCase: false, out var parsed) && !int.TryParse(text, out _)
                && (Enum.IsDefined(type, parsed!) || type.IsDefined(typeof(FlagsAttribute), false)))
                return parsed!;
        }
        throw Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(e)}");
    }

    private float[] ReadFloats(JsonElement e, int min, int max, Type type, string path)
    {
        // Anything but an array counts as -1, which is below every minimum, so a wrong kind and a
        // wrong length give the same error.
        var count = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (count < min || count > max)
            throw Expected(path, type, e);
        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = (float)ReadNumber(item, typeof(float), $"{path}[{i}]");
            i++;
        }
        return result;
    }

    private Quaternion ReadQuaternion(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Rejects stray entries before "euler" is used. An empty object passes the loop, finds
            // no "euler" and fails in ReadFloats, because it isn't an array.
            foreach (var p in e.EnumerateObject())
                if (p.Name != "euler")
                    throw Error(Join(path, p.Name), "a rotation is [x, y, z, w] or {\"euler\": [x, y, z]}");
            if (e.TryGetProperty("euler", out var euler))
                return Rotations.Euler((Vector3)ReadValue(euler, typeof(Vector3), Join(path, "euler"))!);
        }
        var v = ReadFloats(e, 4, 4, typeof(Quaternion), path);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    private Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // The leading '#' is required here whatever TryParseHex itself accepts.
            if (Color.TryParseHex(e.GetString()!, out var c) && e.GetString()!.StartsWith('#'))
                return c;
            throw Error(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(e)}");
        }
        // Three numbers leave the alpha at 1; a fourth sets it.
        var v = ReadFloats(e, 3, 4, typeof(Color), path);
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private Type ReadTypeName(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String)
            throw Error(path, $"expected a type name, found {Describe(e)}");
        // The type is only named and not instantiated, so abstract classes and interfaces are
        // allowed.
        return ResolveType(e.GetString()!, typeof(object), path, concrete: false);
    }

    private Array ReadArray(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected(path, type, e);
        var elementType = type.GetElementType()!;
        // The length is known up front, so elements are stored by index; a jagged array recurses
        // through ReadValue for each inner array.
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(ReadValue(item, elementType, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    private object ReadCollection(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw Expected(path, type, e);
        var elementType = type.GetGenericArguments()[0];
        var collection = Activator.CreateInstance(type)!;
        // List<T>.Add returns nothing, so Invoke yields null, while HashSet<T>.Add yields a boxed
        // bool. The "is false" test below therefore fires only for sets: [4, 4] read into a
        // HashSet<int> fails at index 1, but is fine for a list.
        var add = type.GetMethod("Add", new[] { elementType })!;
        var args = new object?[1];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            args[0] = ReadValue(item, elementType, $"{path}[{i}]");
            if (add.Invoke(collection, args) is false)
                throw Error($"{path}[{i}]", "the value is already in the set");
            i++;
        }
        return collection;
    }

    private object ReadDictionary(JsonElement e, Type type, string path)
    {
        var args = type.GetGenericArguments();
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        // The object form is possible only for string keys, as JSON names are strings. Other key
        // types need the array of key and value entries, which string keys may use as well.
        if (e.ValueKind == JsonValueKind.Object && args[0] == typeof(string))
        {
            foreach (var p in e.EnumerateObject())
            {
                var at = $"{path}[\"{p.Name}\"]";
                // EnumerateObject yields repeated names, and the assignment below would overwrite
                // the first value silently.
                if (dict.Contains(p.Name))
                    throw Error(at, "the key is used twice");
                dict[p.Name] = ReadValue(p.Value, args[1], at);
            }
            return dict;
        }
        if (e.ValueKind != JsonValueKind.Array)
            throw Error(path, args[0] == typeof(string)
                ? $"expected an object of entries, found {Describe(e)}"
                : $"expected an array of {{\"key\": ..., \"value\": ...}} entries, found {Describe(e)}");
        var i = 0;
        foreach (var entry in e.EnumerateArray())
        {
            var at = $"{path}[{i}]";
            i++;
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("key", out var keyJson))
                throw Error(at, $"expected an entry {{\"key\": ..., \"value\": ...}}, found {Describe(entry)}");
            foreach (var p in entry.EnumerateObject())
                if (p.Name is not ("key" or "value"))
                    throw Error(Join(at, p.Name), "an entry has only \"key\" and \"value\"");
            var key = ReadValue(keyJson, args[0], Join(at, "key"));
            // Must precede Contains, which throws ArgumentNullException for a null key.
            if (key is null)
                throw Error(Join(at, "key"), "a key can't be null");
            // Compares the converted keys and not their text, so 1 and 1.0 are the same key in a
            // dictionary with float keys.
            if (dict.Contains(key))
                throw Error(Join(at, "key"), $"the key {keyJson.GetRawText()} is used twice");
            var value = entry.TryGetProperty("value", out var valueJson) ? ReadValue(valueJson, args[1], Join(at, "value")) : null;
            dict[key] = value;
        }
        return dict;
    }

    // ---- References -----------------------------------------------------------------------------------------

    private object ReadAssetReference(JsonElement pathJson, Type type, string path)
    {
        var resourcePath = ReferencePath(pathJson, "$asset", path);
        // The file and path go along to the store together with the type the field expects.
        var loaded = RequireStore(path).LoadReference(resourcePath, type, file, path, template: false);
        return loaded;
    }

    private object ReadTemplateReference(JsonElement pathJson, Type type, string path)
    {
        var resourcePath = ReferencePath(pathJson, "$template", path);
        // Checked before the store is asked. An interface is let through because a component may
        // implement it, while a plain class or an asset type can't hold part of an object tree.
        if (!(type == typeof(object) || type == typeof(EngineObject) || type == typeof(GameObject) || type.IsInterface || typeof(Component).IsAssignableFrom(type)))
            throw Error(path, $"a template can't be stored in a field of type {type.Name}");
        return RequireStore(path).LoadReference(resourcePath, type, file, path, template: true);
    }

    private string ReferencePath(JsonElement pathJson, string key, string path)
    {
        if (pathJson.ValueKind != JsonValueKind.String)
            throw Error(Join(path, key), $"expected a resource path, found {Describe(pathJson)}");
        return pathJson.GetString()!;
    }

    private ResourceStore RequireStore(string path) =>
        store ?? throw Error(path, "references to other files need a running game to load them from");

    /// <summary>
    /// Finds the target of a "$ref" within this file. The id may name an object or a component, and
    /// the field's type, or an explicit "component" entry, decides what is taken from it.
    /// </summary>
    private object ReadObjectReference(JsonElement e, JsonElement idJson, Type type, string path)
    {
        if (idJson.ValueKind != JsonValueKind.String)
            throw Error(Join(path, "$ref"), $"expected an id, found {Describe(idJson)}");
        var id = idJson.GetString()!;
        // Both tables are empty when an asset is read, which selects the message pointing to
        // "$asset". While component fields are being filled the queue is not empty, so a wrong id
        // there gets the second message, even in a file without ids.
        if (!ids.TryGetValue(id, out var target))
            throw Error(path, ids.Count == 0 && pendingFields.Count == 0
                ? $"\"$ref\" points at objects of scene and template files; there is no \"{id}\" here (use \"$asset\" for an asset)"
                : $"no object or component with \"$id\": \"{id}\" in this file");
        Type? componentType = null;
        if (e.TryGetProperty("component", out var componentJson))
        {
            if (componentJson.ValueKind != JsonValueKind.String)
                throw Error(Join(path, "component"), $"expected a component type name, found {Describe(componentJson)}");
            // Only used to search, so an abstract component class is allowed.
            componentType = ResolveType(componentJson.GetString()!, typeof(Component), Join(path, "component"), concrete: false);
        }
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("$ref" or "component"))
                throw Error(Join(path, p.Name), "a reference has only \"$ref\" and \"component\"");
        // An id on a component leads to its owner, so a reference to one component can reach its
        // siblings on the same object.
        var go = target as GameObject ?? ((Component)target).GameObject;
        object? result;
        // The explicit component wins. Next comes the target itself if it fits the field, then its
        // object, then a search by the field's type. With an id on an object, a GameObject field
        // gets that object and a Transform field gets its Transform.
        if (componentType is not null)
            result = go.GetComponent(componentType);
        else if (type.IsInstanceOfType(target))
            result = target;
        else if (type == typeof(GameObject))
            result = go;
        else
            result = go.GetComponent(type);
        // The type is tested as well as null, since a component found through the "component"
        // entry may not fit the field.
        if (result is null || !type.IsInstanceOfType(result))
            throw Error(path, $"\"{id}\" ({go.Name}) has no {(componentType ?? type).Name}{(componentType is not null && componentType != type ? $" that is a {type.Name}" : "")}");
        return result;
    }

    // ---- Messages -------------------------------------------------------------------------------------------

    private Type ResolveType(string name, Type baseType, string path, bool concrete = true) =>
        ContentTypes.Resolve(name, baseType, concrete, out var problem) ?? throw Error(path, problem!);

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can stand in expressions
    /// such as "?? throw" and the compiler sees that the path ends.
    /// </summary>
    private ContentException Error(string path, string problem) => new(file, path, problem);

    private ContentException Expected(string path, Type type, JsonElement found) =>
        Error(path, $"expected {Expectation(type)}, found {Describe(found)}");

    /// <summary>
    /// The root's path is empty, so its entries get no leading dot: "objects" at the root, but
    /// "objects[0].name" below it.
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// Says in JSON terms what a type accepts, for messages only. Special types are tested before
    /// general ones: bool, float and double are primitives too and would otherwise be called whole
    /// numbers.
    /// </summary>
    private static string Expectation(Type type)
    {
        if (type == typeof(string))
            return "a string";
        if (type == typeof(bool))
            return "true or false";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return "a number";
        if (type.IsPrimitive)
            return $"a whole number ({type.Name})";
        if (type == typeof(Vector2))
            return "[x, y]";
        if (type == typeof(Vector3))
            return "[x, y, z]";
        if (type == typeof(Vector4))
            return "[x, y, z, w]";
        if (type == typeof(Quaternion))
            return "[x, y, z, w] or {\"euler\": [x, y, z]}";
        if (type == typeof(Color))
            return "a colour \"#RRGGBB(AA)\" or [r, g, b, a]";
        if (type == typeof(Type))
            return "a type name";
        // Nullable<T> is a generic type as well, but ReadValue unwraps it first, so int? isn't
        // described as an array.
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() != typeof(Dictionary<,>)))
            return "an array";
        if (type.IsValueType)
            return $"a {type.Name}";
        return $"an object ({type.Name})";
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => Quote(e.GetString()!),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps long strings from flooding a message: up to 60 characters are shown in full, and 61 or
    /// more are cut to 57 plus three dots, again 60.
    /// </summary>
    private static string Quote(string s) => s.Length <= 60 ? $"\"{s}\"" : $"\"{s[..57]}...\"";
}
