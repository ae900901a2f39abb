namespace Marlivo.Server.Streaming;

/// <summary>
/// A change as it travels between instances: its kind, path and, for a patch, the patched keys, but no values
/// (NOTIFY payloads are small); the receiver reads the values back from the shared store.
/// </summary>
public static class ChangeWire
{
    private const int MaxPayload = 7000;

    public static string Encode(string instance, Change change)
    {
        var message = new JsonObject { ["i"] = instance, ["k"] = change.IsPatch ? "patch" : "put", ["p"] = TreePath.Join(change.Path) };
        if (change.IsPatch)
            message["c"] = new JsonArray(change.Patch!.Select(e => (JsonNode?)e.Key).ToArray());
        var text = message.ToJsonString();
        if (text.Length <= MaxPayload)
            return text;
        // Too many keys for one notification: the receiver re-reads the whole node instead.
        return new JsonObject { ["i"] = instance, ["k"] = "put", ["p"] = TreePath.Join(change.Path) }.ToJsonString();
    }

    public static string EncodeKeyRotation(string instance) => new JsonObject { ["i"] = instance, ["k"] = "key" }.ToJsonString();

    public sealed record Message(string Instance, string Kind, string[] Path, string[] PatchKeys);

    public static Message? Decode(string payload)
    {
        try
        {
            if (JsonNode.Parse(payload) is not JsonObject o)
                return null;
            var path = TreePath.Parse(o["p"]?.GetValue<string>() ?? "") ?? [];
            var keys = o["c"] is JsonArray a ? a.Select(k => k!.GetValue<string>()).ToArray() : [];
            return new Message(o["i"]?.GetValue<string>() ?? "", o["k"]?.GetValue<string>() ?? "", path, keys);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
