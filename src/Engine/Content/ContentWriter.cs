/*
 * Turns live engine objects into JSON node trees by walking their serialized fields; ToText
 * renders such a tree as text. An asset is written in one pass. A template or scene takes two:
 * WriteObjectStructure builds the nodes and queues the components, then FinishTree fills in the
 * component fields, because a reference can be recognised as internal only once the whole tree is
 * registered. WriteFields, WriteValue, WriteRecord and WriteReference call one another down the
 * value graph, passing along a path used in error messages. Nodes and ids are not reset between
 * calls, so use one writer per document.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>
/// Writes assets and object trees in the format <see cref="ContentReader"/> reads. References inside the written
/// tree become <c>{"$ref": id}</c> (ids are given only to what is referenced), loaded assets <c>{"$asset": path}</c>,
/// loaded templates <c>{"$template": path}</c>; assets made in code are written inline.
/// </summary>
internal sealed class ContentWriter
{
    private readonly ResourceStore? store;
    /// <summary>
    /// Nodes by the object they describe; a transform shares its game object's node. Being a key
    /// here is what makes a reference internal to the written tree.
    /// </summary>
    private readonly Dictionary<EngineObject, JsonObject> treeNodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineObject, string> ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> usedIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Values on the current recursion path, not all values met so far: entries are removed on the
    /// way out, so two fields may share one list, while a list that contains itself is caught.
    /// Comparing by reference keeps two equal records from passing for a cycle.
    /// </summary>
    private readonly HashSet<object> visiting = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Component, JsonObject Node)> pendingComponents = new();
    /// <summary>
    /// Set by WriteAsset alone, so that WriteReference can refuse a field that points back at the
    /// asset being written.
    /// </summary>
    private EngineObject? rootAsset;

    public ContentWriter(ResourceStore? store) => this.store = store;

    public static string ToText(JsonNode node)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer, so this block must end before the stream is
        // read. The relaxed encoder leaves characters such as '<' and accented letters readable
        // instead of escaping them.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            node.WriteTo(writer);
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Registers no tree nodes, so a game object or component held in a field can be stored only
    /// through the path of a loaded template.
    /// </summary>
    public JsonObject WriteAsset(Asset asset)
    {
        rootAsset = asset;
        var node = new JsonObject { ["$type"] = ContentTypes.NameOf(asset.GetType(), typeof(Asset), concrete: true) };
        WriteFields(asset, node, asset.GetType().Name);
        return node;
    }

    public JsonObject WriteTemplate(GameObject root)
    {
        var node = WriteObjectStructure(root);
        FinishTree();
        return node;
    }

    /// <summary>
    /// FinishTree runs once, after the last root, so a component under one root can refer to an
    /// object under another and ids are unique across the scene.
    /// </summary>
    public JsonObject WriteScene(string name, IReadOnlyList<GameObject> roots)
    {
        var objects = new JsonArray();
        foreach (var r in roots)
            objects.Add(WriteObjectStructure(r));
        FinishTree();
        return new JsonObject { ["$scene"] = name, ["objects"] = objects };
    }

    /// <summary>
    /// Builds the node of one object and, recursively, of its children. Entries equal to the
    /// defaults tested here are left out, so an untouched object yields only its name; changing a
    /// default here changes what a missing entry means to the reader.
    /// </summary>
    private JsonObject WriteObjectStructure(GameObject go)
    {
        var node = new JsonObject { ["name"] = go.Name };
        treeNodes[go] = node;
        treeNodes[go.Transform] = node;
        if (!go.ActiveSelf)
            node["active"] = false;
        if (go.Layer != 0)
            node["layer"] = go.Layer;
        if (go.Tag != "Untagged")
            node["tag"] = go.Tag;
        var t = go.Transform;
        if (t.LocalPosition != Vector3.Zero)
            node["position"] = Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        if (t.LocalRotation != Quaternion.Identity)
        {
            // Placement is stored as Euler degrees, whereas a Quaternion in a component field is
            // stored by WriteValue as its four raw numbers.
            var e = Rotations.ToEuler(t.LocalRotation);
            node["rotation"] = Floats(Tidy(e.X), Tidy(e.Y), Tidy(e.Z));
        }
        if (t.LocalScale != Vector3.One)
            node["scale"] = Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        JsonArray? components = null;
        foreach (var c in go.Components)
        {
            // The transform's data is already in the placement entries above.
            if (c is Transform || c.IsDestroyed)
                continue;
            var cn = new JsonObject { ["$type"] = ContentTypes.NameOf(c.GetType(), typeof(Component), concrete: true) };
            treeNodes[c] = cn;
            // Fields wait for FinishTree: one may point at an object that has no node yet, such as
            // a later sibling, and WriteReference would take it for something outside the tree.
            pendingComponents.Add((c, cn));
            (components ??= new JsonArray()).Add(cn);
        }
        if (components is not null)
            node["components"] = components;
        JsonArray? children = null;
        foreach (var child in t.Children)
        {
            if (child.GameObject.IsDestroyed)
                continue;
            (children ??= new JsonArray()).Add(WriteObjectStructure(child.GameObject));
        }
        if (children is not null)
            node["children"] = children;
        return node;
    }

    /// <summary>
    /// Writing the fields is what fills the id table, through WriteReference and IdOf, so ids can
    /// be inserted into the nodes only after the first loop has ended.
    /// </summary>
    private void FinishTree()
    {
        foreach (var (c, node) in pendingComponents)
            WriteFields(c, node, $"{c.GameObject.Name}.{c.GetType().Name}");
        pendingComponents.Clear();
        foreach (var (target, id) in ids)
        {
            var node = treeNodes[target];
            // Components keep "$type" first; objects start with their id.
            node.Insert(target is Component ? 1 : 0, "$id", id);
        }
    }

    private void WriteFields(object source, JsonObject node, string path)
    {
        foreach (var f in SerializedMembers.GetFields(source.GetType()))
            node[f.Name] = WriteValue(f.GetValue(source), f.FieldType, path + "." + f.Name);
    }

    /// <summary>
    /// Picks the JSON form from the run-time type; the declared type only matters further down,
    /// where it decides whether a "$type" entry is needed. Simple values return from the switch,
    /// and what passes it is a container or a record that may nest.
    /// </summary>
    private JsonNode? WriteValue(object? value, Type declared, string path)
    {
        switch (value)
        {
            case null:
                return null;
            case string s:
                return s;
            case bool b:
                return b;
            case Enum e:
                return e.ToString();
            case float f:
                return Float(f, path);
            case double d:
                return double.IsFinite(d) ? d : throw new InvalidOperationException($"{path}: {d} can't be written as JSON.");
            case int or long or short or byte or sbyte or uint or ulong or ushort or decimal:
                // Decimal holds the full range of these integer types exactly, ulong included, so
                // one conversion serves them all.
                return JsonValue.Create(System.Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
            case char ch:
                return ch.ToString();
            case Vector2 v2:
                return Floats(v2.X, v2.Y);
            case Vector3 v3:
                return Floats(v3.X, v3.Y, v3.Z);
            case Vector4 v4:
                return Floats(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q:
                return Floats(q.X, q.Y, q.Z, q.W);
            case Color c:
                return IsByteColor(c) ? c.ToHex() : Floats(c.R, c.G, c.B, c.A);
            case Type t:
                return new JsonObject { ["$typeName"] = ContentTypes.NameOf(t, typeof(object), concrete: false) };
            case EngineObject eo:
                return WriteReference(eo, declared, path);
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (!visiting.Add(value))
            throw new InvalidOperationException($"{path}: the value refers back to itself; content files store trees of values.");
        try
        {
            if (value is Array array)
            {
                var elementType = type.GetElementType()!;
                var list = new JsonArray();
                for (var i = 0; i < array.Length; i++)
                    list.Add(WriteValue(array.GetValue(i), elementType, $"{path}[{i}]"));
                return list;
            }
            if (value is IDictionary dict)
            {
                var args = type.IsGenericType ? type.GetGenericArguments() : new[] { typeof(object), typeof(object) };
                // JSON property names are strings, so only string keys give an object. Other keys
                // give a list of pairs: 5 mapped to "a" becomes [{"key": 5, "value": "a"}].
                if (args[0] == typeof(string))
                {
                    var obj = new JsonObject();
                    foreach (DictionaryEntry entry in dict)
                        obj[(string)entry.Key] = WriteValue(entry.Value, args[1], $"{path}[\"{entry.Key}\"]");
                    return obj;
                }
                var entries = new JsonArray();
                var i = 0;
                foreach (DictionaryEntry entry in dict)
                {
                    entries.Add(new JsonObject
                    {
                        ["key"] = WriteValue(entry.Key, args[0], $"{path}[{i}].key"),
                        ["value"] = WriteValue(entry.Value, args[1], $"{path}[{i}].value"),
                    });
                    i++;
                }
                return entries;
            }
            // Comes after the dictionary test because dictionaries are enumerable too. An
            // enumerable of a non-generic type falls through to WriteRecord and is stored by its
            // fields.
            if (value is IEnumerable items && type.IsGenericType)
            {
                var elementType = type.GetGenericArguments()[0];
                var list = new JsonArray();
                var i = 0;
                foreach (var item in items)
                {
                    list.Add(WriteValue(item, elementType, $"{path}[{i}]"));
                    i++;
                }
                return list;
            }
            return WriteRecord(value, declared, path);
        }
        finally
        {
            visiting.Remove(value);
        }
    }

    private JsonObject WriteRecord(object value, Type declared, string path)
    {
        var type = value.GetType();
        // A boxed nullable reports its underlying type, so without unwrapping, a struct in a
        // nullable field would look like a different type and get a needless "$type".
        declared = Nullable.GetUnderlyingType(declared) ?? declared;
        // Such a struct would be written as an empty object and lose its data silently, so the
        // write fails instead.
        if (type.IsValueType && SerializedMembers.GetFields(type).Length == 0
            && type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic).Length > 0)
            throw new InvalidOperationException(
                $"{path}: {type.Name} keeps its data in non-public fields, which content files don't store; give it public fields or mark them [SerializeField].");
        var node = new JsonObject();
        var needsType = type != declared || declared.IsAbstract || declared.IsInterface;
        if (needsType)
            node["$type"] = ContentTypes.NameOf(type, declared, concrete: true);
        WriteFields(value, node, path);
        return node;
    }

    /// <summary>
    /// The tree is checked first, so when a loaded template is written again, its own objects
    /// become internal references rather than a reference to its file.
    /// </summary>
    private JsonNode WriteReference(EngineObject obj, Type declared, string path)
    {
        if (treeNodes.ContainsKey(obj))
        {
            // A transform has no node of its own, so the reference names its game object.
            var target = obj is Transform t ? t.GameObject : obj;
            return new JsonObject { ["$ref"] = IdOf(target) };
        }
        switch (obj)
        {
            // A reference to the root asset matches neither asset case and ends in the exception
            // at the bottom.
            case Asset { ResourcePath: { } assetPath } when !ReferenceEquals(obj, rootAsset):
                return new JsonObject { ["$asset"] = assetPath };
            case Asset asset when !ReferenceEquals(obj, rootAsset):
                if (!visiting.Add(asset))
                    throw new InvalidOperationException($"{path}: the asset {asset.Name} refers back to itself.");
                try
                {
                    var node = new JsonObject { ["$type"] = ContentTypes.NameOf(asset.GetType(), declared, concrete: true) };
                    WriteFields(asset, node, path);
                    return node;
                }
                finally
                {
                    visiting.Remove(asset);
                }
            case GameObject go when store?.TemplatePathOf(go) is { } templatePath:
                return new JsonObject { ["$template"] = templatePath };
            // Only the template's path is written, not which component was meant;
            // ResourceStore.LoadReference finds the component by the requested type.
            case Component c when c.GameObjectOrNull is { } owner && store?.TemplatePathOf(owner) is { } ownerTemplate:
                return new JsonObject { ["$template"] = ownerTemplate };
        }
        throw new InvalidOperationException($"{path}: {obj} is neither part of what is written nor a loaded asset or template, so it can't be stored.");
    }

    /// <summary>
    /// Gives the target its id on first request and the same one afterwards. Names may repeat, so
    /// later ones are numbered: three objects named Coin get "Coin", "Coin#2" and "Coin#3", and a
    /// number already taken is skipped.
    /// </summary>
    private string IdOf(EngineObject target)
    {
        if (ids.TryGetValue(target, out var id))
            return id;
        var go = target as GameObject ?? ((Component)target).GameObject;
        var baseId = target is Component ? $"{go.Name}.{target.GetType().Name}" : go.Name;
        if (baseId.Length == 0)
            baseId = "object";
        id = baseId;
        for (var n = 2; !usedIds.Add(id); n++)
            id = $"{baseId}#{n}";
        ids[target] = id;
        return id;
    }

    /// <summary>
    /// JSON has no NaN or infinity, so these fail here, where the path can still name the field.
    /// </summary>
    private static JsonNode Float(float f, string path) =>
        float.IsFinite(f) ? JsonValue.Create(f) : throw new InvalidOperationException($"{path}: {f} can't be written as JSON.");

    private static JsonArray Floats(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values)
            array.Add(JsonValue.Create(v));
        return array;
    }

    // Angles recovered from a rotation carry float noise (89.99999, -0); authored angles are usually whole.
    private static float Tidy(float degrees)
    {
        var whole = MathF.Round(degrees);
        // Adding 0f turns -0 into 0: -0.00001 rounds to -0 and is written as 0. An angle of 12.5
        // is too far from a whole number and stays as it is.
        return MathF.Abs(degrees - whole) < 1e-3f ? whole + 0f : degrees;
    }

    private static bool IsByteColor(Color c)
    {
        // True when the channel survives a round trip through 0 to 255. For 0.5, 127.5 rounds to
        // 128, and 128/255 is about 0.502, so the colour is written as floats to keep its
        // precision.
        static bool Exact(float v) => v is >= 0f and <= 1f && MathF.Round(v * 255f) / 255f == v;
        return Exact(c.R) && Exact(c.G) && Exact(c.B) && Exact(c.A);
    }
}
