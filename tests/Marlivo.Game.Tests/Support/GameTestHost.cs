using Marlivo.Game.Ads;
using Marlivo.Game.Ads.Client;
using Marlivo.Game.Rewards;
using Marlivo.Game.Online.GamesService;
using Marlivo.Infrastructure.Sqlite;

namespace Marlivo.Game.Tests.Support;

/// <summary>
/// The whole game in a headless host: a fresh data folder, the test database key, a fixed seed, a manual clock at
/// 60 frames a second, calendar time standing still at <see cref="DefaultNow"/> until the test moves it, and the game
/// installed. Boots through "Startup" to "Home" on request.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>A raw 256-bit key, like the generated key file's: a passphrase would cost a key derivation on every open.</summary>
    public const string TestKey = "6d61726c69766f2d746573742d6b65792d6d61726c69766f2d746573742d6b65";

    /// <summary>A Sunday morning outside every seasonal theme of the shipped catalogue, so no theme popup opens over Home.</summary>
    public static readonly DateTime DefaultNow = new(2026, 3, 15, 10, 0, 0);

    /// <param name="dataDirectory">An existing folder to start on (a restart); a fresh one when null, removed afterwards.</param>
    /// <param name="now">The local date and time the run starts at; <see cref="DefaultNow"/> when null.</param>
    public GameTestHost(int seed = 12345, string? dataDirectory = null, DateTime? now = null)
    {
        Time = new ManualTimeProvider(now ?? DefaultNow);
        Host = new HeadlessHost(dataDirectory, seed: seed, time: Time);
        DatabaseKey.Use(Runtime, TestKey);
        Runtime.RethrowExceptions = true;
        // The test run's composition root: the game's services, then the test's own in place of some.
        GameServices.Register(Runtime);
        // No ad network unless a test installs one (AdsFixture).
        Runtime.Services.Set<IAdsService>(new NoAds());
        GameSetup.Install(Runtime);
        // "Como jogar" opens over the first Home; the tests that are about it take this mark away.
        if (dataDirectory is null) Runtime.Settings.SetInt(PlayerSettings.HowToPlayShownKey, 1);
    }

    public HeadlessHost Host { get; }
    /// <summary>The run's calendar time: it moves only when the test moves it.</summary>
    public ManualTimeProvider Time { get; }
    public Runtime Runtime => Host.Runtime;
    public string Scene => Runtime.CurrentScene;
    public string AnalyticsPath => Path.Combine(Host.DataDirectory, JsonLinesAnalytics.FileName);

    /// <summary>Loads a scene now (without the start-up flow).</summary>
    public void Load(string scene) => Runtime.LoadSceneNow(scene);

    /// <summary>From the first scene to "Home", as a player's start.</summary>
    public void BootToHome()
    {
        Load(GameSetup.FirstScene);
        RunUntilScene(SceneNames.Home);
        // Let the home screen start (its first-shown step) and settle, as a player's first press comes later.
        Host.RunFrames(2);
        Host.RunUntilSettled();
    }

    /// <summary>Runs until the scene is on screen and settled, so that a press lands as a player's would.</summary>
    public void RunUntilScene(string scene, int maxFrames = 600)
    {
        Host.RunUntil(() => Scene == scene && Runtime.PendingScene is null, maxFrames, $"scene '{scene}' (now '{Scene}')");
        Host.RunUntilSettled();
    }

    public const string ThemePopup = "Canvas/Home/DynamicThemePopup/Container";

    /// <summary>Closes the seasonal theme's popup over Home when it is open, as a player gets it out of the way.</summary>
    public void CloseThemePopup()
    {
        if (Find(ThemePopup) is not { ActiveInHierarchy: true }) return;
        Press(ThemePopup + "/Window/CloseButton");
        Host.RunUntil(() => Find(ThemePopup) is not { ActiveInHierarchy: true }, what: "the theme popup to close");
        Host.RunUntilSettled();
    }

    /// <summary>From Home to "Modo de jogo" the way a player goes: "Jogar", then the wheel's mode button.</summary>
    public void OpenGameModeScreen()
    {
        Press("Canvas/Home/PlayButton");
        RunUntilScene(SceneNames.CategorySelection);
        RunSeconds(1);
        Press("Canvas/CategorySelection/Header/ModeButton");
        RunUntilScene(SceneNames.GameModeSelection);
        RunFrames(2);
        Host.RunUntilSettled();
    }

    public const string SummaryContinue = "Canvas/GameSummaryPopup/ContinueButton";

    /// <summary>Waits for the summary at the end of a game and presses its "Continuar".</summary>
    public void ContinueFromSummary(int maxFrames = 600)
    {
        Host.RunUntil(() => Find(SummaryContinue) is { ActiveInHierarchy: true }, maxFrames, "the game summary");
        Host.RunUntilSettled();
        Press(SummaryContinue);
    }

    public void RunFrames(int count) => Host.RunFrames(count);
    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);
    /// <summary>Waits out the moment after a screen change in which a press lands on nothing.</summary>
    public void RunUntilSettled() => Host.RunUntilSettled();
    /// <summary>A key pressed for one frame.</summary>
    public void PressKeyAndRun(Key key)
    {
        Host.PressKey(key);
        Host.RunFrame();
    }
    public void Press(string path) => Host.Press(path);
    public SceneObject Get(string path) => Host.Get(path);
    public SceneObject? Find(string path) => Host.Find(path);
    public T Component<T>(string path) where T : class
        => Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Plays on <paramref name="config"/> in place of the shipped content: its categories, modes and questions.</summary>
    public void UseConfiguration(GameConfiguration config)
    {
        Runtime.Resources.Register("GameConfiguration", () => config);
        Runtime.Resources.Register("QuestionPack", () => new QuestionPack { Name = "QuestionPack", Questions = QuestionPackLoader.LoadAllQuestions(config) });
    }

    public void Dispose() => Host.Dispose();
}
