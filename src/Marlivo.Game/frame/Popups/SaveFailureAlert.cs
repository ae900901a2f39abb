namespace Marlivo.App;

/// <summary>
/// Tells the player when a save failed: an alert over the current screen, once until it is closed. What was saved
/// before is safe, and the next save that succeeds stores everything again.
/// </summary>
public sealed class SaveFailureAlert : Component
{
    public const string DiskFullText = "Não foi possível salvar: o disco está cheio. Libere espaço e tente de novo; nada do que já foi salvo se perdeu.";
    public const string OtherText = "Não foi possível salvar o seu progresso. Verifique a pasta de dados do jogo e tente de novo.";

    // Saves may fail on another thread; the alert opens on the main one.
    private volatile string? _pending;
    private AlertPopup? _shown;

    private Runtime? _runtime;

    protected override void OnCreate()
    {
        _runtime = Runtime;
        _runtime.SaveFailed += OnFailed;
    }

    protected override void OnDestroy()
    {
        if (_runtime is not null) _runtime.SaveFailed -= OnFailed;
    }

    private void OnFailed(string what, bool diskFull) => _pending ??= diskFull ? DiskFullText : OtherText;

    protected override void OnUpdate()
    {
        if (_pending is not { } text) return;
        if (_shown is { IsDestroyed: false, Object.ActiveInHierarchy: true }) return;
        Show(text);
    }

    // Apart from the per-frame check: the popup's callback captures the text, and a capture is allocated on entry.
    private void Show(string text)
    {
        var screen = Runtime.Roots.Select(r => r.GetComponentInChildren<BaseScreen>()).FirstOrDefault(s => s is not null);
        if (screen is null) return;
        _pending = null;
        screen.OpenPopup<AlertPopup>(PopupNames.Alert, popup =>
        {
            popup.SetText(text);
            _shown = popup;
        });
    }
}
