namespace Marlivo.Infrastructure.FireBase;

/// <summary>
/// The cloud database of the desktop build: one JSON document in the data folder, seeded from the content on first
/// start and rewritten atomically on every write. Listeners are notified when the value they watch changes; their
/// events wait in a queue that the frame thread drains (<see cref="DeliverOn"/>: one job on the run's dispatcher per
/// batch; or <see cref="DeliverPending"/> by hand), so a listener never runs on a worker thread nor inside the call
/// that registered it.
/// </summary>
public sealed class DocumentStoreDatabase : ICloudDatabase, IDeliveredOnFrames, IDisposable
{
    public const string FileName = "cloud-database.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly object _gate = new();
    private readonly List<Listener> _listeners = new();
    private readonly Queue<(Listener Listener, CloudValueEvent Event)> _pending = new();
    private JsonObject _root = new();
    private string? _unwritableReason;
    private readonly object _writeOrder = new();
    private Task _lastWrite = Task.CompletedTask;
    private readonly TimeProvider _time;
    private readonly FrameDelivery _delivery;

    /// <param name="filePath">The store's document; created from <paramref name="seedPath"/> when it does not exist.</param>
    /// <param name="seedPath">The content the store starts with; none, or a missing file, starts it empty.</param>
    /// <param name="time">Names the copy of a damaged document; the system clock unless given.</param>
    public DocumentStoreDatabase(string filePath, string? seedPath = null, TimeProvider? time = null)
    {
        FilePath = filePath;
        SeedPath = seedPath;
        _time = time ?? TimeProvider.System;
        _delivery = new FrameDelivery(DeliverPending);
        Ids = new PushIds(_time);
        Load();
    }

    public string FilePath { get; }
    public string? SeedPath { get; }
    /// <summary>The new child keys of this database (<see cref="ICloudReference.Push"/>), on its calendar time.</summary>
    public PushIds Ids { get; }
    public bool IsOpen { get; private set; } = true;

    /// <summary>Value events waiting for the next <see cref="DeliverPending"/>.</summary>
    public int PendingEvents
    {
        get { lock (_gate) return _pending.Count; }
    }

    public ICloudReference GetReference(string path) => new Reference(this, CloudPath.Normalise(path));

    /// <summary>Runs the queued value events on the calling thread (the main thread), in the order they happened.</summary>
    public void DeliverPending()
    {
        while (true)
        {
            (Listener Listener, CloudValueEvent Event) next;
            lock (_gate)
            {
                if (_pending.Count == 0) return;
                next = _pending.Dequeue();
                if (next.Listener.Removed) continue;
            }
            next.Listener.Callback(next.Event);
        }
    }

    public void DeliverOn(FrameDispatcher dispatcher) => _delivery.Use(dispatcher);

    /// <summary>Stops every listener; writes after this fault.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            IsOpen = false;
            foreach (var l in _listeners) l.Removed = true;
            _listeners.Clear();
            _pending.Clear();
        }
    }

    // ---- reading and listening ----

    private IDisposable Listen(string path, Func<JsonObject, JsonNode?> select, Action<CloudValueEvent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var listener = new Listener(path, select, callback);
        lock (_gate)
        {
            if (!IsOpen)
            {
                _pending.Enqueue((listener, new CloudValueEvent(new CloudDatabaseError("the database is closed"), null)));
                _delivery.Schedule();
                return new Registration(this, listener);
            }
            _listeners.Add(listener);
            Notify(listener, force: true);
        }
        return new Registration(this, listener);
    }

    // Under the lock: queue the listener's value when it differs from the last one it heard.
    private void Notify(Listener listener, bool force)
    {
        var json = listener.Select(_root)?.ToJsonString();
        if (!force && json == listener.LastJson) return;
        listener.LastJson = json;
        _pending.Enqueue((listener, new CloudValueEvent(null, new CloudSnapshot(CloudPath.KeyOf(listener.Path), json))));
        _delivery.Schedule();
    }

    /// <summary>The listeners registered now (a screen's listeners go when it does).</summary>
    internal int ListenerCount
    {
        get
        {
            lock (_gate) return _listeners.Count;
        }
    }

    private void Unlisten(Listener listener)
    {
        lock (_gate)
        {
            listener.Removed = true;
            _listeners.Remove(listener);
        }
    }

    // ---- writing ----

    /// <summary>
    /// Replaces the value at <paramref name="path"/> (null removes it) on a worker thread. Writes are applied in the
    /// order they were asked for, as the cloud applies one client's writes.
    /// </summary>
    private Task Write(string path, JsonNode? value)
    {
        lock (_writeOrder)
        {
            var next = _lastWrite.ContinueWith(_ => Apply(path, value), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            _lastWrite = next;
            return next;
        }
    }

    private void Apply(string path, JsonNode? value)
    {
        lock (_gate)
        {
            if (!IsOpen) throw new InvalidOperationException("the cloud database is closed");
            if (_unwritableReason is not null) throw new IOException(_unwritableReason);
            // Change a copy: a write that cannot reach the disk leaves the store as it was.
            var root = (JsonObject)_root.DeepClone();
            CloudPath.Set(root, path, value);
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(Indented));
            _root = root;
            foreach (var l in _listeners)
                if (CloudPath.Related(l.Path, path)) Notify(l, force: false);
        }
    }

    // ---- the file ----

    private void Load()
    {
        if (System.IO.File.Exists(FilePath))
        {
            string text;
            try
            {
                text = System.IO.File.ReadAllText(FilePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Never overwrite a document we could not read.
                _unwritableReason = $"the cloud database file '{FilePath}' could not be read";
                Log.Error($"Cloud database: '{FilePath}' cannot be read ({ex.Message}); the data stays empty and nothing is written");
                return;
            }
            if (TryParse(text, out var stored, out var problem))
            {
                _root = stored;
                AddNewSeedThemes();
                return;
            }
            var aside = $"{FilePath}.corrupt-{_time.LocalNow():yyyyMMdd-HHmmss}";
            System.IO.File.Move(FilePath, aside, overwrite: true);
            Log.Error($"Cloud database: '{FilePath}' is not valid ({problem}); moved aside as '{aside}', starting again from the seed");
        }
        Seed();
    }

    private void Seed()
    {
        if (SeedPath is null || !System.IO.File.Exists(SeedPath))
        {
            Log.Info($"Cloud database: no seed at '{SeedPath}'; starting empty");
            return;
        }
        string text;
        try
        {
            text = System.IO.File.ReadAllText(SeedPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cloud database: seed '{SeedPath}' cannot be read ({ex.Message}); starting empty, seeding again on the next start");
            return;
        }
        if (!TryParse(text, out var seed, out var problem))
        {
            // The seed ships with the game and is left where it is; no store file is made, so the next start tries it again.
            Log.Error($"Cloud database: seed '{SeedPath}' is not valid ({problem}); starting empty, seeding again on the next start");
            return;
        }
        _root = seed;
        try
        {
            AtomicFile.WriteAllText(FilePath, _root.ToJsonString(Indented));
            Log.Info($"Cloud database: seeded '{FilePath}' from '{SeedPath}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cloud database: '{FilePath}' cannot be written ({ex.Message}); the seed is used from memory");
        }
    }

    /// <summary>
    /// A newer game ships seasonal themes that a store made by an older one lacks: the seed's themes whose code the
    /// store does not have are appended. Nothing stored is changed or removed.
    /// </summary>
    private void AddNewSeedThemes()
    {
        const string node = "DynamicThemeEntity";
        if (SeedPath is null || !System.IO.File.Exists(SeedPath) || _unwritableReason is not null) return;
        try
        {
            if (!TryParse(System.IO.File.ReadAllText(SeedPath), out var seed, out _) || seed[node] is not JsonArray seeded) return;
            if (_root[node] is not (JsonArray or null)) return;
            var stored = _root[node] as JsonArray ?? new JsonArray();
            var known = stored.OfType<JsonObject>().Select(t => t["Code"]?.ToString()).ToHashSet();
            var added = seeded.OfType<JsonObject>().Where(t => t["Code"] is not null && !known.Contains(t["Code"]!.ToString())).ToList();
            if (added.Count == 0) return;
            foreach (var theme in added) stored.Add(theme.DeepClone());
            _root[node] = stored;
            AtomicFile.WriteAllText(FilePath, _root.ToJsonString(Indented));
            Log.Info($"Cloud database: {added.Count} seasonal themes of the seed added to '{FilePath}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud database: the seed's new themes could not be added ({ex.Message})");
        }
    }

    private static bool TryParse(string text, out JsonObject root, out string problem)
    {
        root = new JsonObject();
        problem = "";
        try
        {
            switch (JsonNode.Parse(text))
            {
                case null:
                    return true;
                case JsonObject obj:
                    root = obj;
                    return true;
                default:
                    problem = "the top level is not an object";
                    return false;
            }
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    // ---- the pieces ----

    private sealed class Listener(string path, Func<JsonObject, JsonNode?> select, Action<CloudValueEvent> callback)
    {
        public string Path { get; } = path;
        public Func<JsonObject, JsonNode?> Select { get; } = select;
        public Action<CloudValueEvent> Callback { get; } = callback;
        public string? LastJson { get; set; }
        public volatile bool Removed;
    }

    private sealed class Registration(DocumentStoreDatabase store, Listener listener) : IDisposable
    {
        public void Dispose() => store.Unlisten(listener);
    }

    private sealed class Reference(DocumentStoreDatabase store, string path) : CloudReference(path, store.Ids)
    {
        public override IDisposable AddValueListener(Action<CloudValueEvent> listener)
            => store.Listen(Path, root => CloudPath.Get(root, Path), listener);

        protected override ICloudReference At(string path) => new Reference(store, path);
        protected override ICloudOrderedQuery Ordered(string childKey) => new Ordered(store, Path, childKey);
        protected override Task Write(JsonNode? value) => store.Write(Path, value);
    }

    private sealed class Ordered(DocumentStoreDatabase store, string path, string childKey) : ICloudOrderedQuery
    {
        public string Path { get; } = path;

        public IDisposable AddValueListener(Action<CloudValueEvent> listener)
            => store.Listen(Path, root => CloudPath.Get(root, Path), listener);

        public ICloudQuery EqualTo(string value) => new Filtered(store, Path, childKey, value);
    }

    private sealed class Filtered(DocumentStoreDatabase store, string path, string childKey, string value) : ICloudQuery
    {
        public string Path { get; } = path;

        public IDisposable AddValueListener(Action<CloudValueEvent> listener)
            => store.Listen(Path, root => CloudPath.ChildrenWhere(CloudPath.Get(root, Path), childKey, value), listener);
    }
}
