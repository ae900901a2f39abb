using Marlivo.Core.Purchase;
using Marlivo.Game.Themes;
using Marlivo.Game.Themes.Scenes;
using Marlivo.Game.Online.Server;

namespace Marlivo;

/// <summary>
/// The run's services, registered by its composition root (the executable's, the test host's, the tools') before
/// anything is asked of the game: the desktop platform layers and the run's own state. Registering makes nothing:
/// each is made when first asked for, so a test's <c>Services.Set</c> of its own replaces the registration and the
/// desktop one is never made. Asking for one not registered here fails with its name.
/// </summary>
public static class GameServices
{
    /// <summary>What the domain's services of <paramref name="runtime"/> work on.</summary>
    public static GameData Data(this Runtime runtime) => runtime.Services.Get<GameData>();

    public static void Register(Runtime runtime)
    {
        var services = runtime.Services;
        // Platform layers: the desktop ones, working offline (online, the server's where there is one).
        services.Add(Analytics.Desktop);
        services.Add(CloudDatabases.Desktop);
        services.Add<ICloudApp>(_ => new DesktopCloudApp());
        services.Add<ICloudMessaging>(_ => new DesktopMessaging());
        services.Add(GamesServices.Desktop);
        services.Add(AdsServices.Desktop);
        services.Add<IStorePurchaseService>(rt => new SimulatedStore(rt));
        services.Add<IFeedbackOutput>(_ => new GameSetup.SwitchedFeedback());

        // What the domain's services work on; the configuration is the run's manager's, else the content's.
        services.Add(rt => new GameData
        {
            Settings = rt.Settings,
            Time = rt.Time,
            Matches = () => new MatchRepository(rt),
            Rounds = () => new RoundRepository(rt),
            Leaderboard = () => new LeaderboardService(rt),
            RoundSettings = () => (RunWide.Of<MarlivoManager>(rt)?.RoundSettings ?? GameConfigurationLoader.Load<RoundSettings>(rt))
                                  ?? throw new InvalidOperationException("Configuration asset 'RoundSettings' not found"),
            RatingSettings = () => RatingService.SettingsAmong(RunWide.Of<MarlivoManager>(rt)?.GameBalances
                                                               ?? GameConfigurationLoader.Load<List<GameBalance>>(rt, "GameBalances")),
        });

        // The run's connections and state.
        services.Add(rt => new SqliteConnections(rt));
        services.Add(_ => new ServerSelection.RunChoice());
        services.Add(_ => new OnlineServer.Slot());
        services.Add(rt => new InterstitialPacing(rt.Clock));
        services.Add(rt => new AdMob.Ads(rt.Services.Get<InterstitialPacing>()));
        services.Add(_ => new StoreConnection());
        services.Add(_ => new BaseScreen.ShownScreens());
        services.Add(_ => new CloudQuestionPool.Heard());
        services.Add(_ => new QuestionFixes.Heard());
        services.Add(_ => new ThemeGameRules.ReplayMark());
        services.Add(_ => new ThemePictureRun());
    }
}
