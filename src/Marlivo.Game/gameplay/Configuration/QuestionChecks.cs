namespace Marlivo;

public enum Difficulty { Facil = 0, Medio = 1, Dificil = 2 }

/// <summary>What makes a question playable, the same for shipped and cloud questions; and its difficulty and kind.</summary>
public static class QuestionChecks
{
    public const int MaxQuestionLength = ContentRules.MaxQuestionLength;
    public const int MaxAnswerLength = ContentRules.MaxAnswerLength;
    public static readonly string[] Levels = ContentRules.Levels;

    /// <summary>Why the question cannot be shown, or null when it can.</summary>
    public static string? Problem(BaseQuestion question)
    {
        if (ContentRules.TextProblem(question.Question) is { } text) return text;
        switch (question)
        {
            case SingleChoiceQuestion single:
                return ContentRules.SingleChoiceProblem(single.Question, single.Answers);
            case MultipleChoiceQuestion multiple:
                if (multiple.Answers.Count is < 4 or > 5) return $"{multiple.Answers.Count} answers instead of 4 or 5";
                if (multiple.NumCorrectAnswers < 1 || multiple.NumCorrectAnswers >= multiple.Answers.Count)
                    return $"{multiple.NumCorrectAnswers} correct answers of {multiple.Answers.Count}";
                return ContentRules.AnswersProblem(multiple.Answers);
            case TrueFalseQuestion:
                return null;
            default:
                return "a question of an unknown kind";
        }
    }

    /// <summary>The difficulty written in the metadata; medium when it names none.</summary>
    public static Difficulty DifficultyOf(BaseQuestion question) => question.Metadata.Trim().ToLowerInvariant() switch
    {
        "facil" or "fácil" => Difficulty.Facil,
        "dificil" or "difícil" => Difficulty.Dificil,
        _ => Difficulty.Medio,
    };

    public static QuestionType KindOf(BaseQuestion question) => question switch
    {
        MultipleChoiceQuestion => QuestionType.MultipleChoice,
        TrueFalseQuestion => QuestionType.TrueFalse,
        _ => QuestionType.SingleChoice,
    };

    /// <summary>Whether a question of this kind is played when the player chose <paramref name="chosen"/>.</summary>
    public static bool Fits(BaseQuestion question, QuestionType chosen) => chosen == QuestionType.Any || KindOf(question) == chosen;
}
