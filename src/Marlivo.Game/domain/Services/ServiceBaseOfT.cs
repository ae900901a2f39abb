/*
 * Forwards each call to the repository the subclass passes in, with no check or transaction added
 * here; a subclass changes an operation by overriding it.
 */
namespace Marlivo.Core.Services;

/// <summary>Create, read, update and delete over one SQLite repository.</summary>
public abstract class ServiceBase<T, K> where T : class, IEntity<K>, new() where K : notnull
{
    protected readonly SqliteRepositoryBase<T, K> Repository;

    protected ServiceBase(SqliteRepositoryBase<T, K> repository)
    {
        Repository = repository;
    }

    public virtual List<T> GetAll() => Repository.GetAll().ToList();
    public virtual T GetBy(K id) => Repository.Get(id);
    /// <summary>
    /// The predicate is a compiled delegate, which cannot become SQL, so it runs in memory on
    /// loaded entities.
    /// </summary>
    public virtual T? GetBy(Func<T, bool> predicate) => Repository.Get(predicate);
    public virtual void Delete(K id) => Repository.Delete(id);
    public virtual void DeleteAll() => Repository.DeleteAll();
    public virtual T Update(T entity) => Repository.Update(entity);
    public virtual T Insert(T entity) => Repository.Insert(entity);
}
