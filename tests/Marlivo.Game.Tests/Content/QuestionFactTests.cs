using System.Text.RegularExpressions;

namespace Marlivo.Game.Tests.Content;

/// <summary>Every question names the fact it tests, and no fact is asked twice, whatever the kind, category or theme.</summary>
public sealed partial class QuestionFactTests
{
    /// <summary>Why these questions' facts are not one short key each, used once; empty when they are.</summary>
    internal static List<string> FactProblems(IEnumerable<CorpusQuestion> questions)
    {
        var problems = new List<string>();
        var first = new Dictionary<string, CorpusQuestion>(StringComparer.Ordinal);
        foreach (var q in questions)
        {
            if (!FactKey().IsMatch(q.Fact)) problems.Add($"{q.Where} \"{q.Text}\": fact \"{q.Fact}\" is not a short key of lower-case words joined by '-'");
            else if (!first.TryAdd(q.Fact, q)) problems.Add($"{q.Where} \"{q.Text}\": asks the fact \"{q.Fact}\" of {first[q.Fact].Where} \"{first[q.Fact].Text}\"");
        }
        return problems;
    }

    public static TheoryData<string[], string?> Cases => new()
    {
        { ["osso-mais-longo-femur", "planeta-mais-proximo-sol-mercurio"], null },
        // A true/false restatement of a single-choice question tests the same fact.
        { ["osso-mais-longo-femur", "osso-mais-longo-femur"], "asks the fact" },
        { ["Osso mais longo"], "not a short key" },
        { [""], "not a short key" },
        { ["femur--osso"], "not a short key" },
        { ["um-fato-com-palavras-demais-para-ser-uma-chave-curta-de-verdade"], "not a short key" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFactCheck_RefusesASecondQuestionOnOneFact_AndAKeyThatIsNotShort(string[] facts, string? expected)
    {
        var problems = FactProblems(facts.Select((f, i) => CorpusQuestion.Of($"pergunta {i}?", ["a", "b", "c", "d"], fact: f)));
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryQuestion_OfEveryFileAndTheme_TestsAFactNoOtherQuestionTests()
    {
        Assert.True(QuestionCorpus.Questions.Count > 3000, $"only {QuestionCorpus.Questions.Count} questions read");
        var problems = FactProblems(QuestionCorpus.Questions);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [GeneratedRegex("^(?=.{3,48}$)[a-z0-9]+(-[a-z0-9]+)*$")]
    private static partial Regex FactKey();
}
