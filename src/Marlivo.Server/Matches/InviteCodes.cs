using System.Security.Cryptography;

namespace Marlivo.Server.Matches;

/// <summary>
/// Invitation codes: six characters easy to read aloud and to type, without look-alikes (none of O, 0, I, 1, L, S, 5,
/// B, 8, Z, G, 6, U). Typed codes are read without case, spaces or dashes.
/// </summary>
public static class InviteCodes
{
    public const string Alphabet = "ACDEFHJKMNPQRTVWXY23479";
    public const int Length = 6;

    public static string New() => string.Create(Length, 0, (span, _) =>
    {
        for (var i = 0; i < span.Length; i++) span[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
    });

    /// <summary>The code as stored, or null when the text cannot be one.</summary>
    public static string? Normalise(string text)
    {
        var code = new string(text.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == Length && code.All(c => Alphabet.Contains(c)) ? code : null;
    }
}
