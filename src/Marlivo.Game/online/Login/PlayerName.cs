namespace Marlivo.Module;

/// <summary>
/// The one name the player goes by: the one chosen in the profile, "Jogador" until then. Home, the two-player seats,
/// the ranking and the games service all show this name, never the operating system's user name.
/// </summary>
public static class PlayerName
{
    public const string Default = "Jogador";
    public const int MinLength = 3;
    public const int MaxLength = 16;
    public const string RuleMessage = "Use de 3 a 16 letras, números, espaços, “.”, “_” ou “-”.";

    public static string Of(User? user) => string.IsNullOrWhiteSpace(user?.Name) ? Default : user.Name.Trim();

    /// <summary>A typed name, trimmed, when it keeps to the rule; otherwise the message that says why not.</summary>
    public static bool TryNormalize(string? text, out string name, out string error)
    {
        name = (text ?? "").Trim();
        error = "";
        if (name.Length < MinLength || name.Length > MaxLength || !name.All(Allowed))
        {
            error = RuleMessage;
            return false;
        }
        return true;
    }

    private static bool Allowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '.' or '_' or '-';
}
