namespace Marlivo.App;

/// <summary>
/// A one-line text entry: a press focuses it, typed characters go in, Backspace takes the last one out, Enter submits.
/// While it has the focus it takes the keys it uses, so the screen under it does not act on them.
/// </summary>
public sealed class TextField : Component
{
    public const float CaretBlinkSeconds = 0.5f;

    public Label? Display;
    public int MaxLength = 32;
    /// <summary>Run with the text when Enter is pressed while focused.</summary>
    public Action<string>? OnSubmit;
    public string Text { get; private set; } = "";
    public bool Focused { get; private set; }
    private float _blink;

    public void SetText(string text)
    {
        Text = text.Length > MaxLength ? text[..MaxLength] : text;
        Show();
    }

    public void Focus()
    {
        Focused = true;
        _blink = 0;
        Show();
    }

    public void Blur()
    {
        Focused = false;
        Show();
    }

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Focus);
    }

    protected override void OnUpdate()
    {
        if (!Focused) return;
        var input = Runtime.Input;
        var changed = false;
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c) || Text.Length >= MaxLength) continue;
            Text += c;
            changed = true;
        }
        // One character out per Backspace press of the frame.
        var erase = input.KeysPressed.Count(k => k == Key.Backspace);
        foreach (var key in input.KeysPressed.ToArray())
            if (key is >= Key.D1 and <= Key.Z or Key.Space or Key.Backspace) input.Consume(key);
        for (; erase > 0 && Text.Length > 0; erase--)
        {
            Text = Text[..^1];
            changed = true;
        }
        if (input.Consume(Key.Enter)) OnSubmit?.Invoke(Text);
        _blink += DeltaTime;
        if (changed) _blink = 0;
        Show();
    }

    private void Show()
    {
        if (Display is null) return;
        var caret = Focused && (int)(_blink / CaretBlinkSeconds) % 2 == 0;
        Display.Text = caret ? Text + "|" : Text;
    }
}
