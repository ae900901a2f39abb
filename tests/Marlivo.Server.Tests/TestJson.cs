using System.Text.Encodings.Web;
using System.Text.Json;

namespace Marlivo.Server.Tests;

public static class TestJson
{
    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Compact JSON with accents as they are, so expected texts read naturally.</summary>
    public static string Text(this JsonNode node) => node.ToJsonString(Plain);

    /// <summary>The value as the tree keeps it: without nulls and empty objects or arrays.</summary>
    public static JsonNode? Stored(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                var obj = new JsonObject();
                foreach (var (key, child) in o)
                {
                    if (Stored(child) is { } kept)
                        obj[key] = kept;
                }
                return obj.Count == 0 ? null : obj;
            case JsonArray a:
                var items = a.Select(Stored).ToList();
                while (items.Count > 0 && items[^1] is null)
                    items.RemoveAt(items.Count - 1);
                return items.Count == 0 ? null : new JsonArray(items.ToArray());
            default:
                return node?.DeepClone();
        }
    }
}
