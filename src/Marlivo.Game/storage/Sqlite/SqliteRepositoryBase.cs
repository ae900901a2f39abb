using System.Linq.Expressions;
using Marlivo.Infrastructure.Repository;
using Microsoft.Data.Sqlite;

namespace Marlivo.Infrastructure.Sqlite;

/// <summary>Opens a shared connection slot when it is empty, closed, or points at another data folder's database.</summary>
internal static class ConnectionSlot
{
    public static bool IsUsable(SqliteConnection? connection, string? path)
        => connection is { State: System.Data.ConnectionState.Open } && path == CurrentPath();

    public static string? CurrentPath()
        => Runtime.Current is { } rt && GameConfigurationLoader.Load<SqliteSettings>() is { } s ? Path.Combine(rt.DataDirectory, s.DataBaseName) : null;

    public static (SqliteConnection, string) Open(bool forceCreate)
    {
        Forget();
        var settings = GameConfigurationLoader.Load<SqliteSettings>() ?? throw new InvalidOperationException("Configuration asset 'SqliteSettings' not found");
        var path = Path.Combine(Runtime.Current!.DataDirectory, settings.DataBaseName);
        var password = settings.Password;
        // The slots share one open connection to the file: a connection of its own per slot would drop its page cache
        // whenever another one writes, and decrypt every page again on its next read.
        lock (Opened)
            foreach (var (open, openPath, openKey) in Opened)
                if (open.State == System.Data.ConnectionState.Open && openPath == path && openKey == password) return (open, path);
        var service = new SqliteContextService();
        var connection = forceCreate
            ? service.CreateDatabaseAndGetConnection(settings.DataBaseName, password)
            : service.CreateConnection(settings.DataBaseName, password);
        lock (Opened) Opened.Add((connection, path, password));
        return (connection, path);
    }

    private static readonly List<(SqliteConnection Connection, string Path, string Key)> Opened = new();

    /// <summary>Closes every shared connection; each slot opens again on its next use.</summary>
    public static void CloseAll()
    {
        lock (Opened)
        {
            foreach (var (connection, _, _) in Opened) connection.Dispose();
            Opened.Clear();
        }
    }

    private static void Forget()
    {
        lock (Opened) Opened.RemoveAll(c => c.Connection.State != System.Data.ConnectionState.Open);
    }
}

/// <summary>The connection of the start-up table check.</summary>
public class SqliteRepositoryBase : IDisposable
{
    private static string? _contextPath;

    public SqliteRepositoryBase()
    {
        if (!ConnectionSlot.IsUsable(Context, _contextPath)) CreateDatabaseOrGetConnection(false);
    }

    public static SqliteConnection? Context { get; private set; }

    public virtual void Dispose()
    {
        Context?.Close();
        GC.SuppressFinalize(this);
    }

    public virtual void CreateDatabaseOrGetConnection(bool forceCreate)
    {
        if (ConnectionSlot.IsUsable(Context, _contextPath)) return;
        Context?.Dispose();
        (Context, _contextPath) = ConnectionSlot.Open(forceCreate);
    }

    protected SqliteConnection Connection => Context ?? throw new InvalidOperationException("The database connection is not open");
}

/// <summary>
/// The table of one entity class. Every closed type keeps one shared connection in its static slot, opened by the first
/// instance; all slots point at the same database file.
/// </summary>
public class SqliteRepositoryBase<TEntity, TPrimaryKey> : IDisposable, IRepository<TEntity, TPrimaryKey>, IRepository
    where TEntity : class, IEntity<TPrimaryKey>, new()
    where TPrimaryKey : notnull
{
    private static string? _contextPath;

    public SqliteRepositoryBase()
    {
        if (!ConnectionSlot.IsUsable(Context, _contextPath)) CreateDatabaseOrGetConnection(false);
    }

    public static SqliteConnection? Context { get; private set; }

    protected SqliteConnection Connection
    {
        get
        {
            // A slot closed by Dispose, or left from another data folder, is opened again rather than failing later.
            if (!ConnectionSlot.IsUsable(Context, _contextPath)) CreateDatabaseOrGetConnection(false);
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
        if (ConnectionSlot.IsUsable(Context, _contextPath)) return;
        Context?.Dispose();
        (Context, _contextPath) = ConnectionSlot.Open(forceCreate);
    }

    public virtual void DeleteAll() => Connection.DeleteAll<TEntity>();
}
