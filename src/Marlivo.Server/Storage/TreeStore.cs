using System.Data.Common;

namespace Marlivo.Server.Storage;

public sealed record TreePut(string[] Path, JsonNode? Value);

/// <summary>The JSON tree: reads of any path and writes of several puts in one transaction.</summary>
public interface ITreeStore
{
    Task<JsonNode?> ReadTreeAsync(string[] path, CancellationToken ct);

    Task WriteTreeAsync(IReadOnlyList<TreePut> puts, string? notify, int? maxDocLength, string? ifMatch, CancellationToken ct);
}

/// <summary>
/// The tree as documents of <see cref="Store"/>'s table tree_docs: one per top-level node, one per child of a
/// per-player node; a write above the documents replaces all of them under its path.
/// </summary>
public sealed class TreeStore(Store store) : ITreeStore
{
    public async Task<JsonNode?> ReadTreeAsync(string[] path, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        if (path.Length > 0 && path.Length >= Store.DocDepth(path[0]))
        {
            var key = TreePath.Join(path.AsSpan(0, Store.DocDepth(path[0])));
            await using var command = Store.ReadCommand(connection, "SELECT value FROM tree_docs WHERE doc_key = @k", ("@k", key));
            var json = (string?)await command.ExecuteScalarAsync(ct);
            return json is null ? null : JsonTree.Get(JsonTree.Parse(json), path.AsSpan(Store.DocDepth(path[0])));
        }
        DbCommand rows;
        if (path.Length == 0)
        {
            rows = Store.ReadCommand(connection, "SELECT doc_key, value FROM tree_docs");
        }
        else
        {
            var prefix = path[0];
            // '/' + 1 is '0': every key "prefix/..." sorts in [prefix/, prefix0).
            rows = Store.ReadCommand(connection,
                "SELECT doc_key, value FROM tree_docs WHERE doc_key = @p OR (doc_key >= @lo AND doc_key < @hi)",
                ("@p", prefix), ("@lo", prefix + "/"), ("@hi", prefix + "0"));
        }
        JsonNode? root = null;
        await using (rows)
        {
            await using var reader = await rows.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                var segments = reader.GetString(0).Split('/');
                root = JsonTree.Set(root, segments, JsonTree.Parse(reader.GetString(1)));
            }
        }
        return JsonTree.Get(root, path);
    }

    /// <summary>
    /// Applies the puts in order in one transaction. <paramref name="notify"/> goes to the other instances with the
    /// commit. A document that would grow past <paramref name="maxDocLength"/> characters fails the whole write
    /// with <see cref="DocumentTooLargeException"/>.
    /// </summary>
    /// <para>
    /// With <paramref name="ifMatch"/>, the write goes ahead only while the value at the first put's path has that
    /// ETag (<see cref="JsonTree.ETag"/>); otherwise it throws <see cref="ConditionFailedException"/> with the value.
    /// It is read under the write's locks, so no other write comes between the check and the write.
    /// </para>
    public async Task WriteTreeAsync(IReadOnlyList<TreePut> puts, string? notify, int? maxDocLength, string? ifMatch, CancellationToken ct)
    {
        await using var scope = await store.BeginWriteAsync(puts.Select(p => p.Path).ToList(), null, ct);
        if (ifMatch is not null)
        {
            var current = await ReadTreeAsync(puts[0].Path, ct);
            if (JsonTree.ETag(current) != ifMatch)
                throw new ConditionFailedException(current);
        }
        var docs = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        var dirty = new HashSet<string>(StringComparer.Ordinal);

        async Task<JsonNode?> Load(string key)
        {
            if (docs.TryGetValue(key, out var cached))
                return cached;
            await using var command = scope.Command("SELECT value FROM tree_docs WHERE doc_key = @k" + store.ForUpdate, ("@k", key));
            var json = (string?)await command.ExecuteScalarAsync(ct);
            var value = json is null ? null : JsonTree.Parse(json);
            docs[key] = value;
            return value;
        }

        foreach (var put in puts)
        {
            var path = put.Path;
            if (path.Length > 0 && path.Length >= Store.DocDepth(path[0]))
            {
                var depth = Store.DocDepth(path[0]);
                var key = TreePath.Join(path.AsSpan(0, depth));
                var doc = await Load(key);
                docs[key] = JsonTree.Set(doc, path.AsSpan(depth), put.Value?.DeepClone());
                dirty.Add(key);
                continue;
            }
            // A write above the documents replaces all of them under its path.
            if (path.Length == 0)
            {
                await using var delete = scope.Command("DELETE FROM tree_docs");
                await delete.ExecuteNonQueryAsync(ct);
                docs.Clear();
                dirty.Clear();
            }
            else
            {
                var prefix = path[0];
                await using var delete = scope.Command(
                    "DELETE FROM tree_docs WHERE doc_key = @p OR (doc_key >= @lo AND doc_key < @hi)",
                    ("@p", prefix), ("@lo", prefix + "/"), ("@hi", prefix + "0"));
                await delete.ExecuteNonQueryAsync(ct);
                foreach (var key in docs.Keys.Where(k => k == prefix || k.StartsWith(prefix + "/", StringComparison.Ordinal)).ToList())
                {
                    docs.Remove(key);
                    dirty.Remove(key);
                }
            }
            foreach (var (key, value) in Split(path, put.Value))
            {
                docs[key] = value.DeepClone();
                dirty.Add(key);
            }
        }

        foreach (var key in dirty)
        {
            var value = docs[key];
            if (value is null)
            {
                await using var delete = scope.Command("DELETE FROM tree_docs WHERE doc_key = @k", ("@k", key));
                await delete.ExecuteNonQueryAsync(ct);
            }
            else
            {
                var json = JsonTree.ToJson(value);
                if (maxDocLength is { } max && json.Length > max)
                    throw new DocumentTooLargeException();
                await using var upsert = scope.Command(
                    "INSERT INTO tree_docs (doc_key, value) VALUES (@k, @v) ON CONFLICT (doc_key) DO UPDATE SET value = excluded.value",
                    ("@k", key), ("@v", json));
                await upsert.ExecuteNonQueryAsync(ct);
            }
            if (key.StartsWith("users/", StringComparison.Ordinal))
                await SyncProfileAsync(scope, key["users/".Length..], value, ct);
        }
        if (notify is not null)
            await store.NotifyAsync(scope, notify, ct);
        await scope.Transaction.CommitAsync(ct);
    }

    /// <summary>A player record's "Name" and "Picture" are the name and avatar the leaderboard shows.</summary>
    private static async Task SyncProfileAsync(Store.WriteScope scope, string account, JsonNode? record, CancellationToken ct)
    {
        if (record is not JsonObject o)
            return;
        var name = Text(o, "Name");
        var avatar = Text(o, "Picture");
        if (name is null && avatar is null)
            return;
        await using var command = scope.Command(
            "UPDATE accounts SET name = COALESCE(@n, name), avatar = COALESCE(@a, avatar) WHERE id = @id",
            ("@n", name is null ? null : AccountLimits.Cleaned(name, AccountLimits.NameLength)),
            ("@a", avatar is null ? null : AccountLimits.Cleaned(avatar, AccountLimits.AvatarLength)), ("@id", account));
        await command.ExecuteNonQueryAsync(ct);
    }

    private static string? Text(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;

    /// <summary>The documents that a value written above the document level consists of.</summary>
    private static IEnumerable<(string Key, JsonNode Value)> Split(string[] path, JsonNode? value)
    {
        if (value is null)
            yield break;
        if (path.Length > 0 && path.Length >= Store.DocDepth(path[0]))
        {
            yield return (TreePath.Join(path), value);
            yield break;
        }
        foreach (var (key, child) in JsonTree.Children(value))
        {
            foreach (var doc in Split([.. path, key], child))
                yield return doc;
        }
    }
}

public sealed class DocumentTooLargeException() : Exception("the record would grow past its size limit");

/// <summary>A conditional write found another value than the one its ETag named.</summary>
public sealed class ConditionFailedException(JsonNode? current) : Exception("the value changed")
{
    public JsonNode? Current { get; } = current;
}
