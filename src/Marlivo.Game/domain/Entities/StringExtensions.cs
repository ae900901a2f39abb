namespace Marlivo.Core.Services;

public static class StringExtensions
{
    /// <summary>The GUID of the text, or the empty GUID when the text is absent or is not one. Never fails.</summary>
    public static Guid ToGuidParse(this string? text) => Guid.TryParse(text, out var id) ? id : Guid.Empty;
}
