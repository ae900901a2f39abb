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
        var child = Set(Detach(Child(container, key)), path[1..], value);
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
    /// Drops nulls and empty containers and checks every key. Answers the cleaned value, or null with an error.
    /// </summary>
    public static JsonNode? Normalise(JsonNode? node, out string? error)
    {
        error = null;
        return Clean(node, ref error);
    }

    private static JsonNode? Clean(JsonNode? node, ref string? error)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o.ToList())
                {
                    if (!TreePath.IsValidKey(key))
                    {
                        error ??= $"invalid key \"{key}\"";
                        return null;
                    }
                    var cleaned = Clean(Detach(child), ref error);
                    if (cleaned is null)
                        o.Remove(key);
                    else
                        o[key] = cleaned;
                }
                return o.Count == 0 ? null : o;
            case JsonArray a:
                var items = a.ToList();
                a.Clear();
                foreach (var item in items)
                {
                    var cleaned = Clean(DetachFrom(item), ref error);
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

    /// <summary>{key: true} for each child of a container; a primitive stays as it is.</summary>
    public static JsonNode? Shallow(JsonNode? node)
    {
        if (node is not (JsonObject or JsonArray))
            return node?.DeepClone();
        var result = new JsonObject();
        foreach (var (key, child) in Children(node))
        {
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
                    if (a[i] is not null)
                        yield return (i.ToString(CultureInfo.InvariantCulture), a[i]);
                }
                break;
        }
    }

    public static bool TryIndex(string key, out int index)
    {
        index = 0;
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

    public static JsonNode? Parse(string json) =>
        JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });

    /// <summary>Accented text is written as it is, not as \u escapes.</summary>
    public static readonly JsonSerializerOptions Output = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static readonly JsonSerializerOptions PrettyOutput = new(Output) { WriteIndented = true };

    public static readonly JsonWriterOptions WriterOutput = new() { Encoder = Output.Encoder };

    public static string ToJson(JsonNode? node, bool pretty = false) => node?.ToJsonString(pretty ? PrettyOutput : Output) ?? "null";

    private static JsonObject ToObject(JsonArray array)
    {
        var obj = new JsonObject();
        var items = array.ToList();
        array.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not null)
                obj[i.ToString(CultureInfo.InvariantCulture)] = items[i];
        }
        return obj;
    }

    private static JsonNode? Detach(JsonNode? node)
    {
        if (node?.Parent is JsonObject parent)
        {
            var key = node.GetPropertyName();
            parent[key] = null;
            return node;
        }
        return DetachFrom(node);
    }

    private static JsonNode? DetachFrom(JsonNode? node)
    {
        if (node?.Parent is JsonArray parent)
        {
            var index = node.GetElementIndex();
            parent[index] = null;
        }
        return node;
    }
}
