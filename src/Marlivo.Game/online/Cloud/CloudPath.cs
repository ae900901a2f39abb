/*
 * Holds the path and tree operations for a JSON tree kept in memory as System.Text.Json nodes.
 * Outside paths go through Normalise or Combine first, since Get, Set, KeyOf and Related split or
 * compare the text as it stands. Reads and writes walk one key at a time from the root, which the
 * caller owns and Set changes in place. An empty path means the root, and null stands for an
 * absent value in both directions.
 */
namespace Marlivo.Infrastructure.FireBase;

/// <summary>Paths of the document tree: "/"-separated keys; arrays are addressed by index.</summary>
internal static class CloudPath
{
    private static readonly char[] Forbidden = ['.', '#', '$', '[', ']'];

    /// <summary>
    /// Empty segments are dropped before the check, so "//a/b/" becomes "a/b" and null becomes "";
    /// a forbidden key raises ArgumentException.
    /// </summary>
    public static string Normalise(string? path)
        => string.Join('/', (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Segment));

    /// <summary>A key made from outside data can name one node only: no separators, control characters or reserved signs.</summary>
    public static string Segment(string key)
    {
        if (string.IsNullOrEmpty(key) || key.IndexOfAny(Forbidden) >= 0 || key.Contains('/') || key.Any(char.IsControl))
            throw new ArgumentException($"'{key}' is not a valid key of the cloud database");
        return key;
    }

    /// <summary>
    /// Only the child is normalised, so the parent must already be: "a" with "/b/" gives "a/b", and
    /// an empty child gives the parent back.
    /// </summary>
    public static string Combine(string parent, string child)
    {
        var tail = Normalise(child);
        if (tail.Length == 0) return parent;
        return parent.Length == 0 ? tail : parent + "/" + tail;
    }

    /// <summary>Runs <paramref name="write"/> with the parsed document; a text that is no JSON faults the task instead.</summary>
    public static Task WriteJson(string? json, Func<JsonNode?, Task> write)
    {
        JsonNode? value;
        try
        {
            // A null text and the text "null" both parse to a null node, which Set takes as a
            // removal.
            value = JsonNode.Parse(json ?? "null");
        }
        catch (JsonException ex)
        {
            return Task.FromException(ex);
        }
        // Stands outside the try, so an exception thrown by the callback itself is not turned into
        // a faulted task here.
        return write(value);
    }

    /// <summary>
    /// Without a "/" LastIndexOf gives -1 and the slice starts at 0, so "a" yields "a" while "a/b"
    /// yields "b".
    /// </summary>
    public static string KeyOf(string path) => path.Length == 0 ? "" : path[(path.LastIndexOf('/') + 1)..];

    /// <summary>A write at one path changes what a listener at the other sees when either contains the other.</summary>
    public static bool Related(string a, string b)
        => a.Length == 0 || b.Length == 0 || a == b || a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal);

    /// <summary>
    /// Returns the live node of the tree, not a copy; a missing key, an index out of range, a step
    /// below a plain value and an empty container all read as null.
    /// </summary>
    public static JsonNode? Get(JsonObject root, string path)
    {
        if (path.Length == 0) return root.Count == 0 ? null : root;
        JsonNode? node = root;
        foreach (var key in path.Split('/'))
        {
            node = node switch
            {
                JsonObject obj => obj.TryGetPropertyValue(key, out var child) ? child : null,
                JsonArray array when int.TryParse(key, out var i) && i >= 0 && i < array.Count => array[i],
                _ => null,
            };
            if (node is null) return null;
        }
        return node is JsonObject { Count: 0 } or JsonArray { Count: 0 } ? null : node;
    }

    /// <summary>Sets (or, with null, removes) the value at <paramref name="path"/>, making the parents it needs; empty parents vanish.</summary>
    public static void Set(JsonObject root, string path, JsonNode? value)
    {
        if (path.Length == 0)
        {
            // Chosen before the root is cleared, so a value of the wrong kind throws with the tree
            // still intact.
            var replacement = value switch
            {
                null => new JsonObject(),
                JsonObject obj => obj,
                _ => throw new InvalidOperationException("the root of the cloud database must be an object"),
            };
            root.Clear();
            foreach (var (k, v) in replacement.ToList())
            {
                // A JsonNode can have only one parent, so each child is detached before it moves,
                // which empties the caller's object; ToList keeps the loop valid meanwhile.
                replacement.Remove(k);
                root[k] = v;
            }
            return;
        }
        var keys = path.Split('/');
        var trail = new List<(JsonNode Parent, string Key)>();
        JsonNode parent = root;
        for (var i = 0; i < keys.Length - 1; i++)
        {
            var child = ChildOf(parent, keys[i]);
            if (child is not JsonObject and not JsonArray)
            {
                // Nothing exists below this point, so a removal ends without creating parents; a
                // write instead replaces a plain value in the way with an object.
                if (value is null) return;
                child = new JsonObject();
                SetChild(parent, keys[i], child);
            }
            trail.Add((parent, keys[i]));
            parent = child;
        }
        if (value is null) RemoveChild(parent, keys[^1]);
        else SetChild(parent, keys[^1], value);

        // Like the cloud: a node left with no children is no node at all.
        for (var i = trail.Count - 1; i >= 0; i--)
        {
            // Works from the deepest parent up: removing a/b/c from {"a":{"b":{"c":1}}} drops b,
            // then a. The first parent still holding something ends it, as those above it are then
            // not empty either.
            var (p, key) = trail[i];
            if (ChildOf(p, key) is JsonObject { Count: 0 } or JsonArray { Count: 0 }) RemoveChild(p, key);
            else break;
        }
    }

    /// <summary>The object of the children whose <paramref name="childKey"/> equals <paramref name="value"/>; null when none does.</summary>
    public static JsonNode? ChildrenWhere(JsonNode? node, string childKey, string value)
    {
        IEnumerable<(string Key, JsonNode? Child)> children = node switch
        {
            JsonObject obj => obj.Select(p => (p.Key, p.Value)),
            JsonArray array => array.Select((c, i) => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), c)),
            _ => [],
        };
        var result = new JsonObject();
        foreach (var (key, child) in children)
        {
            if (child is not JsonObject record || !record.TryGetPropertyValue(childKey, out var field) || field is not JsonValue v) continue;
            // A value that is no string is compared by its JSON text, so "5" matches both the
            // string "5" and the number 5.
            var text = v.TryGetValue<string>(out var s) ? s : v.ToJsonString();
            // The clone has no parent, which lets it join the result while the record stays in the
            // tree.
            if (text == value) result[key] = child.DeepClone();
        }
        return result.Count == 0 ? null : result;
    }

    private static JsonNode? ChildOf(JsonNode parent, string key) => parent switch
    {
        JsonObject obj => obj.TryGetPropertyValue(key, out var c) ? c : null,
        JsonArray array when int.TryParse(key, out var i) && i >= 0 && i < array.Count => array[i],
        _ => null,
    };

    private static void SetChild(JsonNode parent, string key, JsonNode value)
    {
        // A node already attached elsewhere cannot be attached again, so it is copied; a free one
        // is stored as it is.
        value = value.Parent is null ? value : value.DeepClone();
        switch (parent)
        {
            case JsonObject obj:
                obj[key] = value;
                break;
            case JsonArray array when int.TryParse(key, out var i) && i >= 0 && i < array.Count:
                array[i] = value;
                break;
            // An index equal to the count appends: an array of two accepts "2", while "3" throws.
            case JsonArray array when int.TryParse(key, out var i) && i == array.Count:
                array.Add(value);
                break;
            default:
                throw new InvalidOperationException($"'{key}' cannot be set inside an array");
        }
    }

    private static void RemoveChild(JsonNode parent, string key)
    {
        switch (parent)
        {
            case JsonObject obj:
                obj.Remove(key);
                break;
            case JsonArray array when int.TryParse(key, out var i) && i >= 0 && i < array.Count:
                // Later items move down one index, so their paths change.
                array.RemoveAt(i);
                break;
        }
    }
}
