using Marlivo.App.Spinner;
using Marlivo.Core.Multplayer;

namespace Marlivo.App.Multiplayer;

/// <summary>The two-player home: records its opening for analytics; its buttons open the matchmaking popup.</summary>
public class HomeMultiplayerScreen : BaseScreen
{
    protected override void OnCreate()
    {
        base.OnCreate();
        new FirebaseAnalyticService().Log(FirebaseAnalyticService.LogType.Multiplayer, "Multiplayer", "");
    }
}

/// <summary>
/// Matchmaking: starts a fresh match when shown, runs the bot's start timer every frame, and once the opponent is
/// seated opens the match one second later (or goes home one second after the match ended).
/// </summary>
public class MultiplayerPopup : Popup
{
    public const float RedirectDelay = 1f;
    public const float SendAgainDelay = 3f;

    public string RedirectToGamePlay = "CategoryMultiplayer";
    public UserAvatarModule? PlayerOneProfile;
    public OpponentAvatar? PlayerTwoProfile;
    public GameEvent? OnloadStart;
    /// <summary>Not raised here.</summary>
    public GameEvent? OnloadEnd;
    private UserService? userService;
    private bool disable;
    private User? currentUser;
    private bool _switchedOff;
    private bool _redirecting;

    private static MultiplayerManager Manager => MultiplayerManager.Instance ?? throw new InvalidOperationException("no multiplayer manager");

    public override void Initialize()
    {
        userService = new UserService();
        currentUser = userService.GetUserInfo();
    }

    protected override void OnStart()
    {
        base.OnStart();
        Manager.CreateQuickGame();
        Manager.SearchOpponent(RedirectToGamePlay == Marlivo.Core.MiniGames.TowerDefense.App.UI.Screens.MiniGameTowerDefenseMultiplayerScreen.TowerSceneName ? "tower" : "quick");
        OnloadStart?.Raise();
    }

    protected override void OnUpdate()
    {
        if (_switchedOff) return;
        var manager = Manager;
        var playerOne = LocalPlayerInfo(currentUser);
        manager.CreateBotCountdown(playerOne);
        // A person's information may arrive before this seat sent its own: it is still owed.
        if ((manager.State == MultiplayerState.SettingUp || (manager.InRoom && manager.State == MultiplayerState.Playing)) && !disable)
            manager.OnSendUserInformation(playerOne, () =>
            {
                disable = true;
                StartRoutine(SwitchOffLater());
            }, true);
        if (_redirecting) return;
        if (manager.State == MultiplayerState.Playing)
        {
            _redirecting = true;
            StartRoutine(LoadLater(RedirectToGamePlay));
        }
        else if (manager.State == MultiplayerState.Finished)
        {
            _redirecting = true;
            StartRoutine(LoadLater("Home"));
        }
    }

    /// <summary>The local player's seat as the user record has it; a player without a name shows the default one.</summary>
    public static MultiplayerUserInfo LocalPlayerInfo(User? user) => new()
    {
        Id = user?.LoginUserName,
        Name = PlayerName.Of(user),
        Picture = string.IsNullOrWhiteSpace(user?.Picture) ? "Default" : user.Picture,
        Score = user?.Score ?? 0,
    };

    /// <summary>The close button: leaves the room and goes home (the popup's own close event stays <see cref="Popup.OnClose"/>).</summary>
    public new void OnClose() => Manager.OnRoomLeave(() => Runtime.LoadScene("Home"));

    public override void OnEscape() => OnClose();

    private IEnumerator LoadLater(string scene)
    {
        yield return Wait.Seconds(RedirectDelay);
        Runtime.LoadScene(scene);
    }

    private IEnumerator SwitchOffLater()
    {
        yield return Wait.Seconds(SendAgainDelay);
        Log.Info("SendInformationAgain");
        _switchedOff = true;
    }
}

/// <summary>The opponent's avatar in the matchmaking popup: a question mark while searching, then the seated player.</summary>
public class OpponentAvatar : Component
{
    public Picture? AvatarImage;
    public Label? NameText;
    public Texture? Searching;
    /// <summary>Shown while searching (a turning ring).</summary>
    public SceneObject? SearchingIndicator;
    public string SearchingText = "Procurando...";
    /// <summary>The popup's title: it says when the opponent is found.</summary>
    public Label? StatusText;
    public string FoundText = "Oponente encontrado!";
    private string? _searchingTitle;

    protected override void OnUpdate()
    {
        var manager = MultiplayerManager.Instance;
        var seated = manager is not null && !string.IsNullOrEmpty(manager.PlayerTwoInfo.Name) && manager.State != MultiplayerState.None;
        if (AvatarImage is not null) AvatarImage.Sprite = seated ? manager!.GetSpriteByName(manager.PlayerTwoInfo.Picture) : Searching;
        if (NameText is not null) NameText.Text = seated ? manager!.PlayerTwoInfo.Name : SearchingText;
        if (SearchingIndicator is not null && SearchingIndicator.ActiveSelf == seated) SearchingIndicator.SetActive(!seated);
        if (StatusText is not null)
        {
            _searchingTitle ??= StatusText.Text;
            StatusText.Text = seated ? FoundText : _searchingTitle;
        }
    }
}

/// <summary>What the opponent is answering: the category's picture. The name text is the content's own.</summary>
public class Notification : Component
{
    public const string FinishedText = "Seu oponente terminou a partida";
    public Picture? Picture;
    public new Label? Name;
    /// <summary>The "still answering" ring; it stops once the opponent has played its last round.</summary>
    public SceneObject? Spinner;
    private string? _answeringText;

    public void ShowFinished(bool finished)
    {
        if (Name is not null)
        {
            _answeringText ??= Name.Text;
            Name.Text = finished ? FinishedText : _answeringText;
        }
        Spinner?.SetActive(!finished);
        if (finished) Object.SetActive(true);
    }
}

/// <summary>
/// Between rounds of a two-player match: both seats with their trophy rows, the countdown, what the opponent answers,
/// and the choice of the next category. Announces the end of the match once.
/// </summary>
public class CategoryMutlplayerScreen : BaseScreen
{
    public const string SceneName = "CategoryMultiplayer";
    public const string QuestionRoundScene = "GameplayMultiplayer";

    public PlayerCategory? PlayOne;
    public PlayerCategory? PlayTwo;
    public Notification? Notification;
    public GameEvent? OnGameFinished;
    /// <summary>Not raised here.</summary>
    public GameEvent? OnGameFinishedRoudTrophy;
    public Label? CountdownText;
    protected bool sendNotificationGameFinished;

    public bool GameFinishedAnnounced => sendNotificationGameFinished;

    protected static MultiplayerManager Manager => MultiplayerManager.Instance ?? throw new InvalidOperationException("no multiplayer manager");

    protected override void OnCreate()
    {
        base.OnCreate();
        var manager = Manager;
        manager.CountdownText = CountdownText;
        // The countdown draws on its next tick; until then the screen shows where it stands.
        if (CountdownText is not null && manager.CountdownRunning) CountdownText.Text = MultiplayerManager.CountdownTextFor(manager.TimeRemaining);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var manager = Manager;
        ConfigurePlayerInfo();
        manager.CreateCountdown();
        RunBotStep(manager);
        if (!sendNotificationGameFinished
            && (manager.State == MultiplayerState.Finished || (manager.PlayerOneTrophiesFinished && manager.PlayerTwoTrophiesFinished)))
        {
            sendNotificationGameFinished = true;
            OnGameFinished?.With(true).Raise();
            return;
        }
        if (!manager.Notification.IsEmpty && Notification is not null)
        {
            Notification.Object.SetActive(true);
            if (Notification.Picture is not null) Notification.Picture.Sprite = manager.Notification.Picture;
        }
        Notification?.ShowFinished(manager.PlayerTwoTrophiesFinished);
        (PlayOne?.TrophyCount as TrophyCountMultiplayer)?.ChangeTrophyStatus(manager.PlayerOneTrophies);
        (PlayTwo?.TrophyCount as TrophyCountMultiplayer)?.ChangeTrophyStatus(manager.PlayerTwoTrophies);
    }

    /// <summary>The bot plays on while this screen is up (up to the match's last slot).</summary>
    protected virtual void RunBotStep(MultiplayerManager manager) => manager.CreateBotMove();

    /// <summary>The scene of the question round that a chosen category opens.</summary>
    protected virtual string QuestionScene => QuestionRoundScene;

    public void OnNextButtonPressed(string categoryId)
    {
        // The match is over: no further round starts.
        if (sendNotificationGameFinished) return;
        var manager = Manager;
        var categories = manager.Categories;
        var category = categories.FirstOrDefault(c => c.Id == categoryId);
        if (category is null)
        {
            if (categories.Count == 0) return;
            category = categories[GameRandom.Range(0, categories.Count)];
        }
        ApplicationCookieService.Set(ApplicationCookieType.CategoryMultiplayer, category.Id);
        var scene = QuestionScene;
        manager.OnSendNotificationMessage(category.Id, () => Runtime.LoadScene(scene));
    }

    public void OnGameFinishedTrophy() => Runtime.LoadScene(SceneName);

    public void OnClose() => Manager.OnRoomLeave(() => Runtime.LoadScene("Home"));

    public void ConfigurePlayerInfo()
    {
        var manager = Manager;
        Show(PlayOne, manager.PlayerOneInfo, manager);
        Show(PlayTwo, manager.PlayerTwoInfo, manager);
    }

    private static void Show(PlayerCategory? holder, MultiplayerUserInfo info, MultiplayerManager manager)
    {
        if (holder is null) return;
        if (holder.Name is not null) holder.Name.Text = info.Name;
        if (holder.Picture is not null) holder.Picture.Sprite = manager.GetSpriteByName(info.Picture);
    }
}

/// <summary>
/// The question round of a two-player match: the category comes from the multiplayer cookie, a wrong answer moves
/// straight on, the bot keeps playing, and the trophy goes to the match instead of the local round.
/// </summary>
public class GamePlayerMultplayerScreen : GameScreen
{
    /// <summary>Where the round goes back to once its trophy is sent.</summary>
    protected virtual string BackScene => CategoryMutlplayerScreen.SceneName;

    /// <summary>As the base start, without the local round service: a two-player round is no round of the local match.</summary>
    public override void Initialize()
    {
        gameConfig = GameConfigurationLoader.LoadGameConfiguration("GameConfiguration");
        _questionService = new QuestionService();
        _moduleSettings = GetModuleSettings();
        LoadQuestions();
        StartGame();
        OnRewardEnable?.Raise();
    }

    public override string CurrentCategory => ApplicationCookieService.Get(ApplicationCookieType.CategoryMultiplayer, "");

    public override bool IsTrophyCategory => false;

    public override void TryAgain(bool isCorrectQuestion, Action callback)
    {
        callback();
        ResetAvailaibleToCallAds();
    }

    public override void CallOnUpdate() => MultiplayerManager.Instance?.CreateBotMove();

    public const string LeaveMessage = "Se sair agora, a partida conta como derrota.";

    /// <summary>Leaving in the middle of a round leaves the match: it is rated as a defeat.</summary>
    public override void OnQuitButtonPressed()
    {
        if (PopupShown) return;
        OpenGamePopup<QuitGamePopup>(PopupNames.Quit, popup =>
        {
            popup.SetMessage(LeaveMessage);
            popup.OnQuit = () => MultiplayerManager.Instance?.OnRoomLeave(() => { });
        });
    }

    public override void RedirectToScene(TrophyType trophyType)
    {
        var back = BackScene;
        (MultiplayerManager.Instance ?? throw new InvalidOperationException("no multiplayer manager")).OnSendTrophyType(trophyType, () =>
        {
            Log.Info("OnSendTrophyType");
            Runtime.LoadScene(back);
        });
    }
}
