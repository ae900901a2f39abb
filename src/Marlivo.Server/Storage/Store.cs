using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Marlivo.Server.Storage;

/// <summary>
/// The database under everything the server keeps, on SQLite or PostgreSQL: its schema, read connections, write
/// transactions (with the locks they need) and notifications to the other instances. What is kept is split by
/// concern, each behind its interface: <see cref="ITreeStore"/> (the tree, kept as documents: one per top-level
/// node, and one per child of the per-player nodes "users/&lt;id&gt;" and "QuestionReports/&lt;id&gt;", so a player's
/// write never rewrites another player's record), <see cref="IAccountStore"/>, <see cref="ISecretStore"/> and
/// <see cref="IScoreStore"/>. Every SQL value is a parameter.
/// </summary>
public abstract class Store : IAsyncDisposable
{
    /// <summary>Top-level nodes whose children are separate documents.</summary>
    public static readonly HashSet<string> CollectionRoots = new(StringComparer.Ordinal) { "users", "QuestionReports" };

    /// <summary>
    /// How many leading path segments form a document key: 2 for "users", giving keys like
    /// "users/u1", and 1 for a root outside CollectionRoots. Stored keys depend on this, so adding
    /// a root to the set changes where its existing data is looked for.
    /// </summary>
    public static int DocDepth(string root) => CollectionRoots.Contains(root) ? 2 : 1;

    public abstract string EngineName { get; }

    /// <summary>Several instances may share this store (their data folders are their own).</summary>
    public abstract bool SharedByInstances { get; }

    /// <summary>
    /// Runs at each start, so it has to cope with tables that already exist.
    /// </summary>
    public abstract Task InitialiseAsync(CancellationToken ct);

    /// <summary>A connection for reads; the caller disposes it.</summary>
    internal abstract Task<DbConnection> OpenReadAsync(CancellationToken ct);

    /// <summary>A transaction that may write the given tree paths (or, with none, the other tables).</summary>
    internal abstract Task<WriteScope> BeginWriteAsync(IReadOnlyList<string[]> treePaths, string? lockName, CancellationToken ct);

    /// <summary>Tells the other instances about a committed change, inside the transaction.</summary>
    internal virtual Task NotifyAsync(WriteScope scope, string payload, CancellationToken ct) => Task.CompletedTask;

    internal virtual string ForUpdate => "";

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// One write transaction. <paramref name="commands"/>, when given, hands out a kept command per SQL text, so the
    /// engine does not compile the same statement again for every write.
    /// </summary>
    internal sealed class WriteScope(DbConnection connection, DbTransaction transaction, Action release,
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

    internal static void Add(DbCommand command, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
    }

    internal static DbCommand ReadCommand(DbConnection connection, string sql, params (string, object?)[] parameters)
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
        CREATE TABLE IF NOT EXISTS daily_counts (day TEXT NOT NULL, name TEXT NOT NULL, count BIGINT NOT NULL, PRIMARY KEY (day, name));
        CREATE TABLE IF NOT EXISTS score_history (board {keyType} NOT NULL, account {keyType} NOT NULL, at BIGINT NOT NULL, score BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS score_history_account ON score_history (account, at DESC);
        """;

    /// <summary>A stable 64-bit number for a lock name (PostgreSQL advisory locks).</summary>
    protected static long LockId(string name) =>
        BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(name)), 0);
}
