using System.Text.RegularExpressions;

namespace Marlivo.Game.Tests.Content;

/// <summary>
/// No question goes stale: nothing is said in the future tense, and a record that can be matched or broken is said
/// as of a year and listed in docs/reviews/yearly.tsv, the list read again every year.
/// </summary>
public sealed partial class QuestionAgeTests
{
    /// <summary>Why the text goes stale as time passes, or null when it does not.</summary>
    internal static string? Future(string text) => FutureTense().Match(Unquoted(text)) is { Success: true } m ? $"future tense \"{m.Value}\"" : null;

    /// <summary>Whether the text states a record, which a later result can match or break.</summary>
    internal static bool Record(string text) => RecordWording().IsMatch(Unquoted(text));

    /// <summary>Whether the text says as of when its fact holds ("Até 2025, …", "ao fim de 2024").</summary>
    internal static bool Dated(string text) => AsOfYear().IsMatch(text);

    // Titles in quotes are names, not statements: “Será”, “Eles passarão…”.
    private static string Unquoted(string text) => Quoted().Replace(text, "“”");

    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "Quantas seleções vão disputar a Copa do Mundo de 2026?", true, false },
        { "A Copa do Mundo de 2026 terá 48 seleções.", true, false },
        { "Qual cidade vai sediar os Jogos Olímpicos de 2028?", true, false },
        { "Em 2017, a Fifa decidiu que a Copa do Mundo de 2026 teria quantas seleções?", false, false },
        { "Qual atacante, até hoje o único africano a ganhar a Bola de Ouro, venceu o prêmio em 1995?", false, true },
        { "Quais pilotos dividem o recorde de sete títulos mundiais da Fórmula 1?", false, true },
        { "Qual atriz americana detém o recorde de indicações ao Oscar?", false, true },
        { "Qual clube é o maior campeão da Libertadores?", false, true },
        // Summer, a shark and a song title are no future; a fact that cannot change is no record.
        { "Qual inseto canta alto no verão?", false, false },
        { "Qual compositor criou as trilhas de “Star Wars” e “Tubarão”?", false, false },
        { "Qual banda de Brasília gravou “Tempo Perdido” e “Será”?", false, false },
        { "Qual é o único mamífero capaz de voar batendo as asas?", false, false },
        { "Qual escritor é, até 2024, o único autor de língua portuguesa a ganhar o Nobel de Literatura?", false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAgeCheck_FindsFutureTensesAndRecords(string text, bool future, bool record)
    {
        Assert.Equal(future, Future(text) is not null);
        Assert.Equal(record, Record(text));
    }

    [Fact]
    public void NoQuestion_SpeaksOfTheFuture_AndEveryRecordIsDatedAndListedForTheYearlyReview()
    {
        var problems = new List<string>();
        var records = new Dictionary<string, CorpusQuestion>(StringComparer.Ordinal);
        foreach (var q in QuestionCorpus.Questions)
        {
            var text = q.Text + " " + string.Join(" ", q.Answers);
            if (Future(q.Text) is { } future) problems.Add($"{q.Where} \"{q.Text}\": {future}; say it as a dated fact");
            if (!Record(text)) continue;
            records[q.Fact] = q;
            if (!Dated(q.Text)) problems.Add($"{q.Where} \"{q.Text}\": a record without its year (\"Até 2025, …\")");
        }
        var listed = File.ReadLines(Path.Combine(QuestionCorpus.RepositoryRoot(), "docs", "reviews", "yearly.tsv")).Skip(1)
            .Where(l => l.Length > 0).Select(l => l.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        foreach (var (fact, q) in records.Where(r => !listed.Contains(r.Key)))
            problems.Add($"docs/reviews/yearly.tsv lacks \"{fact}\t{Year(q.Text)}\t{q.Text}\"");
        foreach (var fact in listed.Where(f => !records.ContainsKey(f)))
            problems.Add($"docs/reviews/yearly.tsv lists \"{fact}\", which is no longer a record question");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string Year(string text) => AsOfYear().Match(text) is { Success: true } m ? m.Groups["year"].Value : "?";


    [GeneratedRegex(@"“[^”]*”")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"\b(?:(?:vai|vão)\s+\p{L}+(?:ar|er|ir)|irá|irão|será|serão|terá|terão|haverá|sediará|sediarão|disputará|disputarão|acontecerá|receberá|ganhará|começará|terminará)\b", RegexOptions.IgnoreCase)]
    private static partial Regex FutureTense();

    [GeneratedRegex(@"\b(?:recorde|recordista|detém|detinha|até hoje|atualmente|no sistema atual|maior(?:es)? (?:campeã|campeão|campeões|campeãs|vencedor|vencedora|medalhista|artilheiro|artilheira)|únic[oa]s?\s+(?:\p{L}+\s+){1,5}a (?:ganhar|vencer|conquistar|receber))\b", RegexOptions.IgnoreCase)]
    private static partial Regex RecordWording();

    [GeneratedRegex(@"\b(?:até|em|ao fim de|no fim de|desde)\s+(?:\p{L}+\s+de\s+)?(?<year>(?:19|20)\d\d)\b", RegexOptions.IgnoreCase)]
    private static partial Regex AsOfYear();
}
