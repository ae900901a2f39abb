namespace Marlivo.App.UI.Popups;

/// <summary>The text and store address of the ask-for-a-rating popup ("RatingPopupSettings").</summary>
public sealed class RatingPopupSettings
{
    public string Text = "";
    /// <summary>The store page; the platform opens absolute http or https addresses only.</summary>
    public string Url = "";
}

/// <summary>Asks for a store rating. Yes or no ends the asking for good; "Mais tarde" pauses it.</summary>
public sealed class RatingPopupModule : Popup
{
    /// <summary>Shows the settings' text; the template fills it.</summary>
    public Label? Text;
    public RatingPopupSettings? Settings;

    public void OnYesButtonPressed()
    {
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.RatingDisable, 1);
        if (Settings is { Url.Length: > 0 } s) Runtime.Platform.OpenUrl(s.Url);
        Close();
    }

    public void OnNoButtonPressed()
    {
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.RatingDisable, 1);
        Close();
    }

    /// <summary>"Mais tarde": closes, and the prompt waits a few days before it asks again.</summary>
    public void OnCloseButtonPressed()
    {
        PromptRules.RatingLater(Runtime);
        Close();
    }
}
