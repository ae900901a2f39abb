namespace Marlivo.App.UI.Screens;

/// <summary>
/// The hub: starts a spinner-mode match, opens the settings and rating popups (the rating one by itself when the
/// rating rule says so), and records the app's exit.
/// </summary>
public sealed class HomeScreen : BaseScreen
{
    public Picture? ThemeBackground;
    private MatchService? _matchService;
    // Never set: the exit event carries no player name.
    private readonly User? user = null;

    // Its own creation step: the home screen skips the sign-in check.
    protected override void OnCreate()
    {
        _matchService = new MatchService(Runtime.Data());
        AdsServices.For(Runtime).ShowBanner();
        OnRewardEnable?.Raise();
    }

    /// <summary>Whether the theme's own popup is up (it is not one of this screen's popups).</summary>
    public Func<bool>? ThemePromptShown;
    /// <summary>Closes the theme's popup.</summary>
    public Action? CloseThemePrompt;
    private int _promptsOpening;

    /// <summary>Something already asks the player: a popup of this screen (or one on its way) or the theme's popup.</summary>
    public bool PromptShown => _promptsOpening > 0 || currentPopups.Count > 0 || ThemePromptShown?.Invoke() == true;

    // At most one prompt at a time: "Como jogar" first, else the rating prompt; the theme popup waits for a free Home.
    protected override void OnStart()
    {
        if (PlayerSettings.TakeFirstHowToPlay(Runtime.Settings)) OpenPrompt<AlertPopup>(PopupNames.HowToPlay);
        else if (!PromptShown && MarlivoManager.Instance?.ShowRatingPopup() == true) OnRatingButtonPressed();
    }

    private void OpenPrompt<T>(string name) where T : Popup
    {
        _promptsOpening++;
        OpenPopup<T>(name, _ => _promptsOpening--);
    }

    /// <summary>Home has no way back: Esc and Backspace ask whether to leave the app.</summary>
    protected override bool OnBackPressed()
    {
        if (ThemePromptShown?.Invoke() == true && CloseThemePrompt is { } close)
        {
            close();
            return true;
        }
        // A second press before the popup is up must not stack another.
        if (_exitOpening) return true;
        _exitOpening = true;
        OpenPopup<ExitAppPopup>(PopupNames.ExitApp, _ => _exitOpening = false);
        return true;
    }

    private bool _exitOpening;

    public void OnSettingsButtonPressed() => OpenPopup<SettingsPopup>(PopupNames.Settings, _ => { });

    public void OnRatingButtonPressed() => OpenPrompt<RatingPopupModule>(PopupNames.Rating);

    public void StartGame()
    {
        _matchService!.StartMatch(() =>
        {
            new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.DynamicTheme, "start game", "");
            Runtime.LoadScene(SceneNames.CategorySelection);
        });
    }

    /// <summary>Tints the background with the chosen theme's colour.</summary>
    public void OnThemeChange(ThemeSettings theme)
    {
        if (ThemeBackground is not null)
        {
            ThemeBackground.Enabled = true;
            ThemeBackground.Color = theme.BackgroundColor;
        }
        new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Theme, theme.Name, "");
    }

    public void OnThemeDisable()
    {
        if (ThemeBackground is not null) ThemeBackground.Enabled = false;
    }

    protected override void OnAppQuit()
        => new FirebaseAnalyticService(Runtime).Log(FirebaseAnalyticService.LogType.Exit, user?.LoginUserName, FirebaseAnalyticService.DefaultNowText(Runtime.Time));
}
