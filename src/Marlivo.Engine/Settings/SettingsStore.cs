using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlivo.Engine;

/// <summary>Small persistent store of integer, float and text values by key.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Deletes every key but these, which keep their values, in one change (never a moment with neither).</summary>
    void DeleteAllExcept(IReadOnlyCollection<string> keys);
    /// <summary>Waits until the last change survives a power cut, not only a crash of the game (costs a flush of the folder).</summary>
    void Sync() { }
    /// <summary>
    /// Runs <paramref name="change"/> as one durable write: every key it sets or deletes reaches the file in one replace,
    /// or none does (an exception inside puts every value back). Nests: an inner one is part of the outer one.
    /// </summary>
    void Batch(Action change) => change();
    /// <summary>The stored keys, in no promised order.</summary>
    IReadOnlyCollection<string> Keys { get; }
}

/// <summary>
/// Settings kept as one JSON file, rewritten atomically (temporary file, then rename) on every change.
/// A key holds one kind of value; reading it as another kind gives the default, as a missing key does.
/// </summary>
public sealed class SettingsStore : ISettingsStore
{
    private enum Kind { Int, Float, Text }
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private int _batchDepth;
    private bool _changedInBatch;

    public string FilePath { get; }

    /// <summary>Told before each replace of the file (the runtime hands it on to its <see cref="DurableWrites"/>).</summary>
    public Action<string>? BeforeWrite;

    /// <summary>A save failed (already logged): the file, and whether the disk was full. The runtime that owns the store listens.</summary>
    public event Action<string, bool>? SaveFailed;

    private readonly TimeProvider _time;

    /// <param name="time">Names the copy of a damaged file; the system clock unless given.</param>
    public SettingsStore(string filePath, TimeProvider? time = null)
    {
        FilePath = filePath;
        _time = time ?? TimeProvider.System;
        Load();
    }

    /// <summary>A store that lives in memory only (tools and tests that need no file).</summary>
    public static SettingsStore InMemory() => new(null!);

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToList(); } }

    public void Batch(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        lock (_gate)
        {
            if (_batchDepth > 0)
            {
                change();
                return;
            }
            var before = new Dictionary<string, Entry>(_values, StringComparer.Ordinal);
            _batchDepth = 1;
            _changedInBatch = false;
            try
            {
                change();
                _batchDepth = 0;
                if (_changedInBatch) Save();
            }
            catch
            {
                // Nothing of a change that did not reach the file stays in memory either.
                _values.Clear();
                foreach (var pair in before) _values[pair.Key] = pair.Value;
                throw;
            }
            finally
            {
                _batchDepth = 0;
                _changedInBatch = false;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    public void Sync()
    {
        if (FilePath is not null) AtomicFile.FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    public void DeleteAllExcept(IReadOnlyCollection<string> keys)
    {
        lock (_gate)
        {
            foreach (var key in _values.Keys.Where(k => !keys.Contains(k)).ToList()) _values.Remove(key);
            Save();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = entry;
            Save();
        }
    }

    /// <summary>The last good copy, rewritten after every successful save; read when the file itself is damaged.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    private void Load()
    {
        if (FilePath is null) return;
        if (Directory.Exists(FilePath))
            throw new DataFileException(FilePath, "is a folder, not a file; move it away or delete it");
        if (!File.Exists(FilePath)) return;
        if (TryParse(FilePath, out var parsed, out var problem))
        {
            foreach (var pair in parsed) _values[pair.Key] = pair.Value;
            return;
        }
        // Never overwrite a file we could not read: keep it aside for inspection, then start from the last good copy.
        var aside = $"{FilePath}.corrupt-{_time.LocalNow():yyyyMMdd-HHmmss}";
        File.Move(FilePath, aside, overwrite: true);
        string? backupProblem = null;
        if (File.Exists(BackupPath) && TryParse(BackupPath!, out var backup, out backupProblem))
        {
            foreach (var pair in backup) _values[pair.Key] = pair.Value;
            Save();
            Log.Error($"Settings file '{FilePath}' is not valid ({problem}); moved aside as '{aside}', restored from the last good copy '{BackupPath}'");
            return;
        }
        var why = File.Exists(BackupPath) ? $"; its copy '{BackupPath}' is not valid either ({backupProblem})" : "";
        Log.Error($"Settings file '{FilePath}' is not valid ({problem}); moved aside as '{aside}'{why}, starting with empty settings");
    }

    private static bool TryParse(string path, out Dictionary<string, Entry> parsed, out string? problem)
    {
        parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        problem = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new DataFileException(path, $"cannot be read ({ex.Message}); give the player read and write permission on it");
        }
        catch (IOException ex) when (ex is not FileNotFoundException)
        {
            throw new DataFileException(path, $"cannot be read ({ex.Message})");
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject obj || obj.Count != 1) throw new JsonException($"key '{key}' has no typed value");
                var (kind, value) = obj.First();
                parsed[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, value!.GetValue<int>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, value!.GetValue<float>(), null),
                    "string" => new Entry(Kind.Text, 0, 0, value!.GetValue<string>()),
                    _ => throw new JsonException($"key '{key}' has unknown kind '{kind}'"),
                };
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private void Save()
    {
        if (_batchDepth > 0)
        {
            _changedInBatch = true;
            return;
        }
        if (FilePath is null) return;
        var root = new JsonObject();
        foreach (var (key, e) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                Kind.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["string"] = e.Text },
            };
        }
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        BeforeWrite?.Invoke(FilePath);
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailed?.Invoke(FilePath, StorageFaults.Report(FilePath, ex));
            throw;
        }
        // The copy is a second chance, not the record: a failure to write it must not fail the change.
        try
        {
            AtomicFile.WriteAllText(BackupPath!, text, durable: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings copy '{BackupPath}' could not be written ({ex.Message})");
        }
    }
}
