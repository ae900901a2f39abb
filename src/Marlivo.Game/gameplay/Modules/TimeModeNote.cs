namespace Marlivo.Module;

/// <summary>
/// Says on a selection screen which time mode the next game plays by, chosen on "Modo de jogo", before the wheel
/// turns or a category is picked. <see cref="Normal"/> is shown for the normal clock; null hides the note then.
/// </summary>
public sealed class TimeModeNote : Component
{
    public Label? Text;
    /// <summary>The object shown or hidden with the note (the label's own when not set).</summary>
    public SceneObject? Shown;
    public string? Normal;
    public string Prefix = "";

    public static string Describe(TimeMode mode) => mode switch
    {
        TimeMode.Relaxed => "Tempo em dobro",
        TimeMode.Unlimited => "Sem tempo (treino, sem troféu)",
        _ => "Tempo normal",
    };

    protected override void OnStart()
    {
        var (_, mode) = GameModeSelectionScreen.StoredChoices(Runtime.Settings);
        var text = mode == TimeMode.Limited ? Normal : Prefix + Describe(mode);
        (Shown ?? Text?.Object)?.SetActive(text is not null);
        if (Text is not null && text is not null) Text.Text = text;
    }
}
