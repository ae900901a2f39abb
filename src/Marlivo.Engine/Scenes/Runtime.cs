using System.Collections.Concurrent;
using System.Reflection;

namespace Marlivo.Engine;

/// <summary>A part of the engine that runs at fixed points of the frame (tweens, widgets, particles, audio).</summary>
public interface IEngineSystem
{
    /// <summary>Before the components' starts and updates (input routing).</summary>
    void BeforeUpdate(Runtime runtime) { }
    /// <summary>After updates and routines (tweens, animations, particles).</summary>
    void AfterUpdate(Runtime runtime) { }
}

/// <summary>
/// The engine: the scene tree, the frame loop and the services a game reaches (clock, resources, settings, input, platform).
/// One frame: clock tick, systems' BeforeUpdate (input), pending starts, updates, routines, systems' AfterUpdate,
/// then the end of the frame: queued destructions, and a requested scene load.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<string, Action<Runtime>> _scenes = new(StringComparer.Ordinal);
    private readonly List<Component?> _updates = new();
    private readonly List<Component> _starts = new();
    private readonly List<Routine> _routines = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IEngineSystem> _systems = new();
    // The system whose step runs now (-1 between passes): a removal before it keeps the walk on the next one.
    private int _systemCursor = -1;
    private readonly ConcurrentDictionary<Type, bool> _overridesUpdate = new();
    private string? _pendingScene;
    private int _updateHoles;

    public Runtime(EngineServices services)
    {
        Clock = services.Clock;
        Resources = services.Resources;
        Resources.FrameClock ??= services.Clock;
        Settings = services.Settings;
        if (Settings is SettingsStore store)
        {
            store.SaveFailed += TellSaveFailed;
            store.BeforeWrite = Writes.Announce;
        }
        Platform = services.Platform;
        Audio = services.Audio;
        Haptics = services.Haptics;
        TextMeasurer = services.TextMeasurer;
        DataDirectory = services.DataDirectory;
        Window = services.Window;
        Services = new RuntimeServices(this);
        Dispatcher = new FrameDispatcher();
        Time = services.Time;
        Random = new RandomSource(services.Seed);
        Current = this;
    }

    private static readonly AsyncLocal<Runtime?> Ambient = new();

    /// <summary>
    /// The runtime running on this flow (this thread, or this async flow and the work it starts), for the few static
    /// entry points of the game (the run-wide objects' <c>Instance</c>). Made and <see cref="Frame"/> set it, so two
    /// runtimes on two flows (parallel tests) never see each other. Code that has a runtime uses it instead.
    /// </summary>
    public static Runtime? Current
    {
        get => Ambient.Value;
        set => Ambient.Value = value;
    }

    /// <summary>The services of this run (platform layers, connections); disposed by <see cref="Shutdown"/>.</summary>
    public RuntimeServices Services { get; }

    /// <summary>The way back to the frame thread from any other (drained right after the clock ticks).</summary>
    public FrameDispatcher Dispatcher { get; }

    public IFrameClock Clock { get; }
    /// <summary>Calendar time: the one source of dates and times of day (<see cref="CalendarTime"/>).</summary>
    public TimeProvider Time { get; }
    /// <summary>The run's one uniform generator, seeded to replay a run; components draw from their runtime's.</summary>
    public RandomSource Random { get; }
    public ResourceStore Resources { get; }
    public ISettingsStore Settings { get; }

    /// <summary>Every durable write of this runtime's stores, announced before it is made.</summary>
    public DurableWrites Writes { get; } = new();
    public IPlatform Platform { get; }
    public IAudioBackend Audio { get; }
    public IHaptics Haptics { get; }
    public ITextMeasurer TextMeasurer { get; }
    public string DataDirectory { get; }
    public InputState Input { get; } = new();
    public IWindowControl Window { get; }
    /// <summary>The player asked for less motion: tweens run shorter, shakes are skipped, particles are fewer.</summary>
    public bool ReducedMotion { get; set; }
    /// <summary>How fast movements run: twice as fast with <see cref="ReducedMotion"/>, for what times itself (wheels, popup fades).</summary>
    public float MotionSpeed => ReducedMotion ? Facilities.TweenSystem.ReducedMotionSpeed : 1f;

    /// <summary>Game time of the last change of what is on screen (a scene loaded, a popup opened).</summary>
    public double UiChangedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>
    /// Marks a change of what is on screen: for a moment after it, a press is not taken, so a tap meant for a button
    /// of the screen that just went away never lands on the new one.
    /// </summary>
    public void MarkUiChanged() => UiChangedAt = Clock.Time;

    public string CurrentScene { get; private set; } = "";
    private volatile bool _quitRequested;
    private volatile int _exitCode;
    /// <summary>Set by <see cref="Quit"/>, from any thread; the host ends the loop after the frame.</summary>
    public bool QuitRequested => _quitRequested;
    /// <summary>When set, an exception thrown by a component's step fails the frame instead of being logged (tests).</summary>
    public bool RethrowExceptions { get; set; }
    public event Action<string>? SceneLoaded;
    /// <summary>A save of this run failed (<see cref="StorageFaults"/>): what, and whether the disk was full. Raised on the
    /// thread of the save.</summary>
    public event Action<string, bool>? SaveFailed;

    /// <summary>Told by whatever saves for this run (its settings store, the game's files) when a save failed.</summary>
    public void TellSaveFailed(string what, bool diskFull) => SaveFailed?.Invoke(what, diskFull);

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>Takes a system out; it runs no step after this one. False when it was not there.</summary>
    public bool RemoveSystem(IEngineSystem system)
    {
        var index = _systems.IndexOf(system);
        if (index < 0) return false;
        _systems.RemoveAt(index);
        if (index <= _systemCursor) _systemCursor--;
        return true;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---- scenes ----

    public void RegisterScene(string name, Action<Runtime> build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public IReadOnlyCollection<string> Scenes => _scenes.Keys;

    /// <summary>Loads a scene at the end of this frame. A text that starts with "http" is opened as a web address instead.</summary>
    public void LoadScene(string name)
    {
        if (name.StartsWith("http", StringComparison.OrdinalIgnoreCase))
        {
            Platform.OpenUrl(name);
            return;
        }
        if (!IsRegistered(name)) return;
        _pendingScene = name;
    }

    /// <summary>Builds a scene at once (start of the run, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!IsRegistered(name)) return;
        Current = this;
        _pendingScene = name;
        ApplySceneLoad();
    }

    // A scene name that nothing registered is a fault of the caller: loud under tests, one error line in play,
    // and the current scene stays.
    private bool IsRegistered(string name)
    {
        if (_scenes.ContainsKey(name)) return true;
        Fault($"Scene '{name}' is not registered");
        return false;
    }

    /// <summary>
    /// Reports a fault of the game's own wiring (an unknown scene or event name): thrown when
    /// <see cref="RethrowExceptions"/> is set, so tests fail on it; otherwise logged as one error line.
    /// </summary>
    public void Fault(string message)
    {
        if (RethrowExceptions) throw new InvalidOperationException(message);
        Log.Error(message);
    }

    public string? PendingScene => _pendingScene;

    // ---- tree ----

    public SceneObject AddRoot(SceneObject obj)
    {
        if (obj.Parent is not null || obj.IsLive) obj.SetParent(null);
        if (obj.IsLive) return obj;
        _roots.Add(obj);
        Reparented(obj, null, this, false);
        return obj;
    }

    public SceneObject CreateRoot(string name) => AddRoot(new SceneObject(name));

    internal void AddRootInternal(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Keeps an object (and its subtree) across scene changes. A child is moved to the root first,
    /// so that only it survives, not the whole tree it was part of.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Parent is not null) obj.SetParent(null);
        obj.Persistent = true;
    }

    /// <summary>Finds an object by its path from a root, e.g. "Canvas/Home/Play".</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            if (root.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
            if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    internal static void Reparented(SceneObject obj, Runtime? oldRt, Runtime? newRt, bool wasActive)
    {
        if (oldRt is null && newRt is not null)
        {
            SetRuntime(obj, newRt);
            if (obj.ActiveInHierarchy) newRt.Activate(obj);
        }
        else if (oldRt is not null && newRt is null)
        {
            if (wasActive) oldRt.Deactivate(obj);
            SetRuntime(obj, null);
        }
        else if (newRt is not null && wasActive != obj.ActiveInHierarchy)
        {
            newRt.OnActiveChanged(obj, obj.ActiveInHierarchy);
        }
    }

    private static void SetRuntime(SceneObject obj, Runtime? rt)
    {
        obj.Runtime = rt;
        foreach (var child in obj.Children) SetRuntime(child, rt);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (!c.Created)
            {
                c.Created = true;
                Invoke(c, static x => x.OnCreate());
            }
            if (c.Enabled && !c.EnabledCalled && obj.ActiveInHierarchy && !c.IsDestroyed) EnableComponent(c);
        }
        if (!obj.ActiveInHierarchy) return;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Activate(children[i]);
    }

    private void Deactivate(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.EnabledCalled) DisableComponent(c);
            if (c.Routines.Count > 0) c.StopAllRoutines();
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Deactivate(children[i]);
    }

    private void EnableComponent(Component c)
    {
        c.EnabledCalled = true;
        if (OverridesUpdate(c) && c.UpdateSlot < 0)
        {
            c.UpdateSlot = _updates.Count;
            _updates.Add(c);
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _starts.Add(c);
        }
        Invoke(c, static x => x.OnEnable());
    }

    private void DisableComponent(Component c)
    {
        c.EnabledCalled = false;
        if (c.UpdateSlot >= 0)
        {
            _updates[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updateHoles++;
        }
        Invoke(c, static x => x.OnDisable());
    }

    internal void ComponentAdded(Component c)
    {
        if (!c.Object.ActiveInHierarchy) return;
        c.Created = true;
        Invoke(c, static x => x.OnCreate());
        if (c.Enabled && !c.EnabledCalled && c.Object.ActiveInHierarchy && !c.IsDestroyed) EnableComponent(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.Created || !c.Object.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled && !c.EnabledCalled) EnableComponent(c);
        else if (!c.Enabled && c.EnabledCalled) DisableComponent(c);
    }

    private bool OverridesUpdate(Component c) => _overridesUpdate.GetOrAdd(c.GetType(), static t =>
        t.GetMethod(nameof(Component.OnUpdate), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!
            .DeclaringType != typeof(Component));

    internal void AddRoutine(Routine r) => _routines.Add(r);

    internal void QueueDestroy(SceneObject obj)
    {
        MarkPending(obj);
        _destroyObjects.Add(obj);

        static void MarkPending(SceneObject o)
        {
            o.DestroyPending = true;
            foreach (var child in o.Children) MarkPending(child);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (!c.IsDestroyed && !_destroyComponents.Contains(c)) _destroyComponents.Add(c);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of the game loop.</summary>
    public void Frame()
    {
        Current = this;
        Dispatcher.BindToCurrentThread();
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try
        {
            Clock.Tick();
            Dispatcher.Drain(RunPosted);
            RunSystems(before: true);
            RunStarts();
            RunUpdates();
            RunRoutines();
            RunSystems(before: false);
            EndOfFrame();
            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private void RunPosted(Action job)
    {
        if (RethrowExceptions)
        {
            job();
            return;
        }
        try { job(); }
        catch (Exception ex) { StepFailed("A job posted to the frame", ex); }
    }

    private void RunSystems(bool before)
    {
        // Read afresh each step: a system added during the pass runs in it, a removed one no more.
        for (_systemCursor = 0; _systemCursor < _systems.Count; _systemCursor++) RunSystem(_systems[_systemCursor], before);
        _systemCursor = -1;
    }

    // Guarded as components are: a system's failure (a full disk met by what it runs) is logged, the frame goes on.
    private void RunSystem(IEngineSystem system, bool before)
    {
        if (RethrowExceptions)
        {
            if (before) system.BeforeUpdate(this);
            else system.AfterUpdate(this);
            return;
        }
        try
        {
            if (before) system.BeforeUpdate(this);
            else system.AfterUpdate(this);
        }
        catch (Exception ex)
        {
            StepFailed($"{system.GetType().Name}.{(before ? "BeforeUpdate" : "AfterUpdate")}", ex);
        }
    }

    private void RunStarts()
    {
        var count = _starts.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var c = _starts[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled || !c.EnabledCalled || c.Object.DestroyPending) continue;
            c.Started = true;
            Invoke(c, static x => x.OnStart());
        }
        _starts.RemoveRange(0, count);
    }

    private void RunUpdates()
    {
        var count = _updates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (c is null || !c.Started || c.Object.DestroyPending || c.IsDestroyed) continue;
            if (RethrowExceptions) c.OnUpdate();
            else
            {
                try { c.OnUpdate(); }
                catch (Exception ex)
                {
                    StepFailed($"{c.GetType().Name}.OnUpdate on '{c.Object.Path}'", ex);
                }
            }
        }
        if (_updateHoles > 32 && _updateHoles > _updates.Count / 4) CompactUpdates();
    }

    private void CompactUpdates()
    {
        var write = 0;
        for (var read = 0; read < _updates.Count; read++)
        {
            var c = _updates[read];
            if (c is null) continue;
            c.UpdateSlot = write;
            _updates[write++] = c;
        }
        _updates.RemoveRange(write, _updates.Count - write);
        _updateHoles = 0;
    }

    private void RunRoutines()
    {
        var count = _routines.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            if (r.Owner.Object.DestroyPending) continue;
            r.Step(this);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void EndOfFrame()
    {
        ProcessDestroys();
        if (_pendingScene is not null) ApplySceneLoad();
    }

    private void ProcessDestroys()
    {
        // Destruction steps may destroy more objects: keep going until the queues are empty.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var batch = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in batch) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var batch = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in batch) DestroyObjectNow(o);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) DisableComponent(c);
        c.StopAllRoutines();
        c.IsDestroyed = true;
        if (c.Created) Invoke(c, static x => x.OnDestroy());
        c.DisposeOwned();
        c.Object.RemoveComponentInternal(c);
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) Deactivate(obj);
        CallDestroy(obj);
        if (obj.Parent is { } parent) obj.SetParentDetachedForDestroy(parent);
        else _roots.Remove(obj);
        SetRuntime(obj, null);

        void CallDestroy(SceneObject o)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components.ToArray())
            {
                c.StopAllRoutines();
                if (c.EnabledCalled) DisableComponent(c);
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                if (c.Created) Invoke(c, static x => x.OnDestroy());
                c.DisposeOwned();
            }
            foreach (var child in o.Children.ToArray()) CallDestroy(child);
        }
    }

    private void ApplySceneLoad()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        foreach (var root in _roots.ToArray())
            if (!root.Persistent) QueueDestroy(root);
        ProcessDestroys();
        CurrentScene = name;
        MarkUiChanged();
        Log.Info($"Scene '{name}' loaded");
        _scenes[name](this);
        SceneLoaded?.Invoke(name);
    }

    public void Quit() => _quitRequested = true;

    /// <summary>Quits with a process exit code for the host (non-zero: the game cannot go on).</summary>
    public void Quit(int exitCode)
    {
        _exitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>The exit code asked for by <see cref="Quit(int)"/>; 0 otherwise.</summary>
    public int ExitCode => _exitCode;

    /// <summary>Ends the run: the quit step of every live component, then everything is destroyed, then the services.</summary>
    public void Shutdown()
    {
        Current = this;
        foreach (var root in _roots.ToArray()) CallQuit(root);
        foreach (var root in _roots.ToArray()) QueueDestroy(root);
        ProcessDestroys();
        Services.Dispose();
        Dispatcher.Dispose();

        void CallQuit(SceneObject o)
        {
            foreach (var c in o.Components.ToArray())
                if (c.Created && !c.IsDestroyed) Invoke(c, static x => x.OnAppQuit());
            foreach (var child in o.Children.ToArray()) CallQuit(child);
        }
    }

    private void Invoke(Component c, Action<Component> step)
    {
        if (RethrowExceptions)
        {
            step(c);
            return;
        }
        try { step(c); }
        catch (Exception ex)
        {
            StepFailed($"{c.GetType().Name} on '{c.Object?.Path}'", ex);
        }
    }

    // A step that threw is logged and the frame goes on; a full disk it met reaches the player's alert.
    private void StepFailed(string step, Exception ex)
    {
        Log.Error($"{step} failed: {ex}");
        if (StorageFaults.Notice(ex)) TellSaveFailed(StorageFaults.DataFolder, diskFull: true);
    }
}
