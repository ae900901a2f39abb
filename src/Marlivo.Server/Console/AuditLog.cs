namespace Marlivo.Server.Console;

public sealed record AuditEntry(string Id, string Who, long When, string What, string? Before, string? After);

/// <summary>
/// Every operator action through the console, kept in the operator-only tree node "ConsoleAudit": who, when, what,
/// and the value before and after.
/// </summary>
public sealed class AuditLog(TreeService tree, PushIds ids, TimeProvider time)
{
    public const string Node = "ConsoleAudit";

    // Shown encoded as HTML: accents are kept as they are.
    private static readonly JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public async Task RecordAsync(string who, string what, JsonNode? before, JsonNode? after, CancellationToken ct)
    {
        var id = ids.Next();
        var entry = new JsonObject
        {
            ["who"] = who,
            ["when"] = time.GetUtcNow().ToUnixTimeMilliseconds(),
            ["what"] = what,
            ["before"] = before?.ToJsonString(Readable),
            ["after"] = after?.ToJsonString(Readable),
        };
        string[] path = [Node, id];
        await tree.WriteAsync([new TreePut(path, entry)], new Change(path, entry.DeepClone()), null, ct);
    }

    /// <summary>Newest first.</summary>
    public async Task<List<AuditEntry>> ListAsync(int limit, CancellationToken ct)
    {
        var node = await tree.ReadAsync([Node], ct) as JsonObject;
        if (node is null)
            return [];
        return node.Select(p => new AuditEntry(p.Key,
                (string?)p.Value?["who"] ?? "",
                (long?)p.Value?["when"] ?? 0,
                (string?)p.Value?["what"] ?? "",
                (string?)p.Value?["before"],
                (string?)p.Value?["after"]))
            .OrderByDescending(e => e.Id, StringComparer.Ordinal)
            .Take(limit)
            .ToList();
    }
}
