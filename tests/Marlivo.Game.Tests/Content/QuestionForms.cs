using System.Text.RegularExpressions;

namespace Marlivo.Game.Tests.Content;

/// <summary>
/// The ways a question's options tell the answer without the player knowing it: a word the text shares only with the
/// right answer, or a right answer whose form stands out from the wrong ones.
/// </summary>
public static partial class QuestionForms
{
    /// <summary>
    /// Words are compared by their first four letters: Portuguese forms a word's family with suffixes, so "buracos" and
    /// "buraqueira", "feijão" and "feijoada", "Júlio" and "juliano" share only that much.
    /// </summary>
    public const int StemLetters = 4;

    /// <summary>Words of four letters or more that any question may use without pointing at an answer.</summary>
    private static readonly HashSet<string> Common = new(StringComparer.Ordinal)
    {
        "qual", "quais", "quem", "como", "onde", "quando", "para", "pelo", "pela", "pelos", "pelas", "mais", "menos", "esse",
        "essa", "este", "esta", "isso", "isto", "aqui", "foram", "sobre", "entre", "desse", "dessa", "deste", "desta", "nesse",
        "nessa", "neste", "nesta", "aquele", "aquela", "quantos", "quantas", "antes", "depois", "durante", "outro", "outra",
        "outros", "outras", "muito", "muita", "muitos", "muitas", "todos", "todas", "sempre", "ainda", "porque", "sendo",
        "estava", "possui", "podem", "maior", "menor", "primeiro", "primeira", "segundo", "segunda", "terceiro", "terceira",
        "mundo", "famoso", "famosa", "conhecido", "conhecida", "chamado", "chamada", "nome", "nomes", "cerca", "apenas",
        "tambem", "seculo", "seculos", "numero", "tinha", "feito", "feita", "criado", "criada", "esses", "essas", "estes",
        "estas", "desses", "dessas", "qualquer", "pessoa", "pessoas", "grande", "grandes", "parte", "partir", "forma", "mesmo",
        "mesma", "anos", "cada", "seus", "suas", "pais", "paises", "cidade", "cidades", "estado", "estados", "brasil",
        "brasileiro", "brasileira", "brasileiros", "brasileiras", "dele", "dela", "eles", "elas", "tipo", "tipos", "vezes",
        "junto", "desde", "marque", "opcoes",
    };

    /// <summary>
    /// Stems that unrelated words share, so a match on them tells nothing: Pará, Paraná, Paraguai and Paraíba; porto and
    /// Portugal; colônia and Colômbia; milho and milhares; aves and avestruz; quarta and Quaresma.
    /// </summary>
    private static readonly HashSet<string> SharedByUnrelatedWords = new(StringComparer.Ordinal) { "para", "port", "colo", "milh", "aves", "quar" };

    /// <summary>The four-letter stems of the distinctive words of <paramref name="text"/>.</summary>
    public static HashSet<string> Stems(string text)
    {
        var stems = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in QuestionWords.Words(text))
            if (word.Length >= StemLetters && !Common.Contains(word)) stems.Add(word[..StemLetters]);
        stems.ExceptWith(SharedByUnrelatedWords);
        return stems;
    }

    /// <summary>A stem the text shares with the right answer and with no wrong answer; null when there is none.</summary>
    public static string? Giveaway(string question, string correct, IEnumerable<string> wrong)
    {
        var shared = Stems(question);
        shared.IntersectWith(Stems(correct));
        foreach (var answer in wrong) shared.ExceptWith(Stems(answer));
        return shared.Order(StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>How the options of a question give its answer away by their form; empty when they do not.</summary>
    public static IEnumerable<string> FormProblems(CorpusQuestion q)
    {
        var right = q.RightAnswers.ToList();
        var wrong = q.WrongAnswers.ToList();
        if (q.Kind == QuestionType.SingleChoice && right.Count == 1 && wrong.Count > 0)
        {
            // "Fernando de Aragão" beside "Filipe II", "Carlos V", "Afonso V": the only name without a regnal number.
            if (wrong.All(w => Regnal(w) == Regnal(wrong[0])) && Regnal(right[0]) != Regnal(wrong[0]))
                yield return $"\"{right[0]}\" is the only option {(Regnal(right[0]) ? "with" : "without")} a regnal number";
            // "Professor de química" beside "Médico", "Policial", "Advogado".
            if (Qualified().IsMatch(right[0]) && wrong.All(w => !w.Trim().Contains(' ')))
                yield return $"\"{right[0]}\" is the only specific option";
        }
        foreach (var w in wrong)
        {
            if (JokeOptions.Contains(QuestionWords.Plain(w.Trim()))) yield return $"\"{w}\" is a joke option";
            if (InventedName().Match(QuestionWords.Plain(w.Trim())) is { Success: true } m && GenericNouns.Contains(m.Groups["noun"].Value))
                yield return $"\"{w}\" is an invented name no one would take for real";
        }
        // "Quais são os três Poderes?" with four options: the count leaves one option to strike out.
        if (q.Kind == QuestionType.MultipleChoice && wrong.Count == 1 && QuestionWords.Words(q.Text).Any(word => Counts.TryGetValue(word, out var n) && n == right.Count))
            yield return $"the text gives the count of {right.Count} right answers with only one wrong";
    }

    private static bool Regnal(string answer) => RegnalNumber().IsMatch(answer.Trim());

    /// <summary>Options no one would offer in earnest, so striking them out helps a player who does not know.</summary>
    private static readonly HashSet<string> JokeOptions = new(StringComparer.Ordinal) { "cachorrinho", "nado cachorrinho", "comprou o trofeu" };

    /// <summary>Plain nouns that, after "Os"/"As", make a band or a duo that cannot be real.</summary>
    private static readonly HashSet<string> GenericNouns = new(StringComparer.Ordinal)
    {
        "irmaos", "irmas", "paulistas", "cariocas", "mineiros", "baianos", "gauchos", "amigos", "meninos", "meninas", "garotos",
        "garotas", "rapazes", "primos", "vizinhos", "brasileiros", "artistas", "musicos", "cantores",
    };

    private static readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal) { ["dois"] = 2, ["duas"] = 2, ["tres"] = 3, ["quatro"] = 4 };

    [GeneratedRegex(@"\s(?:X{0,3})(?:IX|IV|V?I{1,3}|V|X)$")]
    private static partial Regex RegnalNumber();

    [GeneratedRegex(@"\s(?:de|da|do|dos|das)\s+\p{Ll}")]
    private static partial Regex Qualified();

    [GeneratedRegex(@"^(?:os|as|o|a) (?<noun>\p{L}+)$")]
    private static partial Regex InventedName();
}
