namespace Marlivo.Core.Entities.Enum;

/// <summary>
/// Enum values that cross events and messages as their names. Only a name itself counts: a number ("1") or a
/// comma list ("Gold, Silver"), which the framework's parser would also take, does not.
/// </summary>
public static class EnumNames
{
    public static bool TryParse<T>(string? text, out T value) where T : struct, System.Enum
    {
        if (text is not null && System.Enum.TryParse(text, ignoreCase: false, out value) && System.Enum.GetName(value) == text)
            return true;
        value = default;
        return false;
    }
}
