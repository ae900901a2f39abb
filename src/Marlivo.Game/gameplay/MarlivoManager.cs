namespace Marlivo.Core;

/// <summary>
/// The one object that lives for the whole run and holds the global configuration assets. Fields left empty when it is
/// created are filled from the resources by type name ("AdsIapSettings", "ApplicationSettings", "RoundSettings") and
/// from the resource "GameBalances".
/// </summary>
public class MarlivoManager : Component
{
    public AdsIapSettings? adsSettings;
    public ApplicationSettings? ApplicationSetting;
    public List<GameBalance>? GameBalances;
    public RoundSettings? RoundSettings;

    /// <summary>The manager of the runtime running on this flow.</summary>
    public static MarlivoManager? Instance => RunWide.Current<MarlivoManager>();

    /// <summary>The one of <paramref name="runtime"/>: what game code reads, handed its runtime.</summary>
    public static MarlivoManager? Of(Runtime? runtime) => RunWide.Of<MarlivoManager>(runtime);

    protected override void OnCreate()
    {
        if (!PersistentSingleton.Register(this)) return;
        adsSettings ??= GameConfigurationLoader.Load<AdsIapSettings>(Runtime);
        ApplicationSetting ??= GameConfigurationLoader.Load<ApplicationSettings>(Runtime);
        RoundSettings ??= GameConfigurationLoader.Load<RoundSettings>(Runtime);
        GameBalances ??= GameConfigurationLoader.Load<List<GameBalance>>(Runtime, "GameBalances");
    }

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    /// <summary>
    /// True when the player never answered the rating prompt, enough games were finished, "Mais tarde" was not said
    /// lately and the last result was no defeat.
    /// </summary>
    public bool ShowRatingPopup()
        => ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.RatingDisable, 0) == 0
           && ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.RatingPopupCount, 0) == Settings.AfterEeachMatch
           && Marlivo.App.PromptRules.RatingMayAsk(Runtime);

    /// <summary>Counts a finished game toward the rating prompt, up to the configured number.</summary>
    public void SetRatingPopup()
    {
        var count = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.RatingPopupCount, 0);
        if (count < Settings.AfterEeachMatch) ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.RatingPopupCount, count + 1);
    }

    private ApplicationSettings Settings => ApplicationSetting ?? throw new InvalidOperationException("Configuration asset 'ApplicationSettings' not found");
}
