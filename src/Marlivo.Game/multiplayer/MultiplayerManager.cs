using System.Text.Json.Serialization;
using Marlivo.Infrastructure.Online;

namespace Marlivo.Core.Multplayer;

/// <summary>
/// The one persistent object behind a two-player match: both seats' identities and trophy lists, the match countdown,
/// what the opponent is answering, the bot that takes the second seat, and the messages through which the seats
/// exchange their information. The match screens drive its countdown and bot steps once per frame.
/// </summary>
public class MultiplayerManager : Component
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

    private static MultiplayerManager? _instance;
    public static MultiplayerManager? Instance => _instance;

    public MultiplayerState State { get; set; }
    public MultiplayerNotification Notification { get; set; }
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
    public bool OpponentLeft { get; private set; }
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
        if (Instance is { IsDestroyed: false } existing && existing.Object.Runtime == runtime) return existing;
        var obj = new SceneObject(ObjectName);
        var manager = obj.AddComponent<MultiplayerManager>();
        runtime.AddRoot(obj);
        return manager;
    }

    protected override void OnCreate()
    {
        if (!PersistentSingleton.Register(ref _instance, this)) return;
        Categories = GameConfigurationLoader.LoadGameConfiguration("GameConfiguration")?.Categories ?? new();
        Settings ??= GameConfigurationLoader.Load<MultiplayerSettings>(MultiplayerSettings.ResourceName)
                     ?? throw new InvalidOperationException("Configuration asset 'MultiplayerSettings' not found");
        // Online, a person may take the other seat; offline (and whenever nobody is found in time) the bot does.
        MessageLayer ??= Marlivo.Infrastructure.Online.Server.OnlineServer.For(Runtime) is { } server
            ? new NetworkMessageLayer(server.BaseAddress, server.Account.TokenAsync)
            : new LoopbackMessageLayer();
        MessageLayer.Receiver = OnRealTimeMessageReceived;
    }

    // Network events reach the match here, on the main thread, once a frame.
    protected override void OnUpdate() => (MessageLayer as IMatchmakingLayer)?.Poll(this);

    protected override void OnDestroy()
    {
        PersistentSingleton.Release(ref _instance, this);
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
        _timeRemainingForNextTrophyBot = GameRandom.Range(Settings.BotCoutdownToAnswerRangeMin, Settings.BotStartNewQuestionRangeMax);
        _botAcctime = 0;
        _botSetNotification = false;
        MatchRated = false;
        InRoom = false;
        OpponentLeft = false;
        TowerRoundsShown = [-1, -1];
        (MessageLayer as IMatchmakingLayer)?.Leave();
    }

    /// <summary>Looks for a person to play the mode ("quick" or "tower") when the game is online; the bot's timer runs meanwhile.</summary>
    public void SearchOpponent(string mode) => (MessageLayer as IMatchmakingLayer)?.Search(mode);

    public void MarkRated() => MatchRated = true;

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

    /// <summary>One frame of the bot's start timer, while matchmaking waits for an opponent.</summary>
    public void CreateBotCountdown(MultiplayerUserInfo playerOne)
    {
        if (_useBotModule || State == MultiplayerState.SettingUp) return;
        var dt = Runtime.Clock.DeltaTime;
        _botAcctime += dt;
        _timeRemainingForStartBot -= dt;
        if (_botAcctime < 1f) return;
        if (_timeRemainingForStartBot > 0) return;
        _useBotModule = true;
        (MessageLayer as IMatchmakingLayer)?.StopSearch();
        // Logged once, when the bot takes the seat: a line per frame would drown the log while matchmaking waits.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}-{1}", "_timeRemainingForStartBot", _timeRemainingForStartBot));
        CreateBotUser(playerOne);
    }

    /// <summary>Seats a bot from the roster, its score between the bot minimum and the local player's.</summary>
    public void CreateBotUser(MultiplayerUserInfo playerOneInfo)
    {
        var roster = Settings!.BotPlayers;
        if (roster.Count == 0) throw new InvalidOperationException("MultiplayerSettings has no bot players");
        var entry = roster[GameRandom.Range(0, roster.Count)];
        var bot = new MultiplayerUserInfo
        {
            Name = entry.Name,
            Picture = entry.Avatar,
            Score = GameRandom.Range(Settings.BotMinScore, playerOneInfo.Score),
        };
        PlayerOneInfo = playerOneInfo;
        OnSendUserInformation(bot, () => { }, false);
    }

    /// <summary>One frame of the bot's play: it announces a category, then wins a bronze or silver trophy when its timer runs out.</summary>
    public void CreateBotMove()
    {
        // The bot's race ends at the match's last slot, like the player's.
        if (!_useBotModule || PlayerTwoTrophiesFinished) return;
        var dt = Runtime.Clock.DeltaTime;
        _timeBotTrophyAcctime += dt;
        _timeRemainingForNextTrophyBot -= dt;
        if (_timeBotTrophyAcctime < 1f) return;
        if (!_botSetNotification && Categories.Count > 0)
        {
            var category = Categories[GameRandom.Range(0, Categories.Count)];
            Notification = new MultiplayerNotification(category.Sprite, category.Name);
            _botSetNotification = true;
        }
        if (_timeRemainingForNextTrophyBot > 0) return;
        PlayerTwoTrophies.Add(GameRandom.Range(0, 2) == 0 ? TrophyType.Bronze : TrophyType.Silver);
        _botSetNotification = false;
        _timeRemainingForNextTrophyBot = GameRandom.Range(0, 2) == 0 ? GameRandom.Range(35, 45) : GameRandom.Range(20, 45);
    }

    /// <summary>The avatar picture of this name; an empty name is "Default"; null when none matches.</summary>
    public Texture? GetSpriteByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = "Default";
        return Settings?.AvatarSprites.FirstOrDefault(a => a.Name == name)?.Sprite;
    }

    /// <summary>
    /// Leaves the match, then runs the completion. Leaving a match in play counts as a defeat (a match that has
    /// already finished keeps its result), so leaving never dodges one.
    /// </summary>
    public void OnRoomLeave(Action completion)
    {
        if (InPlay) MultiplayerMatchRating.Apply(this, left: State != MultiplayerState.Finished);
        (MessageLayer as IMatchmakingLayer)?.Leave();
        InRoom = false;
        completion();
    }

    /// <summary>Signs the player in to the games service.</summary>
    public void CreateAuthentication(Action<bool> callback)
    {
        // The desktop games service needs no client configuration, debug logging or platform switch.
        GamesServices.Current.Authenticate(success =>
        {
            callback(success);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "multiplayer{0}", success));
        });
    }

    // ---- sending ----

    public void OnSendNotificationMessage(string message, Action action)
    {
        Log.Info("OnSendRealTimeMessage:" + message);
        var inner = new Dictionary<string, string?> { [message] = AnsweringText };
        SendMessageToAll(new() { [MultiplayerMessageType.Notification] = inner }, action);
    }

    public void OnSendTrophyType(TrophyType trophyType, Action action)
    {
        if (!PlayerOneTrophiesFinished) PlayerOneTrophies.Add(trophyType);
        var message = new Dictionary<MultiplayerMessageType, Dictionary<string, string?>> { [MultiplayerMessageType.Trophy] = TrophyEntries(PlayerOneTrophies) };
        if (_useBotModule)
        {
            action();
            return;
        }
        SendMessageToAll(message, action);
    }

    public void OnSendUserInformation(MultiplayerUserInfo multiplayerUserInfo, Action action, bool setPlayerOneInfo)
    {
        if (setPlayerOneInfo) PlayerOneInfo = multiplayerUserInfo;
        SendMessageToAll(new() { [MultiplayerMessageType.UserInfo] = ToDictionary(multiplayerUserInfo) }, action);
    }

    /// <summary>Encodes the message and hands it to the other seat, then runs the completion; an encoding failure propagates first.</summary>
    public void SendMessageToAll(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> keyValues, Action action)
    {
        var data = MultiplayerMessageCodec.Encode(keyValues);
        (MessageLayer ?? throw new InvalidOperationException("the multiplayer manager has no message layer")).SendToAll(false, data);
        action();
    }

    /// <summary>The inner entries of a trophy message: "{ element = Gold, index = 0 }" → "Gold", in list order.</summary>
    public static Dictionary<string, string?> TrophyEntries(IReadOnlyList<TrophyType> trophies)
    {
        var inner = new Dictionary<string, string?>();
        for (var i = 0; i < trophies.Count; i++)
            inner[string.Format(CultureInfo.InvariantCulture, "{{ element = {0}, index = {1} }}", trophies[i], i)] = trophies[i].ToString();
        return inner;
    }

    // ---- receiving ----

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        Log.Info("OnRealTimeMessageReceived:" + senderId);
        // Only the two seats of this match may speak in it.
        var layer = MessageLayer;
        if (layer is null || (senderId != layer.PeerParticipantId && senderId != layer.LocalParticipantId))
        {
            Log.Warning("Multiplayer message from a participant outside this match ignored");
            return;
        }
        var message = ToDictionary(data);
        if (message is null)
        {
            Log.Warning("Multiplayer message that does not decode ignored");
            return;
        }
        SetOnRealTimeReceivedNotification(message);
        SetOnRealTimeReceivedTrophies(message);
        SetOnRealTimeReceivedUserInfo(message);
    }

    public void SetOnRealTimeReceivedNotification(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> message)
    {
        if (!message.TryGetValue(MultiplayerMessageType.Notification, out var inner)) return;
        var id = inner.Keys.FirstOrDefault();
        var category = Categories.FirstOrDefault(c => c.Id == id);
        if (category is null)
        {
            if (Categories.Count == 0) return;
            category = Categories[GameRandom.Range(0, Categories.Count)];
        }
        Log.Info("OnRealTimeMessageReceived:" + category.Name);
        if (_useBotModule) return;
        Notification = new MultiplayerNotification(category.Sprite, "Respondendo..");
    }

    public void SetOnRealTimeReceivedTrophies(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> message)
    {
        if (!message.TryGetValue(MultiplayerMessageType.Trophy, out var inner)) return;
        Log.Info("OnRealTimeMessageReceived-Trophy:" + (inner.Keys.FirstOrDefault() ?? ""));
        var trophies = new List<TrophyType>(inner.Count);
        foreach (var value in inner.Values)
        {
            // A name that is no trophy leaves the list as it was.
            if (!EnumNames.TryParse<TrophyType>(value, out var trophy))
            {
                Log.Warning("Multiplayer trophy message with an unknown trophy ignored");
                return;
            }
            trophies.Add(trophy);
        }
        // Slots past the match's last one are no part of the race.
        PlayerTwoTrophies = Raced(trophies);
        if (PlayerOneTrophiesFinished && PlayerTwoTrophiesFinished)
        {
            State = MultiplayerState.Finished;
            countdownRunning = false;
        }
    }

    public void SetOnRealTimeReceivedUserInfo(Dictionary<MultiplayerMessageType, Dictionary<string, string?>> message)
    {
        if (!message.TryGetValue(MultiplayerMessageType.UserInfo, out var inner)) return;
        MultiplayerUserInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<MultiplayerUserInfo>(JsonSerializer.Serialize(inner), InfoJson);
        }
        catch (JsonException)
        {
            info = null;
        }
        if (info is null)
        {
            Log.Warning("Multiplayer user information that does not read as a player ignored");
            return;
        }
        PlayerTwoInfo = info;
        if (!string.IsNullOrEmpty(info.Name)) State = MultiplayerState.Playing;
    }

    // ---- room events (no room is created on this system; kept for a real transport) ----

    public void OnRoomConnected(bool success)
    {
        if (success)
        {
            State = MultiplayerState.SettingUp;
            InRoom = true;
            PlayerOneTrophies = new List<TrophyType>();
            return;
        }
        Log.Error("Room not connected!!!");
        State = MultiplayerState.SetupFailed;
    }

    public void OnRoomSetupProgress(float percent)
    {
        _roomSetupProgress = percent;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnRoomSetupProgress:{0}", percent));
    }

    public void OnPeersConnected(IReadOnlyList<string> participantIds)
    {
        if (participantIds.Count <= 1 && State != MultiplayerState.Finished) State = MultiplayerState.Finished;
    }

    public void OnPeersDisconnected(IReadOnlyList<string> participantIds)
    {
        // A match already over keeps its result; one in play ends here, rated as it stands.
        if (InRoom && State != MultiplayerState.Finished)
        {
            OpponentLeft = true;
            Log.Info("Two-player match: the opponent left");
        }
        InRoom = false;
        State = MultiplayerState.Finished;
        countdownRunning = false;
    }

    /// <summary>This device lost the match server in a match: for the other seat it left, so it is rated as a defeat here too.</summary>
    public void OnConnectionLost()
    {
        if (InPlay && State != MultiplayerState.Finished) MultiplayerMatchRating.Apply(this, left: true);
        InRoom = false;
        State = MultiplayerState.Finished;
        countdownRunning = false;
    }

    public void OnLeftRoom() => State = MultiplayerState.Finished;

    public void AcceptInvitation(string invitationId) { }

    // ---- conversions ----

    /// <summary>Any record as a map of its JSON property names to their values as texts (null stays null).</summary>
    public static Dictionary<string, string?> ToDictionary<T>(T obj)
    {
        var element = JsonSerializer.SerializeToElement(obj);
        var map = new Dictionary<string, string?>();
        foreach (var property in element.EnumerateObject())
            map[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => property.Value.GetString(),
                _ => property.Value.GetRawText(),
            };
        return map;
    }

    /// <summary>The message in the bytes, or null when they are not one.</summary>
    public static Dictionary<MultiplayerMessageType, Dictionary<string, string?>>? ToDictionary(byte[] data)
        => MultiplayerMessageCodec.Decode(data);
}
