namespace Marlivo.App.Multiplayer;

/// <summary>
/// Between rounds of a two-player match: both seats with their trophy rows, the countdown, what the opponent answers,
/// and the choice of the next category. Announces the end of the match once.
/// </summary>
public class CategoryMutlplayerScreen : BaseScreen
{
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
    protected virtual string QuestionScene => SceneNames.GameplayMultiplayer;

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
            category = categories[Runtime.Random.Range(0, categories.Count)];
        }
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.CategoryMultiplayer, category.Id);
        var scene = QuestionScene;
        manager.OnSendNotificationMessage(category.Id, () => Runtime.LoadScene(scene));
    }

    public void OnGameFinishedTrophy() => Runtime.LoadScene(SceneNames.CategoryMultiplayer);

    public void OnClose() => Manager.OnRoomLeave(() => Runtime.LoadScene(SceneNames.Home));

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
