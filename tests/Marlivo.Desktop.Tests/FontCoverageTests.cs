/*
 * Compares text with the set of code points that RaylibFont.Codepoints() returns, read once into a
 * static set. One test uses a fixed Portuguese sample; the other parses the JSON files under the
 * content folder. Both rely on Missing, which yields the code points the set lacks, and the second
 * feeds it from Strings, which walks a JSON tree recursively.
 */
using System.Text.Json;
using Marlivo.Engine.Raylib;

namespace Marlivo.Desktop.Tests;

/// <summary>Every character the game can show must be in the font atlas, or it is drawn as a question mark.</summary>
public class FontCoverageTests
{
    private static readonly HashSet<int> Atlas = RaylibFont.Codepoints().ToHashSet();

    [Fact]
    public void TheAtlas_HasThePortugueseLettersAndPunctuation()
    {
        const string text = "Olá! Ação, coração, você. ÀÁÂÃÇÉÊÍÓÔÕÚÜ àáâãçéêíóôõúü ºª “aspas” ‘simples’ – — … • R$ 1,50 €";
        Assert.Empty(Missing(text));
    }

    [Fact]
    public void EveryTextInTheContentFiles_CanBeDrawn()
    {
        var content = Path.Combine(Executable.RepoRoot(), "content");
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var s in Strings(doc.RootElement))
                foreach (var c in Missing(s))
                    problems.Add($"{Path.GetRelativePath(content, file)}: U+{c:X4} in \"{s}\"");
        }
        // Distinct folds a character missing twice from one string into one line, and Take keeps
        // the failure message to 20.
        Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct().Take(20)));
    }

    private static IEnumerable<int> Missing(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // ConvertToUtf32 throws on an unpaired surrogate, so malformed text fails the test as
            // well.
            var cp = char.ConvertToUtf32(text, i);
            // Skips the low half of the pair; starting on it in the next round would throw.
            if (char.IsSurrogatePair(text, i)) i++;
            if (cp is '\n' or '\r' or '\t') continue;
            if (!Atlas.Contains(cp)) yield return cp;
        }
    }

    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Strings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Property names are checked like values, so a key with an uncovered character
                    // fails too.
                    yield return p.Name;
                    foreach (var s in Strings(p.Value)) yield return s;
                }
                break;
        }
    }
}
