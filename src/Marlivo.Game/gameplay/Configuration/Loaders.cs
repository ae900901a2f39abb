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

public static class QuestionPackLoader
{
    /// <summary>The questions of a pack, which must exist.</summary>
    public static List<BaseQuestion> LoadQuestions(Runtime runtime, string packName)
        => (GameConfigurationLoader.Load<QuestionPack>(runtime, packName) ?? throw new InvalidOperationException($"Question pack '{packName}' not found")).Questions;

    /// <summary>A new list of the questions of every preloaded pack, packs in order and questions in order.</summary>
    public static List<BaseQuestion> LoadAllQuestions(GameConfiguration gameConfig)
        => gameConfig.PreloadedQuestionPacks.Packs.SelectMany(p => p.Questions).ToList();
}

public static class EditorUtils
{
    /// <summary>The text, cut to <paramref name="maxQuestionLen"/> characters followed by "..." when it is longer.</summary>
    public static string GetEditorFriendlyText(string text, int maxQuestionLen)
        => text.Length <= maxQuestionLen ? text : text[..maxQuestionLen] + "...";
}
