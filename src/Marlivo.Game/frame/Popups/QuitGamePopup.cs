namespace Marlivo.App.UI.Popups;

/// <summary>"Leave the game?": yes goes home, no closes.</summary>
public sealed class QuitGamePopup : Popup
{
    public void OnYesButtonPressed() => Runtime.LoadScene("Home");

    public void OnNoButtonPressed() => Close();
}
