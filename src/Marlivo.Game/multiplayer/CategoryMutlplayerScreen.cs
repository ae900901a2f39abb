namespace Marlivo.Game.Multiplayer;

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
    /// <summary>The category tiles and the random pick: off while the player waits for the opponent.</summary>
    public InputGroup? Tiles;
    public Button? RandomButton;
    /// <summary>The line over the tiles: the prompt to choose, or that the player waits.</summary>
    public Label? Prompt;
    public const string ChooseText = "Escolha a categoria da próxima rodada";
    public const string WaitingText = "Aguardando o oponente";
    protected bool sendNotificationGameFinished;

    public bool GameFinishedAnnounced => sendNotificationGameFinished;

    protected MultiplayerManager Manager => MultiplayerManager.Of(Runtime) ?? throw new InvalidOperationException("no multiplayer manager");

    protected override void OnCreate()
    {
        base.OnCreate();
        var manager = Manager;
        manager.CountdownText = CountdownText;
        // The countdown draws on its next tick; until then the screen shows where it stands (where it stopped, once over).
        if (CountdownText is not null && manager.State != MultiplayerState.None)
            CountdownText.Text = MultiplayerManager.CountdownTextFor(Math.Max(0, manager.TimeRemaining));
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
            OnGameFinished?.Raise();
            return;
        }
        Notification?.Show(manager.OpponentPhase, manager.Notification.Picture, manager.State == MultiplayerState.Finished);
        // Done with its own rounds, the player waits: no fifth round to play.
        var waiting = manager.PlayerOneTrophiesFinished;
        if (Tiles is not null)
        {
            Tiles.Interactable = !waiting;
            Tiles.Alpha = waiting ? 0.45f : 1f;
        }
        if (RandomButton is not null) RandomButton.Interactable = !waiting;
        if (Prompt is not null) Prompt.Text = waiting ? WaitingText : ChooseText;
        (PlayOne?.TrophyCount as TrophyCountMultiplayer)?.ChangeTrophyStatus(manager.PlayerOneTrophies);
        (PlayTwo?.TrophyCount as TrophyCountMultiplayer)?.ChangeTrophyStatus(manager.PlayerTwoTrophies);
    }

    /// <summary>The bot plays on while this screen is up (up to the match's last slot).</summary>
    protected virtual void RunBotStep(MultiplayerManager manager) => manager.CreateBotMove();

    /// <summary>The scene of the question round that a chosen category opens.</summary>
    protected virtual string QuestionScene => SceneNames.GameplayMultiplayer;

    public void OnNextButtonPressed(string categoryId)
    {
        // The match is over, or the player has played its rounds: no further round starts.
        var manager = Manager;
        if (sendNotificationGameFinished || manager.PlayerOneTrophiesFinished || manager.State == MultiplayerState.Finished) return;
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

    /// <summary>
    /// The close button: a match in play is left (a defeat) and its result shown here, as any end; otherwise home.
    /// </summary>
    public void OnClose()
    {
        var manager = Manager;
        if (manager.InPlay && manager.State != MultiplayerState.Finished) manager.OnRoomLeave(() => { });
        else manager.OnRoomLeave(() => Runtime.LoadScene(SceneNames.Home));
    }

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
