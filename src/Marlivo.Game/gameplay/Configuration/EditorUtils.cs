namespace Marlivo;

public static class EditorUtils
{
    /// <summary>The text, cut to <paramref name="maxQuestionLen"/> characters followed by "..." when it is longer.</summary>
    public static string GetEditorFriendlyText(string text, int maxQuestionLen)
        => text.Length <= maxQuestionLen ? text : text[..maxQuestionLen] + "...";
}
