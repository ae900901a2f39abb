/*
 * Turns the JSON question files of one category into a single pack. ReadCategoryPack derives each
 * file name from the category id and kind, converts the entries with ToQuestion, lets
 * QuestionChecks judge them and files the accepted ones under the category. CategoryOf goes the
 * other way, from file name to category, so both directions must agree on the suffixes.
 */
namespace Marlivo;

/// <summary>
/// The question files of a category: "&lt;id&gt;.json" (single choice), "&lt;id&gt;.truefalse.json" and
/// "&lt;id&gt;.multiple.json". A question that cannot be shown is skipped with a warning.
/// </summary>
public static class QuestionFiles
{
    public const string TrueFalseSuffix = ".truefalse";
    public const string MultipleSuffix = ".multiple";

    /// <summary>The category and kind a question file's name stands for ("brasil.truefalse.json" is brasil, true/false).</summary>
    public static (string Category, QuestionType Kind) CategoryOf(string fileName)
    {
        // The ".json" ending matches in any case but the kind suffix only in lower case:
        // "brasil.TrueFalse.json" is read as single choice for a category "brasil.TrueFalse".
        var name = fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? fileName[..^5] : fileName;
        if (name.EndsWith(TrueFalseSuffix, StringComparison.Ordinal)) return (name[..^TrueFalseSuffix.Length], QuestionType.TrueFalse);
        if (name.EndsWith(MultipleSuffix, StringComparison.Ordinal)) return (name[..^MultipleSuffix.Length], QuestionType.MultipleChoice);
        return (name, QuestionType.SingleChoice);
    }

    public static string FileName(string categoryId, QuestionType kind) => kind switch
    {
        QuestionType.TrueFalse => categoryId + TrueFalseSuffix + ".json",
        QuestionType.MultipleChoice => categoryId + MultipleSuffix + ".json",
        _ => categoryId + ".json",
    };

    /// <summary>
    /// This order is the order of the questions inside a pack; a kind left out here is never read.
    /// </summary>
    private static readonly QuestionType[] Kinds = [QuestionType.SingleChoice, QuestionType.TrueFalse, QuestionType.MultipleChoice];

    /// <summary>One pack with every question of the category's files, single choice first; null when it has no file.</summary>
    public static QuestionPack? ReadCategoryPack(ResourceStore resources, Category category)
    {
        // Stays null until a file is read, which tells a category without files from one whose
        // questions were all skipped: the latter returns an empty pack.
        QuestionPack? pack = null;
        foreach (var kind in Kinds)
        {
            var relative = Path.Combine(GameContent.QuestionsFolder, FileName(category.Id, kind));
            if (!File.Exists(resources.PathOf(relative))) continue;
            var file = resources.ReadJson<QuestionFile>(relative);
            if (file is null) continue;
            // The file name decides the category; a differing value inside the file only causes a
            // warning.
            if (file.Category != category.Id)
                Log.Warning($"Question file '{relative}' says category '{file.Category}'; its questions are filed under '{category.Id}'");
            pack ??= new QuestionPack { Name = category.Id };
            foreach (var entry in file.Questions)
            {
                if (entry is null) continue;
                var question = ToQuestion(entry, kind, out var problem);
                // Keeps the conversion's problem if there is one. QuestionChecks cannot see a
                // missing IsTrue, because by then the question already holds false.
                problem ??= QuestionChecks.Problem(question);
                if (problem is not null)
                {
                    Log.Warning($"Question '{entry.Question}' in '{relative}' has {problem}; skipped");
                    continue;
                }
                FileUnder(question, category);
                pack.Questions.Add(question);
            }
        }
        return pack;
    }

    /// <summary>
    /// Builds the question even when it reports a problem, replacing missing texts with "" and
    /// missing answers with an empty list, so the checks that follow can run without meeting null.
    /// </summary>
    private static BaseQuestion ToQuestion(QuestionEntry entry, QuestionType kind, out string? problem)
    {
        problem = null;
        BaseQuestion question;
        switch (kind)
        {
            case QuestionType.TrueFalse:
                if (entry.IsTrue is null) problem = "no \"IsTrue\"";
                question = new TrueFalseQuestion { IsTrue = entry.IsTrue ?? false, ImageName = entry.Image };
                break;
            case QuestionType.MultipleChoice:
                question = new MultipleChoiceQuestion { Answers = entry.Answers?.ToList() ?? [], NumCorrectAnswers = entry.NumCorrectAnswers, ImageName = entry.Image };
                break;
            default:
                question = new SingleChoiceQuestion { Answers = entry.Answers?.ToList() ?? [], ImageName = entry.Image, CategoryIds = [] };
                break;
        }
        question.Question = entry.Question ?? "";
        question.Metadata = entry.Metadata ?? "";
        question.Topic = entry.Topic ?? "";
        question.Fact = entry.Fact ?? "";
        question.ImageUrl = entry.ImageUrl ?? "";
        return question;
    }

    /// <summary>Sets the category ids of single-choice questions, the form the cloud carries them in.</summary>
    internal static void FileUnder(BaseQuestion question, Category category)
    {
        // Replaces any earlier categories, so the question belongs to exactly this one.
        question.Categories = [category];
        if (question is SingleChoiceQuestion single) single.CategoryIds = [category.Id];
    }

    internal sealed class QuestionFile
    {
        public string Category { get; set; } = "";
        public List<QuestionEntry?> Questions { get; set; } = new();
    }

    internal sealed class QuestionEntry
    {
        public string? Question { get; set; }
        public List<string>? Answers { get; set; }
        public int NumCorrectAnswers { get; set; }
        /// <summary>
        /// Nullable so that an absent value can be told from a written false and reported.
        /// </summary>
        public bool? IsTrue { get; set; }
        public string? Metadata { get; set; }
        public string? Topic { get; set; }
        public string? Fact { get; set; }
        public string? ImageUrl { get; set; }
        public string? Image { get; set; }
    }
}
