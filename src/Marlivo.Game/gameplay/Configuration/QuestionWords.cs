namespace Marlivo;

/// <summary>
/// The distinctive words of a text: letters only, without accents and case, at least five letters, no common word.
/// Words are compared by their first five letters, so "Polônia" and "Polônio" or "olímpicos" and "Olímpia" meet.
/// </summary>
public static class QuestionWords
{
    public const int MinLetters = 5;

    private static readonly HashSet<string> Common = new(StringComparer.Ordinal)
    {
        "quais", "sobre", "entre", "desse", "dessa", "deste", "desta", "nesse", "nessa", "neste", "nesta", "aquele", "aquela",
        "quantos", "quantas", "antes", "depois", "durante", "outro", "outra", "outros", "outras", "muito", "muita", "muitos",
        "muitas", "todos", "todas", "sempre", "ainda", "quando", "porque", "sendo", "foram", "estava", "possui", "podem",
        "maior", "menor", "primeiro", "primeira", "segundo", "segunda", "terceiro", "terceira", "mundo", "famoso", "famosa",
        "conhecido", "conhecida", "chamado", "chamada", "nomes", "cerca", "apenas", "tambem", "seculo", "seculos",
        "numero", "tinha", "feito", "feita", "criado", "criada", "esses", "essas", "estes", "estas", "desses", "dessas",
        "qualquer", "pessoa", "pessoas", "grande", "grandes", "parte", "partir", "forma", "mesmo", "mesma",
    };

    /// <summary>The five-letter stems of the distinctive words of <paramref name="text"/>.</summary>
    public static HashSet<string> Stems(string text)
    {
        var stems = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in Words(text))
            if (word.Length >= MinLetters && !Common.Contains(word)) stems.Add(word[..MinLetters]);
        return stems;
    }

    /// <summary>The words of a text, lower case and without accents.</summary>
    public static IEnumerable<string> Words(string text)
    {
        var plain = Plain(text);
        var word = new StringBuilder();
        foreach (var c in plain)
        {
            if (char.IsLetter(c))
            {
                word.Append(c);
                continue;
            }
            if (word.Length > 0) yield return word.ToString();
            word.Clear();
        }
        if (word.Length > 0) yield return word.ToString();
    }

    /// <summary>Lower case without accents.</summary>
    public static string Plain(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) sb.Append(char.ToLowerInvariant(c));
        return sb.ToString();
    }

    /// <summary>
    /// A distinctive stem that the question's text shares with its correct answer and with no wrong answer (it gives the
    /// answer away); null when there is none.
    /// </summary>
    public static string? Giveaway(string question, string correct, IEnumerable<string> wrong)
    {
        var shared = Stems(question);
        shared.IntersectWith(Stems(correct));
        foreach (var answer in wrong) shared.ExceptWith(Stems(answer));
        return shared.Order(StringComparer.Ordinal).FirstOrDefault();
    }
}
