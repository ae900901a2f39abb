namespace Marlivo;

public enum Difficulty { Facil = 0, Medio = 1, Dificil = 2 }

/// <summary>What makes a question playable, the same for shipped and cloud questions; and its difficulty and kind.</summary>
public static class QuestionChecks
{
    public const int MaxQuestionLength = 140;
    public const int MaxAnswerLength = 40;
    public static readonly string[] Levels = ["facil", "medio", "dificil"];

    /// <summary>Why the question cannot be shown, or null when it can.</summary>
    public static string? Problem(BaseQuestion question)
    {
        if (string.IsNullOrWhiteSpace(question.Question)) return "no text";
        if (question.Question.Length > MaxQuestionLength) return $"a text of {question.Question.Length} characters";
        switch (question)
        {
            case SingleChoiceQuestion single:
                return single.Answers.Count != 4 ? $"{single.Answers.Count} answers instead of 4" : AnswersProblem(single.Answers);
            case MultipleChoiceQuestion multiple:
                if (multiple.Answers.Count is < 4 or > 5) return $"{multiple.Answers.Count} answers instead of 4 or 5";
                if (multiple.NumCorrectAnswers < 1 || multiple.NumCorrectAnswers >= multiple.Answers.Count)
                    return $"{multiple.NumCorrectAnswers} correct answers of {multiple.Answers.Count}";
                return AnswersProblem(multiple.Answers);
            case TrueFalseQuestion:
                return null;
            default:
                return "a question of an unknown kind";
        }
    }

    private static string? AnswersProblem(List<string> answers)
    {
        foreach (var answer in answers)
            if (string.IsNullOrWhiteSpace(answer) || answer.Length > MaxAnswerLength) return $"answer \"{answer}\" of {answer?.Length ?? 0} characters";
        return answers.Select(a => a.Trim().ToLowerInvariant()).Distinct().Count() == answers.Count ? null : "answers that are not distinct";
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
