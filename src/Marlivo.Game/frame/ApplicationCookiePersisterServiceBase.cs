/// <summary>
/// A typed view of the settings store: integers and texts as themselves, any other value as a float.
/// Nothing derives from it yet; the cookie facade is what the screens use.
/// </summary>
public abstract class ApplicationCookiePersisterServiceBase<TKey, TOut>
    where TKey : notnull
{
    private readonly ISettingsStore _store;

    /// <param name="store">The runtime's settings store.</param>
    protected ApplicationCookiePersisterServiceBase(ISettingsStore store)
    {
        _store = store;
    }

    public virtual TOut Get(TKey key)
    {
        var name = key.ToString()!;
        object value = typeof(TOut) == typeof(int) ? _store.GetInt(name, 0)
            : typeof(TOut) == typeof(string) ? _store.GetString(name, "")
            : _store.GetFloat(name, 0f);
        return (TOut)Convert.ChangeType(value, typeof(TOut), CultureInfo.InvariantCulture);
    }

    public virtual void Set(TKey key, TOut value)
    {
        var name = key.ToString()!;
        switch (value)
        {
            case string text: _store.SetString(name, text); break;
            case int: _store.SetInt(name, int.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture)); break;
            default: _store.SetFloat(name, float.Parse(Convert.ToString(value, CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture)); break;
        }
    }

    public virtual void RemoveAll() => _store.DeleteAll();

    public virtual void Remove(string key) => _store.DeleteKey(key);
}
