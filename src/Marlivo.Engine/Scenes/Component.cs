using System.Collections;

namespace Marlivo.Engine;

/// <summary>
/// Behaviour attached to a scene object. Steps, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time its object is live and active in the hierarchy;</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled and active;</item>
/// <item><see cref="OnStart"/>: once, before the first frame it takes part in (next update phase);</item>
/// <item><see cref="OnUpdate"/>: once a frame while enabled and active, after its start;</item>
/// <item><see cref="OnDisable"/>: when it stops being enabled and active (also before destruction);</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which it was destroyed, when it was created;</item>
/// <item><see cref="OnAppQuit"/>: when the app quits, before the final teardown.</item>
/// </list>
/// Deactivating the object stops its timed routines.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal readonly List<Routine> Routines = new();

    public SceneObject Object { get; internal set; } = null!;
    public RectTransform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is not in a scene");
    public string Name => Object.Name;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.Runtime?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object is not null && Object.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppQuit() { }

    public float DeltaTime => Runtime.Clock.DeltaTime;

    /// <summary>Runs a routine until its first wait, then once a frame after the updates. It ends with this component.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed || Object is null || !Object.IsLive || !Object.ActiveInHierarchy || Object.DestroyPending)
            throw new InvalidOperationException($"cannot start a routine on inactive or destroyed '{Object?.Name}'");
        var r = new Routine(this, routine);
        Routines.Add(r);
        Runtime.AddRoutine(r);
        r.Step(Runtime);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    private List<IDisposable>? _owned;

    /// <summary>
    /// Keeps <paramref name="resource"/> (a listener, a subscription) for as long as this component lives and disposes
    /// it when the component is destroyed, so nothing it holds outlives the screen.
    /// </summary>
    public T Own<T>(T resource) where T : IDisposable
    {
        if (IsDestroyed) resource.Dispose();
        else (_owned ??= []).Add(resource);
        return resource;
    }

    internal void DisposeOwned()
    {
        if (_owned is not { } owned) return;
        _owned = null;
        foreach (var resource in owned) resource.Dispose();
    }

    public void StopAllRoutines()
    {
        // From the end, without a copy: each stop takes its routine out of the list.
        for (var i = Routines.Count - 1; i >= 0; i--)
            if (i < Routines.Count) Routines[i].Stop();
        Routines.Clear();
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void DestroySelf() => Object.Runtime?.QueueDestroy(this);

    public override string ToString() => $"{GetType().Name}({Object?.Path})";
}
