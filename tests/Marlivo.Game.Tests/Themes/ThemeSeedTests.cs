/*
 * Checks the theme and challenge data in the seed file that ships with the content, without
 * booting the game. The constructor reads the themes once per test, and the tests walk through
 * them for gaps in the calendar, missing artwork, unplayable questions and broken content rules.
 * Findings are gathered in a list and asserted empty at the end, so one run reports many faults at
 * once.
 */
using System.Text.Json.Nodes;
using Marlivo.Game.Tests.Content;
using Marlivo.Game.Themes;
using Marlivo.Game.Themes.Scenes;

namespace Marlivo.Game.Tests.Themes;

/// <summary>The themes of the shipped cloud seed, as an offline player meets them.</summary>
public sealed class ThemeSeedTests
{
    private static readonly string Content = ResourceStore.FindContentRoot();
    private readonly List<DynamicThemeEntity> _themes;

    public ThemeSeedTests()
    {
        var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, CloudDatabases.SeedPath)))!;
        // Only this node is turned back into text and read into entities; the rest of the seed is
        // left alone here.
        _themes = CloudJson.Deserialize<List<DynamicThemeEntity>>(seed["DynamicThemeEntity"]!.ToJsonString())!;
    }

    [Fact]
    public void EveryDayOf2027And2028_HasACurrentOrComingTheme()
    {
        var gaps = new List<string>();
        // The service takes its time from the host, so moving this clock is what moves the date
        // Candidate judges by.
        var time = new ManualTimeProvider(new DateTime(2027, 1, 1));
        using var host = new HeadlessHost(time: time);
        GameServices.Register(host.Runtime);
        var service = new DynamicThemeService(host.Runtime);
        // Looks at two moments of each day, midnight and 23:59:30, so a theme that ends too early
        // on its last day is caught. Two years give 365 + 366 = 731 days, or 1462 checks.
        for (var day = new DateTime(2027, 1, 1); day.Year <= 2028; day = day.AddDays(1))
        foreach (var moment in new[] { day, day.AddHours(23).AddMinutes(59).AddSeconds(30) })
        {
            time.SetLocal(moment);
            var current = service.Candidate(_themes);
            var coming = _themes.Any(t => t.Active && service.ConvertTo(t.Popup?.StartDate) > moment);
            // Both branches record a gap, so a current theme is required at all checked moments; a
            // coming one changes only the message.
            if (current is null && !coming) gaps.Add($"{moment:dd/MM/yyyy HH:mm}");
            // Offline, a month never goes by without a theme to play.
            else if (current is null) gaps.Add($"{moment:dd/MM/yyyy HH:mm}: only a coming theme");
        }
        Assert.True(gaps.Count == 0, string.Join("\n", gaps.Take(20)));
    }

    [Fact]
    public void EverySeededTheme_IsPlayable_WithItsOwnArtwork_AndGivesNoAnswerAway()
    {
        // Maps a theme's code to its picture folder. A code listed twice makes ToDictionary throw,
        // which fails the test at once.
        var artwork = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "config", "ThemeArtwork.json")))!["Fallbacks"]!.AsArray()
            .ToDictionary(f => (string)f!["Code"]!, f => (string)f!["Pictures"]!);
        var problems = new List<string>();
        // Artwork is looked up by code, so two themes sharing one would also share pictures.
        Assert.Equal(_themes.Count, _themes.Select(t => t.Code).Distinct().Count());
        foreach (var theme in _themes)
        {
            var where = $"{theme.Name} ({theme.Popup?.StartDate})";
            if (!artwork.TryGetValue(theme.Code, out var pictures)) problems.Add($"{where}: no artwork");
            else
                foreach (var part in new[] { "background", "icon", "header", "button" })
                    if (!File.Exists(Path.Combine(Content, "images", pictures, part + ".png"))) problems.Add($"{where}: no {pictures}/{part}");
            var questions = theme.Question?.Questions ?? [];
            // A smaller playable count means the game would drop some of the theme's questions.
            // Fewer than 6 is reported even if all are playable.
            if (DynamicThemeGameScreen.PlayableQuestions(theme).Count != questions.Count || questions.Count < 6) problems.Add($"{where}: {questions.Count} questions");
            // A gold mark above the number of questions, say 7 of 6, could not be reached.
            if (theme.Question is { } q && q.NumberQuestionsNeededForGoldTrophy > questions.Count) problems.Add($"{where}: gold needs {q.NumberQuestionsNeededForGoldTrophy}");
            foreach (var question in questions)
            {
                if (QuestionChecks.Problem(question) is { } problem) problems.Add($"{where} \"{question.Question}\": {problem}");
                // The right answer, Answers[0], goes in apart from the wrong ones; a returned word
                // is the clue that betrays it, and null means there is none.
                if (QuestionForms.Giveaway(question.Question, question.Answers[0], question.Answers.Skip(1)) is { } word)
                    problems.Add($"{where} \"{question.Question}\" gives away \"{question.Answers[0]}\" ({word}…)");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The operator's console checks what it publishes with these rules: the shipped catalogue passes them too.</summary>
    [Fact]
    public void EverySeededThemeAndChallengeDay_PassesTheContentRules()
    {
        // The rules take plain values, so each theme is unpacked into texts, dates, colours and
        // question tuples, and its name is put before the problems found.
        var problems = new List<string>();
        foreach (var theme in _themes)
            problems.AddRange(ContentRules.ThemeProblems(theme.Name, theme.Popup.StartDate, theme.Popup.EndDate,
                    [theme.Question.AnswerBackgroundColor, theme.Question.PowerupTextColor], theme.Question.NumberQuestionsNeededForGoldTrophy,
                    [.. theme.Question.Questions.Select(q => ((string?)q.Question, (IReadOnlyList<string?>)q.Answers, (string?)q.Metadata, (string?)q.Topic, (string?)q.Fact))])
                .Select(p => $"{theme.Name} ({theme.Popup.StartDate}): {p}"));
        // The constructor keeps only the themes, so the seed is read again for the challenge days.
        var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, CloudDatabases.SeedPath)))!;
        foreach (var day in seed["Challenges"]!.AsArray())
            problems.AddRange(ContentRules.ChallengeDayProblems((string?)day!["Name"], (string?)day["DurationTime"], (int)day["DayOfWeek"]!,
                    [.. day["ChallangesOfDay"]!.AsArray().Select(c => ((string?)c!["CategoryId"], (int)c["QuestionCount"]!, (int)c["Reward"]!, (int)c["RewardAmount"]!))])
                .Select(p => $"{day["Name"]}: {p}"));
        // Themes and challenge days share one list, so a fault in the first does not hide those in
        // the second.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
