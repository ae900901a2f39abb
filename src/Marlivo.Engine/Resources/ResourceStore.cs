using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Marlivo.Engine;

/// <summary>
/// Resources by name: configuration assets (JSON read into typed records), pictures under images/,
/// sound clips under sounds/ and object templates registered in code. Loaded once, then cached.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds failures too: a null entry means the load was tried and failed, and it is not tried
    /// again unless Register clears the name.
    /// </summary>
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SliceBorders> _slices = new(StringComparer.Ordinal);

    /// <summary>
    /// Property names match case-sensitively, since that default is left in place. Fields are read
    /// as well, and comments and trailing commas are accepted.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Compiled readers for the configuration types, made with the same options as <see cref="JsonOptions"/>: a start
    /// then builds no type descriptions by reflection. A type they do not hold is read by reflection as before.
    /// </summary>
    public JsonSerializerContext? JsonContracts { get; set; }

    /// <summary>The clock of the runtime that uses this store (set by it): an asynchronous load is ready a frame later.</summary>
    public IFrameClock? FrameClock { get; internal set; }

    public ResourceStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        LoadSlices();
    }

    public string ContentRoot { get; }

    /// <summary>The content folder beside the executable, or the repository's content folder when run from a build tree.</summary>
    public static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // The solution file must sit beside the folder, so an unrelated "content" directory
            // further up the tree is not picked by mistake.
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) return candidate;
        }
        // Returned even though it does not exist; the missing files then show up as warnings when
        // resources are loaded.
        return beside;
    }

    public string PathOf(string relative) => Path.Combine(ContentRoot, relative);

    public void Register(string name, Func<object?> factory)
    {
        _factories[name] = factory;
        // Drops the old result so the next Load runs the new factory. Objects already handed out
        // stay with their holders.
        _cache.Remove(name);
    }

    /// <summary>Registers a configuration asset read from a JSON file under the content root.</summary>
    public void RegisterJson<T>(string name, string relativePath) where T : class
        => Register(name, () => ReadJson<T>(relativePath));

    public void RegisterTemplate(string name, Func<SceneObject> build)
        => Register(name, () => new ObjectTemplate(name, build));

    public T? ReadJson<T>(string relativePath) where T : class
    {
        var path = PathOf(relativePath);
        if (!File.Exists(path))
        {
            Log.Warning($"Configuration file '{relativePath}' not found");
            return null;
        }
        try
        {
            var text = File.ReadAllText(path);
            if (JsonContracts?.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> contract) return JsonSerializer.Deserialize(text, contract);
            if (JsonContracts is not null) Log.Debug($"Configuration file '{relativePath}' read by reflection: no compiled reader for {typeof(T).Name}");
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            Log.Error($"Configuration file '{relativePath}' is not valid JSON: {ex.Message}");
            return null;
        }
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>Every registered resource name.</summary>
    public IEnumerable<string> Names => _factories.Keys;

    /// <summary>The resource of that name, or null with a warning naming it.</summary>
    public object? Load(string name)
    {
        if (_cache.TryGetValue(name, out var cached)) return cached;
        if (!_factories.TryGetValue(name, out var factory))
        {
            // An unknown name is not cached, so it warns on each call and works as soon as it is
            // registered.
            Log.Warning($"Resource '{name}' not found");
            return null;
        }
        var asset = factory();
        if (asset is null) Log.Warning($"Resource '{name}' could not be loaded");
        _cache[name] = asset;
        return asset;
    }

    /// <summary>The resource as T; null when missing; a resource of another type is an invalid-cast error.</summary>
    public T? Load<T>(string name) where T : class
    {
        var asset = Load(name);
        return asset is null ? null : (T)asset;
    }

    /// <summary>Starts loading a resource; it is ready on the next frame, like a streamed load.</summary>
    public ResourceRequest LoadAsync(string name) => new(this, name);

    /// <summary>A picture by name: "icons/tick" is content/images/icons/tick.png.</summary>
    public Texture? LoadTexture(string name) => Cached("texture:" + name, () =>
    {
        var path = PathOf(Path.Combine("images", name + ".png"));
        if (!File.Exists(path)) Log.Warning($"Picture '{name}' not found");
        else if (!Texture.TryReadPngSize(path, out var w, out var h)) Log.Error($"Picture '{name}' is not a PNG file: {path}");
        else return new Texture(name, w, h, path) { Borders = _slices.GetValueOrDefault(name) };
        return null;
    });

    /// <summary>A sound clip by name: "Correct" is content/sounds/Correct.wav.</summary>
    public AudioClip? LoadClip(string name) => Cached("clip:" + name, () =>
    {
        var path = PathOf(Path.Combine("sounds", name + ".wav"));
        if (!File.Exists(path)) Log.Warning($"Sound clip '{name}' not found");
        else if (AudioClip.TryReadWavLength(path) is not { } length) Log.Error($"Sound clip '{name}' is not a PCM WAV file: {path}");
        else return new AudioClip(name, path, length);
        return null;
    });

    /// <summary>Reads a file once: a missing or broken one is remembered too, so it is reported only once.</summary>
    private T? Cached<T>(string key, Func<T?> read) where T : class
    {
        if (_cache.TryGetValue(key, out var cached)) return (T?)cached;
        var value = read();
        _cache[key] = value;
        return value;
    }

    /// <summary>Every clip in content/sounds.</summary>
    public IReadOnlyList<AudioClip> LoadAllClips()
    {
        var dir = PathOf("sounds");
        if (!Directory.Exists(dir)) return [];
        // Sorted because the file system promises no order. Going through LoadClip shares the
        // cached instances, and OfType drops clips that failed to load. Subfolders are not
        // searched.
        return Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal)
            .Select(f => LoadClip(Path.GetFileNameWithoutExtension(f))).OfType<AudioClip>().ToList();
    }

    private void LoadSlices()
    {
        var path = PathOf(Path.Combine("images", "slices.json"));
        if (!File.Exists(path)) return;
        try
        {
            var map = JsonSerializer.Deserialize(File.ReadAllText(path), EngineJson.Default.DictionaryStringSingleArray) ?? new();
            foreach (var (name, b) in map)
                if (b.Length == 4) _slices[name] = new SliceBorders(b[0], b[1], b[2], b[3]);
        }
        catch (JsonException ex)
        {
            Log.Error($"Slice table '{path}' is not valid JSON: {ex.Message}");
        }
    }
}

public sealed class ResourceRequest
{
    private readonly ResourceStore _store;
    private readonly string _name;
    private readonly long _readyFrame;
    private object? _asset;
    /// <summary>
    /// Kept apart from the asset because null is a valid outcome that must not trigger another
    /// load.
    /// </summary>
    private bool _loaded;

    internal ResourceRequest(ResourceStore store, string name)
    {
        _store = store;
        _name = name;
        _readyFrame = (store.FrameClock?.FrameCount ?? 0) + 1;
    }

    public bool IsDone => _store.FrameClock is not { } clock || clock.FrameCount >= _readyFrame;

    public object? Asset
    {
        get
        {
            // The load happens here, synchronously on the first read, whether or not IsDone is
            // true yet.
            if (!_loaded) { _asset = _store.Load(_name); _loaded = true; }
            return _asset;
        }
    }
}

/// <summary>The engine's own JSON files (the slice table), read without reflection.</summary>
[JsonSerializable(typeof(Dictionary<string, float[]>))]
internal sealed partial class EngineJson : JsonSerializerContext;
