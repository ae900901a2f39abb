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

    public string FilePath { get; }

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>A store that lives in memory only (tools and tests that need no file).</summary>
    public static SettingsStore InMemory() => new(null!);

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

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

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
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
            foreach (var pair in parsed) _values[pair.Key] = pair.Value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // Never overwrite a file we could not read: keep it aside for inspection and start empty.
            var aside = $"{FilePath}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            File.Move(FilePath, aside, overwrite: true);
            Log.Error($"Settings file '{FilePath}' is not valid ({ex.Message}); moved aside as '{aside}', starting with empty settings");
        }
    }

    private void Save()
    {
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
        AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}

public static class AtomicFile
{
    /// <summary>Writes to a temporary file beside the target, flushes it, then renames it over the target.</summary>
    public static void WriteAllText(string path, string contents)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
        {
            writer.Write(contents);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

}
