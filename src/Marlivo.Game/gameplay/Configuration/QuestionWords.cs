namespace Marlivo;

/// <summary>
/// The words of a text, letters only, without accents and case; a game compares answers with them. An answer shorter
/// than <see cref="MinLetters"/> letters is too short to count as named by another question.
/// </summary>
public static class QuestionWords
{
    public const int MinLetters = 5;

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
}
