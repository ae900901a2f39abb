/*
 * Runs the storage on a single SQLite file. InitialiseAsync must finish before the first write,
 * because it opens the writer connection and creates the tables. BeginWriteAsync takes the gate
 * and returns a WriteScope whose disposal gives it back, so one write at a time uses the writer
 * and its kept commands.
 */
using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Marlivo.Server.Storage;

/// <summary>
/// The embedded store: one file, one writer connection behind a gate (SQLite has one writer anyway) and pooled
/// readers, in write-ahead-log mode so reads never wait for the writer.
/// </summary>
public sealed class SqliteStore(string file) : Store
{
    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = file,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>
    /// Not reentrant: code that holds a write scope and begins another waits for itself.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly Dictionary<string, KeptCommand> _commands = new(StringComparer.Ordinal);
    private SqliteConnection? _writer;

    /// <summary>A prepared statement of the writer connection that outlives the using block it is handed to.</summary>
    private sealed class KeptCommand(string sql, SqliteConnection connection) : SqliteCommand(sql, connection)
    {
        /// <summary>
        /// While false, a caller's using block leaves the statement alive for the next write.
        /// </summary>
        public bool Closing { get; set; }

        protected override void Dispose(bool disposing)
        {
            if (Closing)
                base.Dispose(disposing);
        }
    }

    // Only called under the write gate.
    private DbCommand Kept(string sql)
    {
        // The same SQL text yields the same command object, so one scope must not use two of them
        // at once. Entries stay until the store is disposed, so values belong in parameters, not
        // in the text.
        if (!_commands.TryGetValue(sql, out var command))
            _commands[sql] = command = new KeptCommand(sql, _writer!);
        return command;
    }

    public override bool SharedByInstances => false;

    public override string EngineName => "sqlite";

    public override async Task InitialiseAsync(CancellationToken ct)
    {
        SQLitePCL.Batteries_V2.Init();
        DataFolder.CreateOwnerOnly(file);
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync(ct);
        await using var command = _writer.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;" + Schema("TEXT");
        await command.ExecuteNonQueryAsync(ct);
    }

    internal override async Task<DbConnection> OpenReadAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    internal override async Task<WriteScope> BeginWriteAsync(IReadOnlyList<string[]> treePaths, string? lockName, CancellationToken ct)
    {
        // Stays outside the try: a cancelled wait never took the gate, so it must not release it.
        // The paths and lock name go unused because the gate already serialises all writes.
        await _writeGate.WaitAsync(ct);
        try
        {
            var transaction = _writer!.BeginTransaction(IsolationLevel.Serializable);
            return new WriteScope(_writer, transaction, () => _writeGate.Release(), Kept);
        }
        catch
        {
            // No scope exists yet to release the gate, and without this every later write would
            // wait forever.
            _writeGate.Release();
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // Lets a running write finish, then keeps the gate so that no new one starts.
        await _writeGate.WaitAsync();
        foreach (var command in _commands.Values)
        {
            command.Closing = true;
            command.Dispose();
        }
        if (_writer is not null)
            await _writer.DisposeAsync();
        // Idle pooled readers would otherwise keep the file open.
        SqliteConnection.ClearAllPools();
    }
}
