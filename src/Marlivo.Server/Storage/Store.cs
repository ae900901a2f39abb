using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Marlivo.Server.Storage;

public sealed record TreePut(string[] Path, JsonNode? Value);

public sealed record AccountRow(string Id, string Name, string Avatar, long Created);

public sealed record ScoreRow(string Account, long Best, string Name, string Avatar);

public sealed record StoredScore(long Best, long Last, long Matches, long Updated);

/// <summary>
/// Everything the server keeps, on SQLite or PostgreSQL. The tree is kept as documents: one per top-level node, and
/// one per child of the per-player nodes ("users/&lt;id&gt;", "QuestionReports/&lt;id&gt;"), so a player's write
/// never rewrites another player's record. Every SQL value is a parameter.
/// </summary>
public abstract class Store : IAsyncDisposable
{
    /// <summary>Top-level nodes whose children are separate documents.</summary>
    public static readonly HashSet<string> CollectionRoots = new(StringComparer.Ordinal) { "users", "QuestionReports" };

    public static int DocDepth(string root) => CollectionRoots.Contains(root) ? 2 : 1;

    public abstract string EngineName { get; }

    /// <summary>Several instances may share this store (their data folders are their own).</summary>
    public abstract bool SharedByInstances { get; }

    public abstract Task InitialiseAsync(CancellationToken ct);

    /// <summary>A connection for reads; the caller disposes it.</summary>
    protected abstract Task<DbConnection> OpenReadAsync(CancellationToken ct);

    /// <summary>A transaction that may write the given tree paths (or, with none, the other tables).</summary>
    protected abstract Task<WriteScope> BeginWriteAsync(IReadOnlyList<string[]> treePaths, string? lockName, CancellationToken ct);

    /// <summary>Tells the other instances about a committed change, inside the transaction.</summary>
    protected virtual Task NotifyAsync(WriteScope scope, string payload, CancellationToken ct) => Task.CompletedTask;

    protected virtual string ForUpdate => "";

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// One write transaction. <paramref name="commands"/>, when given, hands out a kept command per SQL text, so the
    /// engine does not compile the same statement again for every write.
    /// </summary>
    protected sealed class WriteScope(DbConnection connection, DbTransaction transaction, Action release,
        Func<string, DbCommand>? commands = null) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;
        public DbTransaction Transaction { get; } = transaction;

        public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
        {
            DbCommand command;
            if (commands is null)
            {
                command = Connection.CreateCommand();
                command.CommandText = sql;
            }
            else
            {
                command = commands(sql);
                command.Parameters.Clear();
            }
            command.Transaction = Transaction;
            Add(command, parameters);
            return command;
        }

        public async ValueTask DisposeAsync()
        {
            await Transaction.DisposeAsync();
            release();
        }
    }

    protected static void Add(DbCommand command, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
    }

    protected static DbCommand ReadCommand(DbConnection connection, string sql, params (string, object?)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        Add(command, parameters);
        return command;
    }

    protected static string Schema(string keyType) => $"""
        CREATE TABLE IF NOT EXISTS tree_docs (doc_key {keyType} PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (id {keyType} PRIMARY KEY, refresh_hash TEXT NOT NULL UNIQUE,
            created BIGINT NOT NULL, name TEXT NOT NULL DEFAULT '', avatar TEXT NOT NULL DEFAULT '');
        CREATE TABLE IF NOT EXISTS scores (board {keyType} NOT NULL, account {keyType} NOT NULL, best BIGINT NOT NULL,
            last BIGINT NOT NULL, matches BIGINT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (board, account));
        CREATE INDEX IF NOT EXISTS scores_rank ON scores (board, best DESC);
        CREATE TABLE IF NOT EXISTS secrets (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        """;

    /// <summary>A stable 64-bit number for a lock name (PostgreSQL advisory locks).</summary>
    protected static long LockId(string name) =>
        BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(name)), 0);

    // ---- the tree ----

    public async Task<JsonNode?> ReadTreeAsync(string[] path, CancellationToken ct)
    {
        await using var connection = await OpenReadAsync(ct);
        if (path.Length > 0 && path.Length >= DocDepth(path[0]))
        {
            var key = TreePath.Join(path.AsSpan(0, DocDepth(path[0])));
            await using var command = ReadCommand(connection, "SELECT value FROM tree_docs WHERE doc_key = @k", ("@k", key));
            var json = (string?)await command.ExecuteScalarAsync(ct);
            return json is null ? null : JsonTree.Get(JsonTree.Parse(json), path.AsSpan(DocDepth(path[0])));
        }
        DbCommand rows;
        if (path.Length == 0)
        {
            rows = ReadCommand(connection, "SELECT doc_key, value FROM tree_docs");
        }
        else
        {
            var prefix = path[0];
            // '/' + 1 is '0': every key "prefix/..." sorts in [prefix/, prefix0).
            rows = ReadCommand(connection,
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
        await using var scope = await BeginWriteAsync(puts.Select(p => p.Path).ToList(), null, ct);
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
            await using var command = scope.Command("SELECT value FROM tree_docs WHERE doc_key = @k" + ForUpdate, ("@k", key));
            var json = (string?)await command.ExecuteScalarAsync(ct);
            var value = json is null ? null : JsonTree.Parse(json);
            docs[key] = value;
            return value;
        }

        foreach (var put in puts)
        {
            var path = put.Path;
            if (path.Length > 0 && path.Length >= DocDepth(path[0]))
            {
                var depth = DocDepth(path[0]);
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
            await NotifyAsync(scope, notify, ct);
        await scope.Transaction.CommitAsync(ct);
    }

    /// <summary>A player record's "Name" and "Picture" are the name and avatar the leaderboard shows.</summary>
    private static async Task SyncProfileAsync(WriteScope scope, string account, JsonNode? record, CancellationToken ct)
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
        if (path.Length > 0 && path.Length >= DocDepth(path[0]))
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

    // ---- accounts ----

    public async Task CreateAccountAsync(string id, string refreshHash, long created, string name, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync([], null, ct);
        await using var command = scope.Command(
            "INSERT INTO accounts (id, refresh_hash, created, name, avatar) VALUES (@id, @r, @c, @n, '')",
            ("@id", id), ("@r", refreshHash), ("@c", created), ("@n", name));
        await command.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
    }

    public async Task<string?> FindAccountByRefreshAsync(string refreshHash, CancellationToken ct)
    {
        await using var connection = await OpenReadAsync(ct);
        await using var command = ReadCommand(connection, "SELECT id FROM accounts WHERE refresh_hash = @r", ("@r", refreshHash));
        return (string?)await command.ExecuteScalarAsync(ct);
    }

    public async Task<bool> SetProfileAsync(string id, string? name, string? avatar, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync([], null, ct);
        await using var command = scope.Command(
            "UPDATE accounts SET name = COALESCE(@n, name), avatar = COALESCE(@a, avatar) WHERE id = @id",
            ("@n", name), ("@a", avatar), ("@id", id));
        var changed = await command.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
        return changed > 0;
    }

    public async Task<List<AccountRow>> ListAccountsAsync(int limit, int offset, CancellationToken ct)
    {
        await using var connection = await OpenReadAsync(ct);
        await using var command = ReadCommand(connection,
            "SELECT id, name, avatar, created FROM accounts ORDER BY created, id LIMIT @l OFFSET @o", ("@l", limit), ("@o", offset));
        var result = new List<AccountRow>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            result.Add(new AccountRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return result;
    }

    public async Task<List<AccountRow>> ProfilesAsync(IReadOnlyList<string> ids, CancellationToken ct)
    {
        if (ids.Count == 0)
            return [];
        await using var connection = await OpenReadAsync(ct);
        var names = ids.Select((_, i) => "@i" + i).ToArray();
        await using var command = ReadCommand(connection,
            $"SELECT id, name, avatar, created FROM accounts WHERE id IN ({string.Join(", ", names)})",
            ids.Select((id, i) => (names[i], (object?)id)).ToArray());
        var found = new Dictionary<string, AccountRow>(StringComparer.Ordinal);
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            found[reader.GetString(0)] = new AccountRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3));
        return ids.Where(found.ContainsKey).Distinct().Select(id => found[id]).ToList();
    }

    // ---- secrets ----

    public async Task<string> GetOrCreateSecretAsync(string name, Func<string> create, CancellationToken ct)
    {
        await using (var scope = await BeginWriteAsync([], "secret:" + name, ct))
        {
            await using var insert = scope.Command(
                "INSERT INTO secrets (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", create()));
            await insert.ExecuteNonQueryAsync(ct);
            await scope.Transaction.CommitAsync(ct);
        }
        return (await GetSecretAsync(name, ct))!;
    }

    public async Task<string?> GetSecretAsync(string name, CancellationToken ct)
    {
        await using var connection = await OpenReadAsync(ct);
        await using var command = ReadCommand(connection, "SELECT value FROM secrets WHERE name = @n", ("@n", name));
        return (string?)await command.ExecuteScalarAsync(ct);
    }

    public async Task DeleteSecretAsync(string name, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync([], "secret:" + name, ct);
        await using var delete = scope.Command("DELETE FROM secrets WHERE name = @n", ("@n", name));
        await delete.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
    }

    public async Task SetSecretAsync(string name, string value, string? notify, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync([], "secret:" + name, ct);
        await using var upsert = scope.Command(
            "INSERT INTO secrets (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("@n", name), ("@v", value));
        await upsert.ExecuteNonQueryAsync(ct);
        if (notify is not null)
            await NotifyAsync(scope, notify, ct);
        await scope.Transaction.CommitAsync(ct);
    }

    // ---- leaderboards ----

    /// <summary>The account's sign-up time beside its stored score of a board, in one read.</summary>
    protected const string ScoreSelect = """
        SELECT a.created, s.best, s.last, s.matches, s.updated FROM accounts a
        LEFT JOIN scores s ON s.board = @b AND s.account = a.id WHERE a.id = @a
        """;

    /// <summary>Reads a <see cref="ScoreSelect"/> row: the stored score (or none) and the sign-up time (now for an unknown account).</summary>
    protected static async Task<(StoredScore? Current, long Created)> ReadScoreAsync(DbDataReader reader, long now, CancellationToken ct)
    {
        if (!await reader.ReadAsync(ct))
            return (null, now);
        var current = await reader.IsDBNullAsync(1, ct)
            ? null
            : new StoredScore(reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4));
        return (current, reader.GetInt64(0));
    }

    /// <summary>
    /// Reads the stored score of the account and its sign-up time, lets <paramref name="decide"/> answer the row to
    /// keep (or an error text), stores it and answers it with the rank of its best score.
    /// </summary>
    public virtual async Task<(StoredScore? Row, long Rank, string? Error)> SubmitScoreAsync(
        string board, string account, long now, Func<StoredScore?, long, (StoredScore? Keep, string? Error)> decide, CancellationToken ct)
    {
        StoredScore? keep;
        // The account's lock (PostgreSQL) or the writer (SQLite) orders its submissions; the rank is read after.
        await using (var scope = await BeginWriteAsync([], "score:" + board + "/" + account, ct))
        {
            StoredScore? current;
            long created;
            await using (var select = scope.Command(ScoreSelect, ("@b", board), ("@a", account)))
            await using (var reader = await select.ExecuteReaderAsync(ct))
                (current, created) = await ReadScoreAsync(reader, now, ct);
            (keep, var error) = decide(current, created);
            if (keep is null)
                return (current, 0, error);
            await using (var upsert = scope.Command(
                """
                INSERT INTO scores (board, account, best, last, matches, updated) VALUES (@b, @a, @best, @last, @m, @u)
                ON CONFLICT (board, account) DO UPDATE SET best = excluded.best, last = excluded.last,
                    matches = excluded.matches, updated = excluded.updated
                """,
                ("@b", board), ("@a", account), ("@best", keep.Best), ("@last", keep.Last), ("@m", keep.Matches), ("@u", keep.Updated)))
            {
                await upsert.ExecuteNonQueryAsync(ct);
            }
            await scope.Transaction.CommitAsync(ct);
        }
        return (keep, await RankOfAsync(board, keep.Best, ct), null);
    }

    public async Task<List<ScoreRow>> TopScoresAsync(string board, int limit, CancellationToken ct)
    {
        await using var connection = await OpenReadAsync(ct);
        await using var command = ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account WHERE s.board = @b ORDER BY s.best DESC, s.account LIMIT @l
            """, ("@b", board), ("@l", limit));
        return await ReadScoresAsync(command, ct);
    }

    /// <summary>The account's row and up to <paramref name="count"/> rows on each side, best first.</summary>
    public async Task<(ScoreRow? Me, List<ScoreRow> Above, List<ScoreRow> Below)> NeighbourScoresAsync(
        string board, string account, int count, CancellationToken ct)
    {
        await using var connection = await OpenReadAsync(ct);
        await using var mine = ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account WHERE s.board = @b AND s.account = @a
            """, ("@b", board), ("@a", account));
        var me = (await ReadScoresAsync(mine, ct)).FirstOrDefault();
        if (me is null)
            return (null, [], []);
        await using var above = ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account
            WHERE s.board = @b AND (s.best > @s OR (s.best = @s AND s.account < @a)) ORDER BY s.best, s.account DESC LIMIT @l
            """, ("@b", board), ("@s", me.Best), ("@a", account), ("@l", count));
        var aboveRows = await ReadScoresAsync(above, ct);
        aboveRows.Reverse();
        await using var below = ReadCommand(connection,
            """
            SELECT s.account, s.best, COALESCE(a.name, ''), COALESCE(a.avatar, '') FROM scores s
            LEFT JOIN accounts a ON a.id = s.account
            WHERE s.board = @b AND (s.best < @s OR (s.best = @s AND s.account > @a)) ORDER BY s.best DESC, s.account LIMIT @l
            """, ("@b", board), ("@s", me.Best), ("@a", account), ("@l", count));
        return (me, aboveRows, await ReadScoresAsync(below, ct));
    }

    /// <summary>1 + the number of accounts with a better score: equal scores share a rank.</summary>
    public async Task<long> RankOfAsync(string board, long score, CancellationToken ct)
    {
        await using var connection = await OpenReadAsync(ct);
        await using var command = ReadCommand(connection,
            "SELECT COUNT(*) FROM scores WHERE board = @b AND best > @s", ("@b", board), ("@s", score));
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct)) + 1;
    }

    private static async Task<List<ScoreRow>> ReadScoresAsync(DbCommand command, CancellationToken ct)
    {
        var rows = new List<ScoreRow>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        return rows;
    }
}

public static class AccountLimits
{
    public const int NameLength = 40;
    public const int AvatarLength = 64;

    /// <summary>
    /// Names and avatars are shown to other players and land in operators' terminals: no control characters
    /// (line breaks, NUL, escape sequences).
    /// </summary>
    public static bool IsClean(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
                return false;
        }
        return true;
    }

    /// <summary>The text without its control characters, clipped to <paramref name="length"/>.</summary>
    public static string Cleaned(string text, int length)
    {
        var kept = IsClean(text) ? text : string.Concat(text.Where(c => !char.IsControl(c)));
        return kept.Length <= length ? kept : kept[..length];
    }
}

public sealed class DocumentTooLargeException() : Exception("the record would grow past its size limit");

/// <summary>A conditional write found another value than the one its ETag named.</summary>
public sealed class ConditionFailedException(JsonNode? current) : Exception("the value changed")
{
    public JsonNode? Current { get; } = current;
}
