namespace Marlivo.Game.UI.Widgets;

/// <summary>The pictures a result display draws from: one list for right answers, one for wrong ones (texture names).</summary>
public sealed class QuestionSettings
{
    [JsonPropertyName("TextInformationQuestionRigths")]
    public List<string> RightPictureNames { get; set; } = new();

    [JsonPropertyName("TextInformationQuestionWrongs")]
    public List<string> WrongPictureNames { get; set; } = new();

    [JsonIgnore] public IReadOnlyList<Texture?> TextInformationQuestionRigths => Resolve(RightPictureNames);
    [JsonIgnore] public IReadOnlyList<Texture?> TextInformationQuestionWrongs => Resolve(WrongPictureNames);

    private static List<Texture?> Resolve(List<string> names)
        => Runtime.Current is { } rt ? names.Select(n => rt.Resources.LoadTexture(n)).ToList() : new();
}
