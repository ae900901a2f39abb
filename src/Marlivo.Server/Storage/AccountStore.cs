/*
 * Reads and writes the accounts table through the shared Store, and holds the text rules for names
 * and avatars. Writes open a scope from BeginWriteAsync and count only once its transaction
 * commits; reads take a connection from OpenReadAsync and need no transaction. The store keeps no
 * state between calls and saves names and avatars as given: the checks in AccountLimits are
 * separate pure functions that it does not call itself.
 */
namespace Marlivo.Server.Storage;

public sealed record AccountRow(string Id, string Name, string Avatar, long Created);

/// <summary>Device accounts: their refresh-token hashes, names and avatars.</summary>
public interface IAccountStore
{
    Task CreateAccountAsync(string id, string refreshHash, long created, string name, CancellationToken ct);

    Task<string?> FindAccountByRefreshAsync(string refreshHash, CancellationToken ct);

    /// <summary>
    /// A null name or avatar leaves that column as it is, while an empty string overwrites it.
    /// False means no account has this id.
    /// </summary>
    Task<bool> SetProfileAsync(string id, string? name, string? avatar, CancellationToken ct);

    Task<List<AccountRow>> ListAccountsAsync(int limit, int offset, CancellationToken ct);

    /// <summary>
    /// Rows come back in the order of the ids, each account once; ids without an account are left
    /// out.
    /// </summary>
    Task<List<AccountRow>> ProfilesAsync(IReadOnlyList<string> ids, CancellationToken ct);
}

/// <summary>The accounts table: an account is its id, the hash of its refresh token, its sign-up time, name and avatar.</summary>
public sealed class AccountStore(Store store) : IAccountStore
{
    public async Task CreateAccountAsync(string id, string refreshHash, long created, string name, CancellationToken ct)
    {
        // No tree paths and no lock name, so on PostgreSQL this takes no advisory lock: a single
        // INSERT needs no ordering against other writers.
        await using var scope = await store.BeginWriteAsync([], null, ct);
        await using var command = scope.Command(
            "INSERT INTO accounts (id, refresh_hash, created, name, avatar) VALUES (@id, @r, @c, @n, '')",
            ("@id", id), ("@r", refreshHash), ("@c", created), ("@n", name));
        await command.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
    }

    public async Task<string?> FindAccountByRefreshAsync(string refreshHash, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var command = Store.ReadCommand(connection, "SELECT id FROM accounts WHERE refresh_hash = @r", ("@r", refreshHash));
        // Without a matching row the scalar is null, which is the answer for an unknown token
        // hash.
        return (string?)await command.ExecuteScalarAsync(ct);
    }

    public async Task<bool> SetProfileAsync(string id, string? name, string? avatar, CancellationToken ct)
    {
        await using var scope = await store.BeginWriteAsync([], null, ct);
        await using var command = scope.Command(
            "UPDATE accounts SET name = COALESCE(@n, name), avatar = COALESCE(@a, avatar) WHERE id = @id",
            ("@n", name), ("@a", avatar), ("@id", id));
        // Counts rows matched by id, not values that differ: with both arguments null an existing
        // account still gives 1, so true.
        var changed = await command.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
        return changed > 0;
    }

    public async Task<List<AccountRow>> ListAccountsAsync(int limit, int offset, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        // The id breaks ties between accounts created at the same time, so that pages cut by LIMIT
        // and OFFSET keep one order.
        await using var command = Store.ReadCommand(connection,
            "SELECT id, name, avatar, created FROM accounts ORDER BY created, id LIMIT @l OFFSET @o", ("@l", limit), ("@o", offset));
        var result = new List<AccountRow>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            result.Add(new AccountRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return result;
    }

    public async Task<List<AccountRow>> ProfilesAsync(IReadOnlyList<string> ids, CancellationToken ct)
    {
        // An empty list would build "IN ()", which PostgreSQL rejects as a syntax error.
        if (ids.Count == 0)
            return [];
        await using var connection = await store.OpenReadAsync(ct);
        var names = ids.Select((_, i) => "@i" + i).ToArray();
        await using var command = Store.ReadCommand(connection,
            $"SELECT id, name, avatar, created FROM accounts WHERE id IN ({string.Join(", ", names)})",
            ids.Select((id, i) => (names[i], (object?)id)).ToArray());
        var found = new Dictionary<string, AccountRow>(StringComparer.Ordinal);
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            found[reader.GetString(0)] = new AccountRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3));
        // SQL returns the rows in no set order, so the order is taken from ids: [b, x, a, b] with
        // x unknown gives b, a.
        return ids.Where(found.ContainsKey).Distinct().Select(id => found[id]).ToList();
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
        // Stripping comes before clipping, so removed characters use up none of the length:
        // "ab\ncd" at length 4 gives "abcd", not "abc".
        var kept = IsClean(text) ? text : string.Concat(text.Where(c => !char.IsControl(c)));
        return kept.Length <= length ? kept : kept[..length];
    }
}
