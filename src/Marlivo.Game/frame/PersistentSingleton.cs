namespace Marlivo.Core;

/// <summary>
/// Registration of a manager that lives for the whole run: the first live instance of a runtime is kept over scene
/// loads and any later one in the same runtime destroys its own object. Another runtime (a new game, a test host)
/// takes the slot over.
/// </summary>
internal static class PersistentSingleton
{
    /// <summary>Registers <paramref name="candidate"/> in <paramref name="instance"/>; false when it was refused and destroyed.</summary>
    public static bool Register<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance is { IsDestroyed: false } existing && existing != candidate && existing.Object.Runtime == candidate.Object.Runtime)
        {
            candidate.Object.Destroy();
            return false;
        }
        instance = candidate;
        candidate.Runtime.DontDestroyOnLoad(candidate.Object);
        return true;
    }

    /// <summary>Empties the slot if <paramref name="candidate"/> holds it.</summary>
    public static void Release<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance == candidate) instance = null;
    }
}
