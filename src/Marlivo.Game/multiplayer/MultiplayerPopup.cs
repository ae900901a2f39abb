namespace Marlivo.Game.Multiplayer;

/// <summary>
/// Matchmaking: starts a fresh match when shown, runs the bot's start timer every frame, and once the opponent is
/// seated opens the match one second later (or goes home one second after the match ended).
/// </summary>
public class MultiplayerPopup : Popup
{
    public const float RedirectDelay = 1f;
    public const float SendAgainDelay = 3f;

    public string RedirectToGamePlay = SceneNames.CategoryMultiplayer;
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

    private MultiplayerManager Manager => MultiplayerManager.Of(Runtime) ?? throw new InvalidOperationException("no multiplayer manager");

    public override void Initialize()
    {
        userService = new UserService(Runtime.Data());
        currentUser = userService.GetUserInfo();
    }

    protected override void OnStart()
    {
        base.OnStart();
        Manager.CreateQuickGame();
        Manager.SearchOpponent(RedirectToGamePlay == SceneNames.MiniGameTowerDefense ? "tower" : "quick");
        OnloadStart?.Raise();
    }

    protected override void OnUpdate()
    {
        if (_switchedOff) return;
        var manager = Manager;
        var playerOne = LocalPlayerInfo(currentUser, manager.MessageLayer?.LocalParticipantId);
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
            StartRoutine(LoadLater(SceneNames.Home));
        }
    }

    /// <summary>
    /// The local player's seat as the user record has it. Online (<paramref name="accountId"/> given), a player who
    /// never chose a name or an avatar gets ones of its own from the account ("Jogador 4821"), so two new players never
    /// read the same; offline, against the bot, the default ones.
    /// </summary>
    public static MultiplayerUserInfo LocalPlayerInfo(User? user, string? accountId = null)
    {
        var online = !string.IsNullOrEmpty(accountId);
        var named = !string.IsNullOrWhiteSpace(user?.Name);
        var pictured = !string.IsNullOrWhiteSpace(user?.Picture);
        var number = online ? AccountNumber(accountId!) : 0;
        return new MultiplayerUserInfo
        {
            Id = user?.LoginUserName,
            Name = named || !online ? PlayerName.Of(user) : $"{PlayerName.Default} {number}",
            Picture = pictured ? user!.Picture! : online ? AccountAvatar(number) : Avatars.Default,
            Score = user?.Score ?? 0,
        };
    }

    /// <summary>A four-digit number of the account id, the same on every device (FNV-1a, not the runtime's string hash).</summary>
    public static int AccountNumber(string accountId)
    {
        var hash = 2166136261u;
        foreach (var c in accountId) hash = (hash ^ c) * 16777619u;
        return 1000 + (int)(hash % 9000);
    }

    private static string AccountAvatar(int number)
    {
        var index = number % Avatars.Count;
        return index == 0 ? Avatars.Default : $"avatar_{index + 1:00}";
    }

    /// <summary>The close button: leaves the room and goes home (the popup's own close event stays <see cref="Popup.OnClose"/>).</summary>
    public new void OnClose() => Manager.OnRoomLeave(() => Runtime.LoadScene(SceneNames.Home));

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
        var manager = MultiplayerManager.Of(Runtime);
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

/// <summary>What the opponent does now: choosing a category, answering one (with its picture), or done.</summary>
public class Notification : Component
{
    public const string ChoosingText = "Seu oponente está escolhendo a categoria";
    public const string AnsweringText = "Seu oponente está respondendo";
    public const string FinishedText = "Seu oponente terminou a partida";
    public const string MatchOverText = "Partida encerrada";
    public Picture? Picture;
    public new Label? Name;
    /// <summary>The "still at it" ring; still once the opponent is done.</summary>
    public SceneObject? Spinner;
    /// <summary>Shown while the opponent has not picked a category yet.</summary>
    public Texture? ChoosingPicture;

    public void Show(OpponentPhase phase, Texture? category, bool matchOver)
    {
        if (Name is not null)
            Name.Text = matchOver ? MatchOverText : phase switch
            {
                OpponentPhase.Answering => AnsweringText,
                OpponentPhase.Finished => FinishedText,
                _ => ChoosingText,
            };
        if (Picture is not null) Picture.Sprite = phase == OpponentPhase.Answering && category is not null ? category : ChoosingPicture;
        var moving = !matchOver && phase != OpponentPhase.Finished;
        if (Spinner is not null && Spinner.ActiveSelf != moving) Spinner.SetActive(moving);
    }
}
