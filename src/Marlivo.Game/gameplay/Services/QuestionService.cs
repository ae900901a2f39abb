namespace Marlivo.Core.Services;

/// <summary>Which questions belong to a category. It neither shuffles nor limits: the game screen does.</summary>
public sealed class QuestionService : ServiceBase
{
    public QuestionService(Runtime runtime) : base(runtime.Data())
    {
        Runtime = runtime;
        // Listened to from the screen's creation on, so the cloud's questions and fixes are in by its first game.
        CloudQuestionPool.Start(runtime);
        QuestionFixes.Start(runtime);
    }

    private Runtime Runtime { get; }

    /// <summary>The single-choice questions of the pack "QuestionPack" filed under the category, in pack order (read afresh on every call).</summary>
    public List<SingleChoiceQuestion> GetAllByCategory(string categoryId)
        => GetAllByCategory(categoryId, QuestionType.SingleChoice).Cast<SingleChoiceQuestion>().ToList();

    /// <summary>
    /// The questions of the kind (or of every kind) filed under the category, in pack order, then those from the
    /// cloud; retired ones left out, corrected ones as corrected.
    /// </summary>
    public List<BaseQuestion> GetAllByCategory(string categoryId, QuestionType kind)
    {
        var pack = GameConfigurationLoader.Load<QuestionPack>(Runtime, "QuestionPack")
                   ?? throw new InvalidOperationException("The question pack \"QuestionPack\" is missing");
        var result = new List<BaseQuestion>();
        foreach (var question in QuestionFixes.Apply(Runtime, pack.Questions.Concat(CloudQuestionPool.Questions(Runtime))))
        foreach (var category in question.Categories)
        {
            // A missing category entry is a broken pack: let it fail the whole call.
            if (category is null) throw new InvalidOperationException($"Question '{question.Question}' has a missing category entry");
            if (string.Equals(category.Id, categoryId, StringComparison.Ordinal) && QuestionChecks.Fits(question, kind)) result.Add(question);
        }
        return result;
    }

    /// <summary>The signed-in player's rating, which sets the mix of difficulties (0 without a player).</summary>
    public float PlayerRating => User?.Score ?? 0f;

    /// <summary>Categories from ids separated by "|"; empty pieces stay, as categories with an empty id.</summary>
    public static List<Category> CreateCategories(string category)
        => category.Split('|').Select(id => new Category { Id = id }).ToList();
}
