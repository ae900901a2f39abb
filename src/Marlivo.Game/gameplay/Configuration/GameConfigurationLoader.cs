namespace Marlivo;

/// <summary>Configuration assets by name, through a runtime's resources.</summary>
public static class GameConfigurationLoader
{
    /// <summary>The asset as a game configuration; null when missing or of another type.</summary>
    public static GameConfiguration? LoadGameConfiguration(Runtime runtime, string configName) => runtime.Resources.Load(configName) as GameConfiguration;

    /// <summary>The asset as T; null when missing; an asset of another type is an invalid-cast error.</summary>
    public static T? Load<T>(Runtime runtime, string name) where T : class => runtime.Resources.Load<T>(name);

    /// <summary>The asset named after T's simple type name ("RoundSettings", "SqliteSettings"...).</summary>
    public static T? Load<T>(Runtime runtime) where T : class => Load<T>(runtime, typeof(T).Name);
}
