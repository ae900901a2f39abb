namespace Marlivo.Core.Multplayer;

/// <summary>The bot opponent: its countdown, its player record and its moves.</summary>
public partial class MultiplayerManager
{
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
        var entry = roster[Runtime.Random.Range(0, roster.Count)];
        var bot = new MultiplayerUserInfo
        {
            Name = entry.Name,
            Picture = entry.Avatar,
            Score = Runtime.Random.Range(Settings.BotMinScore, playerOneInfo.Score),
        };
        PlayerOneInfo = playerOneInfo;
        OnSendUserInformation(bot, () => { }, false);
    }

    /// <summary>One frame of the bot's play: it announces a category, then wins a bronze or silver trophy when its timer runs out.</summary>
    public void CreateBotMove()
    {
        // The bot's race ends at the match's last slot, like the player's.
        if (!_useBotModule || PlayerTwoTrophiesFinished || State == MultiplayerState.Finished) return;
        var dt = Runtime.Clock.DeltaTime;
        _timeBotTrophyAcctime += dt;
        _timeRemainingForNextTrophyBot -= dt;
        if (_timeBotTrophyAcctime < 1f) return;
        if (!_botSetNotification && Categories.Count > 0)
        {
            var category = Categories[Runtime.Random.Range(0, Categories.Count)];
            Notification = new MultiplayerNotification(Runtime.Resources.Picture(category.SpriteName), category.Name);
            _botSetNotification = true;
        }
        if (_timeRemainingForNextTrophyBot > 0) return;
        PlayerTwoTrophies.Add(Runtime.Random.Range(0, 2) == 0 ? TrophyType.Bronze : TrophyType.Silver);
        _botSetNotification = false;
        Notification = default;
        _timeRemainingForNextTrophyBot = Runtime.Random.Range(0, 2) == 0 ? Runtime.Random.Range(35, 45) : Runtime.Random.Range(20, 45);
    }
}
