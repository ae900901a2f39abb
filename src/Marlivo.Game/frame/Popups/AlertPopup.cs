using Marlivo.Engine.Widgets;

namespace Marlivo.App.UI.Popups;

/// <summary>A message with an OK button.</summary>
public sealed class AlertPopup : Popup
{
    public Label? Text;

    public void SetText(string text)
    {
        if (Text is not null) Text.Text = text;
    }

    public void OnCloseButtonPressed() => Close();
}
