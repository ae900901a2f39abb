namespace Marlivo.App.UI.Popups;

/// <summary>"Leave the game?": yes goes home, no closes.</summary>
public sealed class QuitGamePopup : Popup
{
    /// <summary>Runs before the way home, for a screen whose leaving has a cost (a two-player match counts as lost).</summary>
    public Action? OnQuit;
    /// <summary>Where leaving goes (home unless the screen says otherwise).</summary>
    public string QuitTo = SceneNames.Home;

    public void SetMessage(string text)
    {
        if (Object.Find("Message")?.GetComponent<Marlivo.Engine.Widgets.Label>() is { } label) label.Text = text;
    }

    public void OnYesButtonPressed()
    {
        var quit = OnQuit;
        OnQuit = null;
        quit?.Invoke();
        Runtime.LoadScene(QuitTo);
    }

    public void OnNoButtonPressed() => Close();
}
