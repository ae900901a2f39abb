namespace Marlivo.Core.Services;

/// <summary>Which single-choice questions belong to a category. It neither shuffles nor limits: the game screen does.</summary>
public sealed class QuestionService : ServiceBase
{
    /// <summary>The questions of the pack "QuestionPack" filed under the category, in pack order (read afresh on every call).</summary>
    public List<SingleChoiceQuestion> GetAllByCategory(string categoryId)
    {
        var pack = GameConfigurationLoader.Load<QuestionPack>("QuestionPack")
                   ?? throw new InvalidOperationException("The question pack \"QuestionPack\" is missing");
        var result = new List<SingleChoiceQuestion>();
        foreach (var question in pack.Questions)
        foreach (var category in question.Categories)
        {
            // A missing category entry is a broken pack: let it fail the whole call.
            if (category is null) throw new InvalidOperationException($"Question '{question.Question}' has a missing category entry");
            if (string.Equals(category.Id, categoryId, StringComparison.Ordinal)) result.Add((SingleChoiceQuestion)question);
        }
        return result;
    }

    /// <summary>Categories from ids separated by "|"; empty pieces stay, as categories with an empty id.</summary>
    public static List<Category> CreateCategories(string category)
        => category.Split('|').Select(id => new Category { Id = id }).ToList();
}
