namespace Marlivo.App.UI.Popups;

/// <summary>A message with an OK button.</summary>
public sealed class AlertPopup : Popup
{
    public Label? Text;
    /// <summary>"Aviso" unless the opener names the message ("Sobre", "Ajuda").</summary>
    public Label? Title;

    public void SetText(string text)
    {
        if (Text is not null) Text.Text = text;
    }

    public void SetTitle(string title)
    {
        if (Title is not null) Title.Text = title;
    }

    public void OnCloseButtonPressed() => Close();
}
