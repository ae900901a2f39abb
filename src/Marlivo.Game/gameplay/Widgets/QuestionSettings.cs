namespace Marlivo.Game.UI.Widgets;

/// <summary>The pictures a result display draws from: one list for right answers, one for wrong ones (texture names).</summary>
public sealed class QuestionSettings
{
    [JsonPropertyName("TextInformationQuestionRigths")]
    public List<string> RightPictureNames { get; set; } = new();

    [JsonPropertyName("TextInformationQuestionWrongs")]
    public List<string> WrongPictureNames { get; set; } = new();

    /// <summary>The right-answer pictures, resolved through <paramref name="resources"/>.</summary>
    public IReadOnlyList<Texture?> TextInformationQuestionRigths(ResourceStore resources) => Resolve(resources, RightPictureNames);

    /// <summary>The wrong-answer pictures, resolved through <paramref name="resources"/>.</summary>
    public IReadOnlyList<Texture?> TextInformationQuestionWrongs(ResourceStore resources) => Resolve(resources, WrongPictureNames);

    private static List<Texture?> Resolve(ResourceStore resources, List<string> names) => names.Select(n => resources.LoadTexture(n)).ToList();
}
