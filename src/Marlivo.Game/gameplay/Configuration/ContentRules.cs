using System.Globalization;
using System.Text.RegularExpressions;

namespace Marlivo;

/// <summary>
/// What playable content is, over plain values: the game checks its questions and themes with it, and the server
/// compiles this file as source so its console holds what an operator writes to the very same rules. Problems are
/// English (log lines and test messages); the console says them in its own words.
/// </summary>
public static partial class ContentRules
{
    public const int MaxQuestionLength = 140;
    public const int MaxAnswerLength = 40;
    public const int SingleChoiceAnswers = 4;
    public static readonly string[] Levels = ["facil", "medio", "dificil"];

    /// <summary>A theme's dates: a day (from its midnight) or a day and time, device local time.</summary>
    public const string ThemeDateTimeFormat = "dd/MM/yyyy HH:mm:ss";
    public const string ThemeDateFormat = "dd/MM/yyyy";
    /// <summary>A theme needs at least this many questions: a themed game asks them without repeating one.</summary>
    public const int MinThemeQuestions = 6;

    public static string? TextProblem(string? text) =>
        string.IsNullOrWhiteSpace(text) ? "no text"
        : text.Length > MaxQuestionLength ? $"a text of {text.Length} characters"
        : null;

    /// <summary>Each answer present and short enough, no two the same.</summary>
    public static string? AnswersProblem(IReadOnlyList<string?> answers)
    {
        foreach (var answer in answers)
            if (string.IsNullOrWhiteSpace(answer) || answer.Length > MaxAnswerLength) return $"answer \"{answer}\" of {answer?.Length ?? 0} characters";
        return answers.Select(a => a!.Trim().ToLowerInvariant()).Distinct().Count() == answers.Count ? null : "answers that are not distinct";
    }

    /// <summary>A single-choice question: its text and four answers, the first one right.</summary>
    public static string? SingleChoiceProblem(string? text, IReadOnlyList<string?> answers) =>
        TextProblem(text) ?? (answers.Count != SingleChoiceAnswers ? $"{answers.Count} answers instead of {SingleChoiceAnswers}" : AnswersProblem(answers));

    /// <summary>What authored content carries beside the question: a known level, a topic, a fact key.</summary>
    public static string? AuthoringProblem(string? level, string? topic, string? fact) =>
        !Levels.Contains(level) ? $"level '{level}'"
        : string.IsNullOrWhiteSpace(topic) ? "no topic"
        : !IsFactKey(fact) ? $"fact key '{fact}'"
        : null;

    /// <summary>"femur-osso-mais-longo": lower-case letters, digits and dashes.</summary>
    public static bool IsFactKey(string? fact) => fact is not null && FactKey().IsMatch(fact);

    public static DateTime? ThemeDate(string? text)
    {
        var t = text?.Trim() ?? "";
        if (DateTime.TryParseExact(t, ThemeDateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var full)) return full;
        if (DateTime.TryParseExact(t, ThemeDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return day;
        return null;
    }

    /// <summary>"#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool IsHtmlColour(string? text) => text is not null && HtmlColour().IsMatch(text.Trim());

    /// <summary>
    /// Why a theme cannot be offered: its dates, colours, trophy threshold and each question (its index from 1 in the
    /// problem); empty when it can.
    /// </summary>
    public static List<string> ThemeProblems(string? name, string? start, string? end, IEnumerable<string?> colours, int goldNeeds,
        IReadOnlyList<(string? Text, IReadOnlyList<string?> Answers, string? Level, string? Topic, string? Fact)> questions)
    {
        var problems = new List<string>();
        if (string.IsNullOrWhiteSpace(name)) problems.Add("no name");
        var from = ThemeDate(start);
        var to = ThemeDate(end);
        if (from is null) problems.Add($"start date '{start}'");
        if (to is null) problems.Add($"end date '{end}'");
        if (from is not null && to is not null && to <= from) problems.Add("an end before its start");
        foreach (var colour in colours)
            if (!IsHtmlColour(colour)) problems.Add($"colour '{colour}'");
        if (questions.Count < MinThemeQuestions) problems.Add($"{questions.Count} questions instead of at least {MinThemeQuestions}");
        if (goldNeeds > questions.Count) problems.Add($"gold needs {goldNeeds} right answers of {questions.Count} questions");
        var facts = new HashSet<string>(StringComparer.Ordinal);
        var texts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < questions.Count; i++)
        {
            var q = questions[i];
            if ((SingleChoiceProblem(q.Text, q.Answers) ?? AuthoringProblem(q.Level, q.Topic, q.Fact)) is { } problem) problems.Add($"question {i + 1}: {problem}");
            else if (!texts.Add(q.Text!.Trim())) problems.Add($"question {i + 1}: asked twice");
            else if (!facts.Add(q.Fact!)) problems.Add($"question {i + 1}: fact key '{q.Fact}' used twice");
        }
        return problems;
    }

    /// <summary>Rewards a challenge can pay, by their stored number: coins, extra time, skip, bomb, XP.</summary>
    public const int ChallengeRewardKinds = 5;
    public const int MaxChallengesOfDay = 8;
    public const int MaxChallengeQuestions = 20;

    /// <summary>
    /// Why a day of the weekly challenges cannot be offered: its name, time to play (at most a day), weekday (0 is
    /// Sunday) and each challenge (category id or "" for any, questions, reward); empty when it can.
    /// </summary>
    public static List<string> ChallengeDayProblems(string? name, string? duration, int dayOfWeek,
        IReadOnlyList<(string? Category, int Questions, int Reward, int Amount)> challenges)
    {
        var problems = new List<string>();
        if (string.IsNullOrWhiteSpace(name)) problems.Add("no name");
        if (!TimeSpan.TryParseExact(duration?.Trim(), @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var time) || time <= TimeSpan.Zero)
            problems.Add($"time to play '{duration}'");
        if (dayOfWeek is < 0 or > 6) problems.Add($"weekday {dayOfWeek}");
        if (challenges.Count is 0 or > MaxChallengesOfDay) problems.Add($"{challenges.Count} challenges instead of 1 to {MaxChallengesOfDay}");
        for (var i = 0; i < challenges.Count; i++)
        {
            var (category, questions, reward, amount) = challenges[i];
            if (!string.IsNullOrEmpty(category) && !IsFactKey(category)) problems.Add($"challenge {i + 1}: category '{category}'");
            if (questions is < 1 or > MaxChallengeQuestions) problems.Add($"challenge {i + 1}: {questions} questions instead of 1 to {MaxChallengeQuestions}");
            if (reward is < 0 || reward >= ChallengeRewardKinds) problems.Add($"challenge {i + 1}: reward kind {reward}");
            if (amount < 1) problems.Add($"challenge {i + 1}: a reward of {amount}");
        }
        return problems;
    }

    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,99}$")]
    private static partial Regex FactKey();

    [GeneratedRegex("^#([0-9A-Fa-f]{3}|[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex HtmlColour();
}
