namespace Marlivo.Core.Multplayer;

/// <summary>
/// The one persistent object behind a two-player match: both seats' identities and trophy lists, the match countdown,
/// what the opponent is answering, the bot that takes the second seat, and the messages through which the seats
/// exchange their information. The match screens drive its countdown and bot steps once per frame.
/// </summary>
public partial class MultiplayerManager : Component
{
    public const string ObjectName = "MultiplayerManager";
    public const int MAX_TROPHY = 4;
    public const int QuickGameOpponents = 1;
    public const int GameVariant = 0;
    public const int MinOpponents = 1;
    public const int MaxOpponents = 1;
    public const int MaxParticipant = 2;
    public const string AnsweringText = "Respondendo..";
    public const string OpponentLeftText = "Seu oponente saiu da partida";

    private static readonly JsonSerializerOptions InfoJson = new() { NumberHandling = JsonNumberHandling.AllowReadingFromString };

    public MultiplayerSettings? Settings;
    /// <summary>Where the countdown is drawn; handed in by the screen that shows it.</summary>
    public Label? CountdownText;
    /// <summary>The way messages reach the other seat; the in-process bot's loopback unless set before creation.</summary>
    public IMultiplayerMessageLayer? MessageLayer;
    private bool countdownRunning;
    private float accTime;
    private float timeRemaining;
    private float _roomSetupProgress;
    public List<Category> Categories = new();
    private bool _useBotModule;
    private float _timeRemainingForStartBot;
    private float _botAcctime;
    private float _timeRemainingForNextTrophyBot;
    private float _timeBotTrophyAcctime;
    private bool _botSetNotification;

    /// <summary>The manager of the runtime running on this flow.</summary>
    public static MultiplayerManager? Instance => RunWide.Current<MultiplayerManager>();

    /// <summary>The one of <paramref name="runtime"/>: what game code reads, handed its runtime.</summary>
    public static MultiplayerManager? Of(Runtime? runtime) => RunWide.Of<MultiplayerManager>(runtime);

    public MultiplayerState State { get; set; }
    public MultiplayerNotification Notification { get; set; }
    /// <summary>What the opponent does now: choosing the next category, answering one, or done with the race.</summary>
    public OpponentPhase OpponentPhase => PlayerTwoTrophiesFinished ? OpponentPhase.Finished
        : Notification.IsEmpty ? OpponentPhase.Choosing : OpponentPhase.Answering;
    /// <summary>How the match came to its end (set when it ends in the middle).</summary>
    public MatchEnding Ending { get; private set; }
    /// <summary>The rated outcome of this match, once rated: the end screen shows it whenever it opens.</summary>
    public MultiplayerMatchResult? LastResult { get; internal set; }
    public List<TrophyType> PlayerOneTrophies { get; set; } = new();
    public List<TrophyType> PlayerTwoTrophies { get; set; } = new();
    public MultiplayerUserInfo PlayerOneInfo { get; set; } = new();
    public MultiplayerUserInfo PlayerTwoInfo { get; set; } = new();

    public bool PlayerOneTrophiesFinished => PlayerOneTrophies.Count > MAX_TROPHY - 1;
    public bool PlayerTwoTrophiesFinished => PlayerTwoTrophies.Count > MAX_TROPHY - 1;

    public bool UsesBot => _useBotModule;
    /// <summary>A person sits in the other seat through the match server (not the bot).</summary>
    public bool InRoom { get; private set; }
    /// <summary>The other seat left or dropped before the match's end.</summary>
    public bool OpponentLeft => Ending == MatchEnding.OpponentLeft;
    /// <summary>The match's rating was applied (at its end, or as a defeat when the player left): never twice.</summary>
    public bool MatchRated { get; private set; }
    /// <summary>An opponent sits in the match and its rating is still to come.</summary>
    public bool InPlay => !MatchRated && (State == MultiplayerState.Playing || State == MultiplayerState.Finished);
    public bool CountdownRunning => countdownRunning;
    public float TimeRemaining => timeRemaining;
    public float TimeRemainingForNextTrophyBot => _timeRemainingForNextTrophyBot;
    public float RoomSetupProgress => _roomSetupProgress;

    /// <summary>The registered manager, made (and kept over scene changes) when there is none yet.</summary>
    public static MultiplayerManager Ensure(Runtime runtime)
    {
        if (RunWide.Of<MultiplayerManager>(runtime) is { } existing) return existing;
        var obj = new SceneObject(ObjectName);
        var manager = obj.AddComponent<MultiplayerManager>();
        runtime.AddRoot(obj);
        return manager;
    }

    protected override void OnCreate()
    {
        if (!PersistentSingleton.Register(this)) return;
        Categories = GameConfigurationLoader.LoadGameConfiguration(Runtime, "GameConfiguration")?.Categories ?? new();
        Settings ??= GameConfigurationLoader.Load<MultiplayerSettings>(Runtime, MultiplayerSettings.ResourceName)
                     ?? throw new InvalidOperationException("Configuration asset 'MultiplayerSettings' not found");
        // Online, a person may take the other seat; offline (and whenever nobody is found in time) the bot does.
        MessageLayer ??= Marlivo.Game.Online.Server.OnlineServer.For(Runtime) is { } server
            ? new NetworkMessageLayer(server.BaseAddress, server.Account.TokenAsync)
            : new LoopbackMessageLayer();
        MessageLayer.Receiver = OnRealTimeMessageReceived;
    }

    // Network events reach the match here, on the main thread, once a frame.
    protected override void OnUpdate() => (MessageLayer as IMatchmakingLayer)?.Poll(this);

    protected override void OnDestroy()
    {
        PersistentSingleton.Release(this);
        if (MessageLayer is IAsyncDisposable layer) _ = layer.DisposeAsync().AsTask();
    }

    // ---- match set-up ----

    public void Reset()
    {
        State = MultiplayerState.None;
        CountdownText = null;
        countdownRunning = true;
        accTime = 0;
        timeRemaining = Settings!.TimeLimit;
        PlayerOneTrophies = new List<TrophyType>();
        PlayerTwoTrophies = new List<TrophyType>();
        PlayerOneInfo = new MultiplayerUserInfo();
        PlayerTwoInfo = new MultiplayerUserInfo();
        _useBotModule = false;
        _timeRemainingForStartBot = Settings.TimeToStartBot;
        _timeRemainingForNextTrophyBot = Runtime.Random.Range(Settings.BotCoutdownToAnswerRangeMin, Settings.BotStartNewQuestionRangeMax);
        _botAcctime = 0;
        _botSetNotification = false;
        MatchRated = false;
        InRoom = false;
        Ending = MatchEnding.Played;
        LastResult = null;
        InviteExpired = false;
        // Nothing of the last match's opponent carries over.
        Notification = default;
        TowerRoundsShown = [-1, -1];
        (MessageLayer as IMatchmakingLayer)?.Leave();
    }

    /// <summary>Looks for a person to play the mode ("quick" or "tower") when the game is online; the bot's timer runs meanwhile.</summary>
    public void SearchOpponent(string mode) => (MessageLayer as IMatchmakingLayer)?.Search(mode);

    public void MarkRated() => MatchRated = true;

    /// <summary>A private match with a friend needs the match server (online only).</summary>
    public bool CanInvite => MessageLayer is IMatchmakingLayer;

    /// <summary>Opens an invitation code for a room of the mode; <paramref name="opened"/> hears it (null: no server).</summary>
    public void Invite(string mode, Action<string?> opened)
    {
        if (MessageLayer is IMatchmakingLayer layer) layer.Invite(mode, opened);
        else opened(null);
    }

    /// <summary>Joins a friend's room by its code; <paramref name="answered"/> hears the mode or why not.</summary>
    public void JoinInvite(string code, Action<string> answered)
    {
        if (MessageLayer is IMatchmakingLayer layer) layer.JoinInvite(code, answered);
        else answered("offline");
    }

    /// <summary>
    /// Per seat, the last round whose lost tower parts were already shown falling (−1: none), so the tower screen
    /// shows the race's state on every visit instead of rebuilding the towers and replaying the knock-downs.
    /// </summary>
    public int[] TowerRoundsShown { get; private set; } = [-1, -1];

    /// <summary>The trophies a seat's race shows: at most one per slot of the match.</summary>
    public static List<TrophyType> Raced(IEnumerable<TrophyType> trophies) => trophies.Take(MAX_TROPHY).ToList();

    public void CreateQuickGame() => Reset();

    public void CreateWithInvitationScreen() => Reset();

    /// <summary>One frame of the match countdown (paused while a room is being set up).</summary>
    public void CreateCountdown()
    {
        if (!countdownRunning || CountdownText is null || CountdownText.IsDestroyed || State == MultiplayerState.SettingUp) return;
        var dt = Runtime.Clock.DeltaTime;
        accTime += dt;
        timeRemaining -= dt;
        if (accTime < 1f) return;
        accTime = 0;
        CountdownText.Text = CountdownTextFor(timeRemaining);
        if (timeRemaining <= 0)
        {
            State = MultiplayerState.Finished;
            countdownRunning = false;
        }
    }

    /// <summary>Seconds left as minutes and seconds: the seconds are read as minutes of an "hh:mm" duration.</summary>
    public static string CountdownTextFor(float secondsLeft)
        => TimeSpan.FromMinutes(secondsLeft).ToString(@"hh\:mm", CultureInfo.InvariantCulture);

    /// <summary>The avatar picture of this name; an empty name is "Default"; null when none matches.</summary>
    public Texture? GetSpriteByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = "Default";
        return Runtime.Resources.Picture(Settings?.AvatarSprites.FirstOrDefault(a => a.Name == name)?.SpriteName);
    }

    /// <summary>
    /// Leaves the match, then runs the completion. Leaving a match in play counts as a defeat (a match that has
    /// already finished keeps its result), so leaving never dodges one.
    /// </summary>
    public void OnRoomLeave(Action completion)
    {
        if (InPlay)
        {
            if (State != MultiplayerState.Finished) EndEarly(MatchEnding.Left);
            MultiplayerMatchRating.Apply(this);
        }
        (MessageLayer as IMatchmakingLayer)?.Leave();
        InRoom = false;
        completion();
    }

    /// <summary>The match ends before its time: how, and nothing more is raced.</summary>
    private void EndEarly(MatchEnding ending)
    {
        Ending = ending;
        State = MultiplayerState.Finished;
        countdownRunning = false;
    }

    /// <summary>Signs the player in to the games service.</summary>
    public async Task<bool> CreateAuthenticationAsync()
    {
        // The desktop games service needs no client configuration, debug logging or platform switch.
        var success = await GamesServices.For(Runtime).AuthenticateAsync();
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "multiplayer{0}", success));
        return success;
    }
}
