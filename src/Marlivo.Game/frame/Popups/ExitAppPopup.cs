namespace Marlivo.App.UI.Popups;

/// <summary>"Leave Marlivo?" on Home: yes ends the app, no closes.</summary>
public sealed class ExitAppPopup : Popup
{
    public void OnYesButtonPressed() => Runtime.Quit();

    public void OnNoButtonPressed() => Close();
}
