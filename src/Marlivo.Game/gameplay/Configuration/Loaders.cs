namespace Marlivo;

/// <summary>Configuration assets by name, through the running engine's resources.</summary>
public static class GameConfigurationLoader
{
    /// <summary>The asset as a game configuration; null when missing or of another type.</summary>
    public static GameConfiguration? LoadGameConfiguration(string configName) => Resources.Load(configName) as GameConfiguration;

    /// <summary>The asset as T; null when missing; an asset of another type is an invalid-cast error.</summary>
    public static T? Load<T>(string name) where T : class => Resources.Load<T>(name);

    /// <summary>The asset named after T's simple type name ("RoundSettings", "SqliteSettings"...).</summary>
    public static T? Load<T>() where T : class => Load<T>(typeof(T).Name);

    private static ResourceStore Resources => (Runtime.Current ?? throw new InvalidOperationException("No engine is running")).Resources;
}

public static class QuestionPackLoader
{
    /// <summary>The questions of a pack, which must exist.</summary>
    public static List<BaseQuestion> LoadQuestions(string packName)
        => (GameConfigurationLoader.Load<QuestionPack>(packName) ?? throw new InvalidOperationException($"Question pack '{packName}' not found")).Questions;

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
