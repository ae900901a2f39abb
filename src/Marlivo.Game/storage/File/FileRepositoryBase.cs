namespace Marlivo.Infrastructure.File;

/// <summary>
/// The records of one entity class as one JSON array in the settings store, under the class's simple name.
/// Keeps no state: every operation reads the stored value afresh. Records are appended; an updated record moves to the end.
/// </summary>
public class FileRepositoryBase<TEntity, TPrimaryKey> : IDisposable, IRepository<TEntity, TPrimaryKey>, IRepository
    where TEntity : class, IEntity<TPrimaryKey>
{
    private static readonly JsonSerializerOptions Json = new();
    private readonly ISettingsStore _store;

    /// <param name="store">The runtime's settings store, which holds the records.</param>
    public FileRepositoryBase(ISettingsStore store)
    {
        _store = store;
    }

    /// <summary>
    /// Writes and reads back one record with this class's own serializer options, so that the first real read (the
    /// start's sign-in, on the frame thread) finds the serializer's contracts for the entity already built.
    /// </summary>
    public static void WarmUp(TEntity sample) =>
        JsonSerializer.Deserialize<List<TEntity?>>(JsonSerializer.Serialize(new List<TEntity?> { sample }, Json), Json);

    /// <summary>The settings key of the JSON document.</summary>
    public string Key => typeof(TEntity).Name;

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual IEnumerable<TEntity> GetAll()
    {
        var text = GetOrCreateJsonFile();
        if (text.StartsWith("[]", StringComparison.Ordinal) || text.StartsWith("{}", StringComparison.Ordinal)) return new List<TEntity>();
        try
        {
            var entities = JsonSerializer.Deserialize<List<TEntity?>>(text, Json) ?? throw new JsonException("the stored value is null");
            if (entities.Contains(null)) throw new JsonException("the array holds a null element");
            return entities!;
        }
        catch (JsonException ex)
        {
            // Left exactly as it is: every writing operation reads first, so nothing overwrites it either.
            Log.Error($"The stored '{Key}' records are not a JSON array of {typeof(TEntity).Name} records ({ex.Message}); the value was left untouched");
            throw;
        }
    }

    public virtual TEntity? Get(TPrimaryKey id) => GetAll().FirstOrDefault(e => EqualityComparer<TPrimaryKey>.Default.Equals(e.Id, id));

    public virtual TEntity? Get(Func<TEntity, bool> predicate) => GetAll().FirstOrDefault(predicate);

    public virtual TEntity Insert(TEntity entity)
    {
        var entities = GetAll().ToList();
        entity.GenerateId();
        entities.Add(entity);
        UpdateFile(entities);
        return entity;
    }

    /// <summary>
    /// Replaces the stored record with the same id, which moves to the end of the list. One read and one write: a crash
    /// can never leave the list without the record. An id that is not stored is an error and changes nothing.
    /// </summary>
    public virtual TEntity Update(TEntity entity)
    {
        var entities = GetAll().ToList();
        entities.RemoveAt(IndexOf(entities, entity.Id));
        entities.Add(entity);
        UpdateFile(entities);
        return entity;
    }

    /// <summary>Removes the record with that id; an id that is not stored is an error and changes nothing.</summary>
    public virtual void Delete(TPrimaryKey id)
    {
        var entities = GetAll().ToList();
        entities.RemoveAt(IndexOf(entities, id));
        UpdateFile(entities);
    }

    private static int IndexOf(List<TEntity> entities, TPrimaryKey id)
    {
        var index = entities.FindIndex(e => EqualityComparer<TPrimaryKey>.Default.Equals(e.Id, id));
        return index >= 0 ? index : throw new InvalidOperationException($"No stored {typeof(TEntity).Name} has the id '{id}'");
    }

    public virtual void DeleteAll() => UpdateFile(new List<TEntity>());

    /// <summary>The stored text, or "[]" when nothing is stored. Stores nothing.</summary>
    public string GetOrCreateJsonFile() => _store.HasKey(Key) ? _store.GetString(Key, "[]") : "[]";

    /// <summary>Writes the JSON array of the records, replacing the stored value.</summary>
    public void UpdateFile(IEnumerable<TEntity> entities) => _store.SetString(Key, JsonSerializer.Serialize(entities.ToList(), Json));
}
