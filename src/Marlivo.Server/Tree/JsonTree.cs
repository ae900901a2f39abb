using System.Globalization;

namespace Marlivo.Server.Tree;

/// <summary>
/// The tree's value rules: no nulls and no empty containers are stored (writing null removes), arrays are children
/// keyed by their index.
/// </summary>
public static class JsonTree
{
    public static JsonNode? Get(JsonNode? node, ReadOnlySpan<string> path)
    {
        foreach (var key in path)
        {
            node = Child(node, key);
            if (node is null)
                return null;
        }
        return node;
    }

    public static JsonNode? Child(JsonNode? node, string key) => node switch
    {
        JsonObject o => o.TryGetPropertyValue(key, out var v) ? v : null,
        JsonArray a when TryIndex(key, out var i) && i < a.Count => a[i],
        _ => null,
    };

    /// <summary>Sets <paramref name="value"/> at the path under <paramref name="root"/> and answers the new root.</summary>
    public static JsonNode? Set(JsonNode? root, ReadOnlySpan<string> path, JsonNode? value)
    {
        if (path.Length == 0)
            return value;
        var key = path[0];
        var container = root is JsonObject or JsonArray ? root : null;
        var child = Set(Take(container, key), path[1..], value);
        if (container is JsonArray array && TryIndex(key, out var index))
        {
            if (index < array.Count && child is not null)
            {
                array[index] = child;
                return array;
            }
            if (index == array.Count && child is not null)
            {
                array.Add(child);
                return array;
            }
            if (index == array.Count - 1 && child is null)
            {
                array.RemoveAt(index);
                return array.Count == 0 ? null : array;
            }
        }
        var obj = container switch
        {
            JsonObject o => o,
            JsonArray a => ToObject(a),
            _ => new JsonObject(),
        };
        if (child is null)
            obj.Remove(key);
        else
            obj[key] = child;
        return obj.Count == 0 ? null : obj;
    }

    /// <summary>
    /// Drops nulls and empty containers, checks every key and the depth (<paramref name="depth"/> is the length of
    /// the path the value is written at: no value may sit more than <see cref="TreePath.MaxDepth"/> keys below the
    /// root), and writes the server value {".sv":"timestamp"} as <paramref name="nowMs"/>. Answers the cleaned value,
    /// or null with an error.
    /// </summary>
    public static JsonNode? Normalise(JsonNode? node, int depth, long nowMs, out string? error)
    {
        error = null;
        return Clean(node, depth, nowMs, ref error);
    }

    public static string TooDeep => $"the data is nested deeper than {TreePath.MaxDepth} levels, counting its path";

    private static JsonNode? Clean(JsonNode? node, int depth, long nowMs, ref string? error)
    {
        if (node is not null && depth > TreePath.MaxDepth)
        {
            error ??= TooDeep;
            return null;
        }
        switch (node)
        {
            case JsonObject o when o.Count == 1 && o.TryGetPropertyValue(ServerValueKey, out var serverValue):
                if (serverValue is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == "timestamp")
                    return JsonValue.Create(nowMs);
                error ??= "unsupported server value (only {\".sv\":\"timestamp\"})";
                return null;
            case JsonObject o:
                // Emptied and refilled: children move back without a search for each one's place.
                var properties = o.ToList();
                o.Clear();
                foreach (var (key, child) in properties)
                {
                    if (!TreePath.IsValidKey(key))
                    {
                        error ??= $"invalid key \"{key}\"";
                        return null;
                    }
                    var cleaned = Clean(child, depth + 1, nowMs, ref error);
                    if (error is not null)
                        return null;
                    if (cleaned is not null)
                        o[key] = cleaned;
                }
                return o.Count == 0 ? null : o;
            case JsonArray a:
                var items = a.ToList();
                a.Clear();
                foreach (var item in items)
                {
                    var cleaned = Clean(item, depth + 1, nowMs, ref error);
                    if (error is not null)
                        return null;
                    a.Add(cleaned);
                }
                // Holes in the middle stay as null items; trailing ones are gone.
                while (a.Count > 0 && a[^1] is null)
                    a.RemoveAt(a.Count - 1);
                return a.Count == 0 ? null : a;
            default:
                return node;
        }
    }

    private const string ServerValueKey = ".sv";

    /// <summary>
    /// Checks what JSON text would only fail later, deep in a write or a read: text that is no JSON value, strings
    /// and keys that are not valid Unicode (a lone surrogate like "\ud800"), and numbers outside double's range
    /// (1e999). Answers null for good text, else why it is refused.
    /// </summary>
    public static string? CheckText(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.String or JsonTokenType.PropertyName:
                        if (reader.ValueIsEscaped)
                        {
                            try
                            {
                                reader.GetString();
                            }
                            catch (InvalidOperationException)
                            {
                                return "invalid text: strings and keys must be valid Unicode (no lone surrogates)";
                            }
                        }
                        else if (!System.Text.Unicode.Utf8.IsValid(reader.ValueSpan))
                        {
                            return "invalid text: strings and keys must be valid UTF-8";
                        }
                        break;
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out var number) || !double.IsFinite(number))
                            return "numbers must be finite (" + System.Text.Encoding.UTF8.GetString(reader.ValueSpan) + " is not)";
                        break;
                }
            }
            return null;
        }
        catch (JsonException)
        {
            return InvalidJson;
        }
    }

    /// <summary>The ETag of an absent value.</summary>
    public const string NullETag = "null_etag";

    /// <summary>
    /// A value's ETag: SHA-256 of its JSON with every object's keys in ordinal order, so the same value has the
    /// same tag however its documents were read back.
    /// </summary>
    public static string ETag(JsonNode? value)
    {
        if (value is null)
            return NullETag;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { MaxDepth = 256 }))
            WriteCanonical(writer, value);
        return Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(buffer.ToArray()));
    }

    private static void WriteCanonical(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                writer.WriteStartObject();
                foreach (var (key, child) in o.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WritePropertyName(key);
                    WriteCanonical(writer, child);
                }
                writer.WriteEndObject();
                break;
            case JsonArray a:
                writer.WriteStartArray();
                foreach (var item in a)
                    WriteCanonical(writer, item);
                writer.WriteEndArray();
                break;
            case null:
                writer.WriteNullValue();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }

    public const string InvalidJson = "invalid data; couldn't parse JSON object, array, or value";

    /// <summary>{key: true} for each child of a container; a primitive stays as it is.</summary>
    public static JsonNode? Shallow(JsonNode? node)
    {
        if (node is not (JsonObject or JsonArray))
            return node?.DeepClone();
        var result = new JsonObject();
        foreach (var (key, child) in Children(node))
        {
            // Children skips the holes of an array but passes on null properties of an object,
            // hence this check.
            if (child is not null)
                result[key] = true;
        }
        return result;
    }

    public static IEnumerable<(string Key, JsonNode? Value)> Children(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                    yield return (key, value);
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    // Holes are skipped without renumbering: [null,"x"] yields only key 1.
                    if (a[i] is not null)
                        yield return (i.ToString(CultureInfo.InvariantCulture), a[i]);
                }
                break;
        }
    }

    public static bool TryIndex(string key, out int index)
    {
        index = 0;
        // Nine digits at most keep int.Parse from overflowing, and refusing leading zeros gives
        // each index a single spelling: 0 and 10 pass, 01 does not.
        if (key.Length == 0 || key.Length > 9 || (key.Length > 1 && key[0] == '0'))
            return false;
        foreach (var c in key)
        {
            if (c is < '0' or > '9')
                return false;
        }
        index = int.Parse(key, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Throws JsonException on malformed text or nesting deeper than 64; the text null gives a null
    /// node.
    /// </summary>
    public static JsonNode? Parse(string json) =>
        JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });

    /// <summary>
    /// Accented text is written as it is, not as \u escapes. Output may nest deeper than a write may (data stored
    /// before writes were checked against their whole path still reads back).
    /// </summary>
    public static readonly JsonSerializerOptions Output = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = 256,
    };

    /// <summary>
    /// Must stay below Output: static fields are initialised in textual order, and this one and
    /// WriterOutput read it.
    /// </summary>
    public static readonly JsonSerializerOptions PrettyOutput = new(Output) { WriteIndented = true };

    public static readonly JsonWriterOptions WriterOutput = new() { Encoder = Output.Encoder, MaxDepth = 256 };

    public static string ToJson(JsonNode? node, bool pretty = false) => node?.ToJsonString(pretty ? PrettyOutput : Output) ?? "null";

    private static JsonObject ToObject(JsonArray array)
    {
        var obj = new JsonObject();
        var items = array.ToList();
        // Cleared first, as the items cannot join the object while the array is their parent; the
        // array passed in is left empty.
        array.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not null)
                obj[i.ToString(CultureInfo.InvariantCulture)] = items[i];
        }
        return obj;
    }

    /// <summary>
    /// The child at <paramref name="key"/>, taken out of its container (the place is left empty) so it can be placed
    /// again; found by its key, never by searching the container for the node.
    /// </summary>
    private static JsonNode? Take(JsonNode? container, string key)
    {
        switch (container)
        {
            case JsonObject o when o.TryGetPropertyValue(key, out var child) && child is not null:
                o[key] = null;
                return child;
            case JsonArray a when TryIndex(key, out var index) && index < a.Count && a[index] is { } item:
                a[index] = null;
                return item;
            default:
                return null;
        }
    }
}
