/*
 * Reads and writes named strings in the secrets table, one row per name. Reads open their own
 * connection through the Store, while writes run in a write scope that names no tree paths and
 * uses "secret:" plus the name as its lock name. A write must commit before its scope is disposed,
 * or the transaction rolls back.
 */
namespace Marlivo.Server.Storage;

/// <summary>Named secrets (the operator key's hash; on PostgreSQL the token signing key) in the database.</summary>
public interface ISecretStore
{
    /// <summary>Whether every instance sees these secrets (several instances share the database).</summary>
    bool SharedByInstances { get; }

    Task<string> GetOrCreateSecretAsync(string name, Func<string> create, CancellationToken ct);

    Task<string?> GetSecretAsync(string name, CancellationToken ct);

    Task DeleteSecretAsync(string name, CancellationToken ct);

    Task SetSecretAsync(string name, string value, string? notify, CancellationToken ct);
}

/// <summary>The secrets table; a write may tell the other instances (a rotated operator key).</summary>
public sealed class SecretStore(Store store) : ISecretStore
{
    public bool SharedByInstances => store.SharedByInstances;

    public async Task<string> GetOrCreateSecretAsync(string name, Func<string> create, CancellationToken ct)
    {
        await using (var scope = await store.BeginWriteAsync([], "secret:" + name, ct))
        {
            // The create callback runs on every call, even when the row exists. The conflict
            // clause keeps the first value: if the row holds "A" and create returns "B", "A"
            // stays.
            await using var insert = scope.Command(
                "INSERT INTO secrets (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", create()));
            await insert.ExecuteNonQueryAsync(ct);
            await scope.Transaction.CommitAsync(ct);
        }
        // Reads back after the commit, because this separate connection sees only committed rows,
        // and so returns the stored value rather than the one just created.
        return (await GetSecretAsync(name, ct))!;
    }

    public async Task<string?> GetSecretAsync(string name, CancellationToken ct)
    {
        await using var connection = await store.OpenReadAsync(ct);
        await using var command = Store.ReadCommand(connection, "SELECT value FROM secrets WHERE name = @n", ("@n", name));
        // A missing row gives null; the column is NOT NULL, so the cast never meets DBNull.
        return (string?)await command.ExecuteScalarAsync(ct);
    }

    public async Task DeleteSecretAsync(string name, CancellationToken ct)
    {
        await using var scope = await store.BeginWriteAsync([], "secret:" + name, ct);
        await using var delete = scope.Command("DELETE FROM secrets WHERE name = @n", ("@n", name));
        await delete.ExecuteNonQueryAsync(ct);
        await scope.Transaction.CommitAsync(ct);
    }

    public async Task SetSecretAsync(string name, string value, string? notify, CancellationToken ct)
    {
        await using var scope = await store.BeginWriteAsync([], "secret:" + name, ct);
        await using var upsert = scope.Command(
            "INSERT INTO secrets (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("@n", name), ("@v", value));
        await upsert.ExecuteNonQueryAsync(ct);
        // Must come before the commit, since the notification belongs to the same transaction;
        // null sends none.
        if (notify is not null)
            await store.NotifyAsync(scope, notify, ct);
        await scope.Transaction.CommitAsync(ct);
    }
}
