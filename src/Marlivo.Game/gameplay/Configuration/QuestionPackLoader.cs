namespace Marlivo;

public static class QuestionPackLoader
{
    /// <summary>The questions of a pack, which must exist.</summary>
    public static List<BaseQuestion> LoadQuestions(Runtime runtime, string packName)
        => (GameConfigurationLoader.Load<QuestionPack>(runtime, packName) ?? throw new InvalidOperationException($"Question pack '{packName}' not found")).Questions;

    /// <summary>A new list of the questions of every preloaded pack, packs in order and questions in order.</summary>
    public static List<BaseQuestion> LoadAllQuestions(GameConfiguration gameConfig)
        => gameConfig.PreloadedQuestionPacks.Packs.SelectMany(p => p.Questions).ToList();
}
