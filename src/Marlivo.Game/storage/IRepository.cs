namespace Marlivo.Infrastructure.Repository;

/// <summary>Marker of every repository.</summary>
public interface IRepository
{
}

/// <summary>The operations every repository offers, over SQLite or over the key/value store.</summary>
public interface IRepository<TEntity, TPrimaryKey> where TEntity : class, IEntity<TPrimaryKey>
{
    IEnumerable<TEntity> GetAll();
    TEntity? Get(TPrimaryKey id);
    TEntity? Get(Func<TEntity, bool> predicate);
    TEntity Insert(TEntity entity);
    TEntity Update(TEntity entity);
    void Delete(TPrimaryKey id);
    void DeleteAll();
}
