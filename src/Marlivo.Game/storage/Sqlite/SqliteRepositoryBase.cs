namespace Marlivo.Infrastructure.Sqlite;

/// <summary>
/// The runtime's open connections to its database (one per file and key), shared by every repository of that runtime:
/// a connection of its own per repository would drop its page cache whenever another one writes, and decrypt every
/// page again on its next read. Closed with the runtime.
/// </summary>
internal sealed class SqliteConnections : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<(SqliteConnection Connection, string Path, string Key)> _opened = new();
    // Every repository a service makes asks for its connection: the key file is read once a run, not each time.
    private readonly Dictionary<string, string> _fileKeys = new(StringComparer.Ordinal);

    public SqliteConnections(Runtime runtime) => _runtime = runtime;

    public static SqliteConnections For(Runtime runtime) => runtime.Services.Get<SqliteConnections>();

    public static bool IsUsable(SqliteConnection? connection) => connection is { State: System.Data.ConnectionState.Open };

    /// <summary>The open connection to the runtime's database, opened (and with <paramref name="forceCreate"/> provisioned) when there is none.</summary>
    public SqliteConnection Open(bool forceCreate)
    {
        var settings = GameConfigurationLoader.Load<SqliteSettings>(_runtime) ?? throw new InvalidOperationException("Configuration asset 'SqliteSettings' not found");
        var path = Path.Combine(_runtime.DataDirectory, settings.DataBaseName);
        var password = DatabaseKey.Given(_runtime) ?? FileKey(path, settings.DataBaseName);
        lock (_opened)
        {
            foreach (var closed in _opened.Where(c => !IsUsable(c.Connection)).ToList())
            {
                closed.Connection.Dispose();
                _opened.Remove(closed);
            }
            foreach (var (open, openPath, openKey) in _opened)
                if (openPath == path && openKey == password) return open;
        }
        var service = new SqliteContextService(_runtime);
        var connection = forceCreate
            ? service.CreateDatabaseAndGetConnection(settings.DataBaseName, password)
            : service.CreateConnection(settings.DataBaseName, password);
        lock (_opened) _opened.Add((connection, path, password));
        return connection;
    }

    private string FileKey(string path, string databaseName)
    {
        lock (_fileKeys)
        {
            if (!_fileKeys.TryGetValue(path, out var key))
                _fileKeys[path] = key = DatabaseKey.FromKeyFile(_runtime.DataDirectory, databaseName);
            return key;
        }
    }

    /// <summary>Closes every connection; each repository opens again on its next use.</summary>
    public void CloseAll()
    {
        lock (_opened)
        {
            foreach (var (connection, _, _) in _opened) connection.Dispose();
            _opened.Clear();
        }
    }

    public void Dispose() => CloseAll();
}

/// <summary>The connection of the start-up table check.</summary>
public class SqliteRepositoryBase : IDisposable
{
    private readonly Runtime _runtime;

    public SqliteRepositoryBase(Runtime runtime)
    {
        _runtime = runtime;
        CreateDatabaseOrGetConnection(false);
    }

    /// <summary>The runtime's shared connection, as this repository last took it.</summary>
    public SqliteConnection? Context { get; private set; }

    public virtual void Dispose()
    {
        Context?.Close();
        GC.SuppressFinalize(this);
    }

    public virtual void CreateDatabaseOrGetConnection(bool forceCreate)
    {
        if (SqliteConnections.IsUsable(Context)) return;
        Context = SqliteConnections.For(_runtime).Open(forceCreate);
    }

    protected SqliteConnection Connection => Context ?? throw new InvalidOperationException("The database connection is not open");
}

/// <summary>The table of one entity class, over the runtime's shared connection to its database.</summary>
public class SqliteRepositoryBase<TEntity, TPrimaryKey> : IDisposable, IRepository<TEntity, TPrimaryKey>, IRepository
    where TEntity : class, IEntity<TPrimaryKey>, new()
    where TPrimaryKey : notnull
{
    private readonly Runtime _runtime;

    public SqliteRepositoryBase(Runtime runtime)
    {
        _runtime = runtime;
        CreateDatabaseOrGetConnection(false);
    }

    /// <summary>The runtime's shared connection, as this repository last took it.</summary>
    public SqliteConnection? Context { get; private set; }

    protected SqliteConnection Connection
    {
        get
        {
            // A connection closed by Dispose or by closing them all is opened again rather than failing later.
            if (!SqliteConnections.IsUsable(Context)) CreateDatabaseOrGetConnection(false);
            return Context!;
        }
    }

    public virtual void Dispose()
    {
        Context?.Close();
        GC.SuppressFinalize(this);
    }

    public virtual IEnumerable<TEntity> GetAll() => Connection.SelectAll<TEntity>();

    /// <summary>The rows that satisfy the filter, which becomes an SQL condition (equality tests, membership in a list).</summary>
    public IEnumerable<TEntity> GetAll(Expression<Func<TEntity, bool>> predicate) => Connection.Select(predicate);

    /// <summary>The first row in storage order that satisfies the filter, or null; the filter becomes an SQL condition.</summary>
    public TEntity? First(Expression<Func<TEntity, bool>> predicate) => Connection.First(predicate);

    /// <summary>The row with that key; a missing row is an error.</summary>
    public virtual TEntity Get(TPrimaryKey id) => Connection.Get<TEntity>(id);

    public virtual TEntity? Get(Func<TEntity, bool> predicate) => GetAll().FirstOrDefault(predicate);

    public virtual TEntity Insert(TEntity entity)
    {
        entity.GenerateId();
        Connection.Insert(entity);
        return entity;
    }

    public virtual TEntity Update(TEntity entity)
    {
        Connection.Update(entity);
        return entity;
    }

    public virtual void Delete(TPrimaryKey id) => Connection.Delete<TEntity>(id);

    public virtual void CreateDatabaseOrGetConnection(bool forceCreate)
    {
        if (SqliteConnections.IsUsable(Context)) return;
        Context = SqliteConnections.For(_runtime).Open(forceCreate);
    }

    public virtual void DeleteAll() => Connection.DeleteAll<TEntity>();
}
