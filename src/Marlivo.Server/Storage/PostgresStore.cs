using System.Data.Common;
using Npgsql;

namespace Marlivo.Server.Storage;

/// <summary>
/// The shared store for several instances. Writers serialise on advisory locks: the whole tree, a top-level node,
/// or one document, shared where a write sits below and exclusive where it replaces; committed changes reach the
/// other instances through NOTIFY on <see cref="Channel"/>.
/// </summary>
public sealed class PostgresStore(string connectionString) : Store
{
    public const string Channel = "marlivo_changes";

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(Tuned(connectionString));

    /// <summary>
    /// The pool's connections keep their prepared statements and skip the reset on return: every request runs the
    /// same few statements, and parsing, planning and resetting them each time cost the database more than running
    /// them. Nothing here leaves session state behind (locks are per transaction, LISTEN has its own connection).
    /// A connection string that sets either keyword keeps its own value.
    /// </summary>
    internal static string Tuned(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!HasKey(connectionString, "Max Auto Prepare", "MaxAutoPrepare"))
            builder.MaxAutoPrepare = 32;
        if (!HasKey(connectionString, "No Reset On Close", "NoResetOnClose"))
            builder.NoResetOnClose = true;
        return builder.ConnectionString;
    }

    private static bool HasKey(string connectionString, params string[] names)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        return names.Any(given.ContainsKey);
    }

    public string ConnectionString { get; } = connectionString;

    internal NpgsqlDataSource DataSource => _dataSource;

    public override bool SharedByInstances => true;

    public override string EngineName => "postgres";

    internal override string ForUpdate => " FOR UPDATE";

    public override async Task InitialiseAsync(CancellationToken ct)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(ct);
        // Two instances starting together must not race on CREATE TABLE.
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_lock(@id)", connection))
        {
            lockCommand.Parameters.AddWithValue("id", LockId("schema"));
            await lockCommand.ExecuteNonQueryAsync(ct);
        }
        try
        {
            await using var command = new NpgsqlCommand(Schema("TEXT COLLATE \"C\""), connection);
            await command.ExecuteNonQueryAsync(ct);
        }
        finally
        {
            await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock(@id)", connection);
            unlock.Parameters.AddWithValue("id", LockId("schema"));
            await unlock.ExecuteNonQueryAsync(ct);
        }
    }

    internal override async Task<DbConnection> OpenReadAsync(CancellationToken ct) => await _dataSource.OpenConnectionAsync(ct);

    internal override async Task<WriteScope> BeginWriteAsync(IReadOnlyList<string[]> treePaths, string? lockName, CancellationToken ct)
    {
        var connection = await _dataSource.OpenConnectionAsync(ct);
        try
        {
            var transaction = await connection.BeginTransactionAsync(ct);
            var scope = new WriteScope(connection, transaction, connection.Dispose);
            foreach (var (name, exclusive) in Locks(treePaths, lockName))
            {
                var sql = exclusive ? "SELECT pg_advisory_xact_lock(@id)" : "SELECT pg_advisory_xact_lock_shared(@id)";
                await using var command = scope.Command(sql, ("@id", LockId(name)));
                await command.ExecuteNonQueryAsync(ct);
            }
            return scope;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Locks in one global order (tree, nodes, documents, each sorted) so two writers never deadlock.</summary>
    private static IEnumerable<(string Name, bool Exclusive)> Locks(IReadOnlyList<string[]> paths, string? lockName)
    {
        if (lockName is not null)
            yield return (lockName, true);
        if (paths.Count == 0)
            yield break;
        var tree = paths.Any(p => p.Length == 0);
        yield return ("tree", tree);
        if (tree)
            yield break;
        var roots = new SortedDictionary<string, bool>(StringComparer.Ordinal);
        var docs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var depth = DocDepth(path[0]);
            var exclusive = path.Length < depth;
            roots[path[0]] = exclusive || roots.GetValueOrDefault(path[0]);
            if (!exclusive)
                docs.Add(TreePath.Join(path.AsSpan(0, depth)));
        }
        foreach (var (root, exclusive) in roots)
            yield return ("node:" + root, exclusive);
        foreach (var doc in docs)
        {
            if (!roots[doc.Split('/')[0]])
                yield return ("doc:" + doc, true);
        }
    }

    internal override async Task NotifyAsync(WriteScope scope, string payload, CancellationToken ct)
    {
        await using var command = scope.Command("SELECT pg_notify(@c, @p)", ("@c", Channel), ("@p", payload));
        await command.ExecuteNonQueryAsync(ct);
    }

    public override async ValueTask DisposeAsync() => await _dataSource.DisposeAsync();
}
