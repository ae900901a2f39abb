namespace Marlivo.App.UI.Popups;

/// <summary>The text and store address of the ask-for-a-rating popup ("RatingPopupSettings").</summary>
public sealed class RatingPopupSettings
{
    public string Text = "";
    /// <summary>A phone build's store page; kept for its catalogue, unused here: the desktop asks for the stars itself.</summary>
    public string Url = "";
}

/// <summary>
/// Asks the player to rate the game. "Avaliar agora" asks for stars in the popup itself (a desktop has no store page
/// to send the player to); a star records that many in the analytics and thanks the player. Yes, a rating or no ends
/// the asking for good; "Mais tarde" pauses it.
/// </summary>
public sealed class RatingPopupModule : Popup
{
    public const int MaxStars = 5;
    public const string AskStarsText = "Quantas estrelas você dá ao Marlivo? Toque numa delas.";
    public const string ThanksText = "Obrigado pela avaliação!";
    /// <summary>How long the thanks stays before the popup closes by itself.</summary>
    public const float ThanksSeconds = 1.5f;
    /// <summary>The analytics parameter of a rating; its value is the number of stars.</summary>
    public const string StarsParameter = "Estrelas";

    /// <summary>Shows the settings' text; the template fills it.</summary>
    public Label? Text;
    public RatingPopupSettings? Settings;
    /// <summary>The five stars, each a button.</summary>
    public List<Picture> Stars = new();
    /// <summary>The popup's own buttons, hidden once the player is rating.</summary>
    public List<SceneObject> Buttons = new();

    /// <summary>The stars given, 0 before.</summary>
    public int Given { get; private set; }

    public void OnYesButtonPressed()
    {
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.RatingDisable, 1);
        if (Text is not null) Text.Text = AskStarsText;
        foreach (var b in Buttons) b.SetActive(false);
        if (Stars.Count > 0) GetComponent<KeyboardFocus>()?.FocusOn(Stars[^1].Object);
    }

    public void OnStarPressed(int stars)
    {
        if (Given > 0 || IsClosing) return;
        Given = Math.Clamp(stars, 1, MaxStars);
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.RatingDisable, 1);
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Rating, StarsParameter, Given.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < Stars.Count; i++) Stars[i].Color = i < Given ? Color32.White : Palette.Empty;
        if (Text is not null) Text.Text = ThanksText;
        foreach (var b in Buttons) b.SetActive(false);
        StartRoutine(CloseAfterThanks());
    }

    private IEnumerator CloseAfterThanks()
    {
        yield return Wait.Seconds(ThanksSeconds);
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
