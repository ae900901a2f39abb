/*
 * Checks the questions for options that betray the answer by their form and for names spelled
 * against the settled form. Cases pins down QuestionForms.FormProblems on hand-picked questions,
 * and a second test applies the same method to the corpus, so a changed rule has to satisfy both.
 * The spelling test works from the Spellings table alone. The corpus tests collect their problems
 * before asserting, so one failing run lists them all.
 */
namespace Marlivo.Game.Tests.Content;

/// <summary>No question's options tell the answer by their form, in any file or theme.</summary>
public sealed class QuestionFormTests
{
    /// <summary>
    /// Each row holds the text, the answers with the right ones first, how many are right, and a
    /// piece of the expected problem, or null for none. Near-twin rows mark a rule's edge: "Médico"
    /// has no space, so "Professor de química" stands out, while "Médico de família" has one and
    /// the rule stays quiet. "Os dois pintores" gives the count too, but passes because two wrong
    /// answers remain.
    /// </summary>
    public static TheoryData<string, string[], int, string?> Cases => new()
    {
        { "Qual rei, ao lado da rainha Isabel de Castela, financiou a viagem de Colombo?", ["Fernando de Aragão", "Filipe II", "Carlos V", "Afonso V"], 1, "regnal number" },
        { "Qual rei português era chamado de “o Africano”?", ["Afonso V", "João II", "Manuel I", "Sebastião I"], 1, null },
        { "Em “Breaking Bad”, qual era a profissão de Walter White?", ["Professor de química", "Médico", "Policial", "Advogado"], 1, "only specific option" },
        { "Em “Breaking Bad”, qual era a profissão de Walter White?", ["Professor de química", "Médico de família", "Policial federal", "Advogado criminal"], 1, null },
        { "Quais destes são estilos da natação olímpica?", ["Borboleta", "Costas", "Peito", "Cachorrinho"], 3, "joke option" },
        { "Como é conhecida a dupla de irmãos paulistanos dos grafites amarelos?", ["Os Gêmeos", "Os Mutantes", "Os Irmãos", "Os Paulistas"], 1, "invented name" },
        { "Quais são os três Poderes da República?", ["Executivo", "Legislativo", "Judiciário", "Moderador"], 3, "gives the count" },
        { "Quais destes são Poderes da República?", ["Executivo", "Legislativo", "Judiciário", "Moderador"], 3, null },
        { "Marque os dois pintores ligados ao cubismo:", ["Pablo Picasso", "Georges Braque", "Claude Monet", "Edgar Degas"], 2, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFormCheck_FindsAnOptionThatStandsOutByItsForm(string text, string[] answers, int correct, string? expected)
    {
        // Of makes the question multiple choice when correct is above 1, and that decides which
        // rules run: regnal numbers and specific options for single choice, the given count for
        // multiple choice.
        var problems = QuestionForms.FormProblems(CorpusQuestion.Of(text, answers, correct)).ToList();
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// True/false questions are skipped: the corpus gives them Correct 0, so FormProblems would
    /// take all their answers as wrong ones.
    /// </summary>
    [Fact]
    public void NoQuestion_OfAnyFileOrTheme_GivesItsAnswerAwayByItsForm()
    {
        // The shared-word check runs over the same files in ContentTests and over the themes in ThemeSeedTests.
        var problems = QuestionCorpus.Questions.Where(q => q.Kind != QuestionType.TrueFalse)
            .SelectMany(q => QuestionForms.FormProblems(q).Select(p => $"{q.Where} \"{q.Text}\": {p}")).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Spellings the content settled on, and the variants that crept in beside them.</summary>
    private static readonly (string Variant, string Settled)[] Spellings =
    [
        ("Maurício de Sousa", "Mauricio de Sousa"),
        ("caiapó", "kayapó"),
        ("região Norte", "Região Norte"),
        ("região Nordeste", "Região Nordeste"),
        ("região Centro-Oeste", "Região Centro-Oeste"),
        ("região Sudeste", "Região Sudeste"),
        ("região Sul", "Região Sul"),
    ];

    [Fact]
    public void NoQuestion_SpellsANameOtherwiseThanTheRest()
    {
        // The variant is sought ignoring case, the settled form exactly, because the region pairs
        // differ only in a capital. "Região Sul" matches the variant too, but the exact match
        // clears it; "região Sul" finds no exact match and is reported.
        var problems = QuestionCorpus.Questions
            .SelectMany(q => Spellings.Where(s => (q.Text + " " + string.Join(" ", q.Answers)).Contains(s.Variant, StringComparison.OrdinalIgnoreCase) && !(q.Text + " " + string.Join(" ", q.Answers)).Contains(s.Settled, StringComparison.Ordinal))
                .Select(s => $"{q.Where} \"{q.Text}\": \"{s.Variant}\" where the others write \"{s.Settled}\""))
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
