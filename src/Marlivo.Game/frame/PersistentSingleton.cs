namespace Marlivo.Core;

/// <summary>
/// Registration of a manager that lives for the whole run: the first live instance of a runtime is kept over scene
/// loads and any later one in the same runtime destroys its own object. Each runtime has its own (<see cref="RunWide"/>).
/// </summary>
internal static class PersistentSingleton
{
    /// <summary>Registers <paramref name="candidate"/> for its runtime; false when it was refused and destroyed.</summary>
    public static bool Register<T>(T candidate) where T : Component
    {
        if (RunWide.Of<T>(candidate.Runtime) is { } existing && existing != candidate)
        {
            candidate.Object.Destroy();
            return false;
        }
        RunWide.Set(candidate);
        candidate.Runtime.DontDestroyOnLoad(candidate.Object);
        return true;
    }

    /// <summary>Empties the slot if <paramref name="candidate"/> holds it.</summary>
    public static void Release<T>(T candidate) where T : Component => RunWide.Clear(candidate);
}

/// <summary>
/// The run-wide object of a type (the manager, the sound manager…), one slot per runtime in its services. The static
/// <c>Instance</c> entry points read <see cref="Current{T}"/>: the one of the runtime running on this flow.
/// </summary>
public static class RunWide
{
    /// <summary>The live object registered for <paramref name="runtime"/>, or null.</summary>
    public static T? Of<T>(Runtime? runtime) where T : Component
        => runtime?.Services.Find<T>() is { IsDestroyed: false } value ? value : null;

    /// <summary>The one of the runtime running on this flow (<see cref="Runtime.Current"/>).</summary>
    public static T? Current<T>() where T : Component => Of<T>(Runtime.Current);

    // Put in with Set, so the services never dispose a component: its scene object ends it.
    internal static void Set<T>(T value) where T : Component => value.Runtime.Services.Set(value);

    internal static void Clear<T>(T value) where T : Component
    {
        if (value.Object.Runtime?.Services is { } services && ReferenceEquals(services.Find<T>(), value)) services.Set<T>(null);
    }
}
