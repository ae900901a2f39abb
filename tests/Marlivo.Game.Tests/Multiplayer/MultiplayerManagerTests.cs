/*
 * Tests the match manager mostly without screens: its single instance, the messages it sends and
 * accepts, the countdown and the bot. With no room connected, a sent message comes straight back
 * and is handled as if the opponent had sent it, so several tests send as player one and then look
 * at player two. The timed parts advance only when the test runs a frame and calls the countdown
 * or bot step itself. Settings are changed before Reset, which starts the timers from them.
 */
using Marlivo.Core.Multplayer;

namespace Marlivo.Game.Tests.Multiplayer;

public sealed class MultiplayerManagerTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly MultiplayerManager _manager;

    /// <summary>
    /// One frame runs between Ensure and Reset, so whatever the manager does on its first frame
    /// comes before the clean state the tests start from.
    /// </summary>
    public MultiplayerManagerTests()
    {
        _manager = MultiplayerManager.Ensure(_game.Runtime);
        _game.Host.RunFrame();
        _manager.Reset();
    }

    public void Dispose() => _game.Dispose();

    private static MultiplayerUserInfo Player(float score = 900) => new() { Id = "ana", Name = "Ana", Picture = "avatar_03", Score = score };

    [Fact]
    public void ASecondManager_IsDiscarded_AndTheFirstKeepsItsState()
    {
        // The trophy marks the first manager's state, so the final check would notice if the
        // second one had replaced or cleared it.
        _manager.PlayerOneTrophies.Add(TrophyType.Gold);
        var second = new SceneObject("Another");
        second.AddComponent<MultiplayerManager>();
        _game.Runtime.AddRoot(second);
        _game.Host.RunFrame();

        Assert.Same(_manager, MultiplayerManager.Instance);
        Assert.Same(_manager, MultiplayerManager.Ensure(_game.Runtime));
        Assert.True(second.IsDestroyed);
        Assert.Equal([TrophyType.Gold], _manager.PlayerOneTrophies);
    }

    /// <summary>
    /// The position is part of the key because the entries form a dictionary: two golds would
    /// otherwise share one key and the second would be lost. The keys are compared as exact text,
    /// so a change to their format fails here.
    /// </summary>
    [Fact]
    public void ATrophyMessage_NamesEachTrophyWithItsPosition_AndArrivesAsTheSameList()
    {
        var inner = MultiplayerManager.TrophyEntries([TrophyType.Gold, TrophyType.Bronze]);
        Assert.Equal(
            [new("{ element = Gold, index = 0 }", "Gold"), new("{ element = Bronze, index = 1 }", "Bronze")],
            inner.ToList());

        var completed = false;
        // The message loops back within the call, so both the callback and player two's list can
        // be checked on the next lines without running a frame.
        _manager.SendMessageToAll(new() { [MultiplayerMessageType.Trophy] = inner }, () => completed = true);

        Assert.True(completed);
        Assert.Equal([TrophyType.Gold, TrophyType.Bronze], _manager.PlayerTwoTrophies);
    }

    /// <summary>
    /// Null must stay null and not turn into an empty text, and the score must keep its decimals on
    /// the way through the text entries.
    /// </summary>
    [Fact]
    public void AUserInfoMessage_RoundTripsEveryField_WithANullId_AndSeatsTheOpponent()
    {
        var bot = new MultiplayerUserInfo { Id = null, Name = "Coruja Genial", Picture = "avatar_06", Score = 1234.5678f };
        Assert.Equal(MultiplayerState.None, _manager.State);

        _manager.OnSendUserInformation(bot, () => { }, false);

        var seated = _manager.PlayerTwoInfo;
        Assert.Null(seated.Id);
        Assert.Equal(("Coruja Genial", "avatar_06", 1234.5678f), (seated.Name, seated.Picture, seated.Score));
        Assert.Equal(MultiplayerState.Playing, _manager.State);
        // The information came in as the opponent's, so player one's seat must stay empty.
        Assert.Equal("", _manager.PlayerOneInfo.Name);
    }

    [Fact]
    public void TheLocalList_IsCompleteAtFour_AndAFifthTrophyIsDropped_ButTheFourEntryMessageIsStillSent()
    {
        // Each call adds one trophy and sends the whole list so far, which the loopback stores as
        // player two's. Three leave the race open, and the fourth completes both lists.
        foreach (var t in new[] { TrophyType.Gold, TrophyType.Silver, TrophyType.Bronze }) _manager.OnSendTrophyType(t, () => { });
        Assert.False(_manager.PlayerOneTrophiesFinished);
        _manager.OnSendTrophyType(TrophyType.Gold, () => { });
        Assert.True(_manager.PlayerOneTrophiesFinished);

        // Emptied so that a later message, if it were still applied, would show up as new entries.
        _manager.PlayerTwoTrophies.Clear();
        var ran = false;
        _manager.OnSendTrophyType(TrophyType.Silver, () => ran = true);

        Assert.True(ran);
        Assert.Equal([TrophyType.Gold, TrophyType.Silver, TrophyType.Bronze, TrophyType.Gold], _manager.PlayerOneTrophies);
        // Outside bot play the loopback handed the whole list back, which ended the race: what comes back later changes nothing.
        Assert.Equal(MultiplayerState.Finished, _manager.State);
        Assert.Empty(_manager.PlayerTwoTrophies);
    }

    /// <summary>
    /// Each row is one way for bytes not to be a message. The truncated and trailing rows are made
    /// from Good(), so they follow the codec when its format changes; the rows written byte by byte
    /// have to be updated by hand.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes() => new()
    {
        { "empty", [] },
        { "wrong header", [(byte)'X', (byte)'P', 1, 0, 0, 0, 0] },
        { "unknown version", [(byte)'M', (byte)'P', 9, 0, 0, 0, 0] },
        { "truncated", Good()[..^3] },
        { "trailing bytes", [.. Good(), 0] },
        { "unknown type", [(byte)'M', (byte)'P', 1, 1, 0, 0, 0, 7, 0, 0, 0, 0, 0, 0, 0] },
        { "huge text length", [(byte)'M', (byte)'P', 1, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0x7F] },
        { "negative count", [(byte)'M', (byte)'P', 1, 0xFF, 0xFF, 0xFF, 0xFF] },
    };

    /// <summary>
    /// A valid message with one gold. It has to decode properly, or the rows cut from it would fail
    /// for some other reason than the one they name.
    /// </summary>
    private static byte[] Good() => MultiplayerMessageCodec.Encode(new() { [MultiplayerMessageType.Trophy] = MultiplayerManager.TrophyEntries([TrophyType.Gold]) });

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void BytesThatAreNoMessage_DecodeToNothing_AndLeaveTheListsAsTheyWere(string what, byte[] data)
    {
        // The silver is there to be lost: a decoder that gave an empty message instead of null
        // could clear the list, and a lone empty list would not show it.
        _manager.PlayerTwoTrophies.Add(TrophyType.Silver);
        Assert.True(MultiplayerMessageCodec.Decode(data) is null, what);

        _manager.OnRealTimeMessageReceived(false, "", data);

        Assert.Equal([TrophyType.Silver], _manager.PlayerTwoTrophies);
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers such as "7" and comma lists such as "Gold, Silver", so
    /// the manager has to be stricter than a plain parse. Case counts too, and null is no trophy.
    /// </summary>
    [Theory]
    [InlineData("Platinum")]
    [InlineData("7")]
    [InlineData("Gold, Silver")]
    [InlineData("gold")]
    [InlineData(null)]
    public void ATrophyThatNamesNoTrophyType_IsIgnored(string? value)
    {
        _manager.PlayerTwoTrophies.Add(TrophyType.Bronze);
        // The first entry is a valid gold, yet the list stays at one bronze: a single bad entry
        // makes the whole message void, and nothing is applied in part.
        var inner = new Dictionary<string, string?> { ["{ element = Gold, index = 0 }"] = "Gold", ["x"] = value };
        _manager.SendMessageToAll(new() { [MultiplayerMessageType.Trophy] = inner }, () => { });
        Assert.Equal([TrophyType.Bronze], _manager.PlayerTwoTrophies);
    }

    /// <summary>
    /// The sender is not part of the match, so a well-formed message must neither take the seat nor
    /// start play, and the refusal has to leave a log line.
    /// </summary>
    [Fact]
    public void AMessageFromOutsideTheMatch_IsRefused()
    {
        var data = MultiplayerMessageCodec.Encode(new() { [MultiplayerMessageType.UserInfo] = MultiplayerManager.ToDictionary(Player()) });
        var lines = new List<string>();
        using (Log.Capture((_, line) => lines.Add(line)))
            _manager.OnRealTimeMessageReceived(true, "someone-else", data);

        Assert.Equal("", _manager.PlayerTwoInfo.Name);
        Assert.Equal(MultiplayerState.None, _manager.State);
        Assert.Contains(lines, l => l.Contains("outside this match"));
    }

    /// <summary>
    /// Part seconds are cut off, not rounded: 59.9 shows 00:59, and 125.4 is two minutes and 5.4
    /// seconds, shown as 02:05.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(125.4f, "02:05")]
    [InlineData(0f, "00:00")]
    public void TheCountdown_ShowsMinutesAndSeconds(float secondsLeft, string text)
        => Assert.Equal(text, MultiplayerManager.CountdownTextFor(secondsLeft));

    [Fact]
    public void TheCountdown_TicksOnceASecond_FinishesAtZero_AndThenStops()
    {
        // The limit is set before Reset because Reset is what loads it into the running countdown.
        _manager.Settings!.TimeLimit = 2.5f;
        _manager.Reset();
        var label = new SceneObject("Countdown").AddComponent<Marlivo.Engine.Widgets.Label>();
        _game.Runtime.AddRoot(label.Object);
        _manager.CountdownText = label;

        var texts = new List<string>();
        // Five seconds of frames go well past the 2.5 second limit, so a countdown that kept
        // running or changed its text after zero would be caught.
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            _game.Host.RunFrame();
            _manager.CreateCountdown();
            // Keeps a text only when it differs from the last one, so 300 frames shrink to the
            // sequence a player sees.
            if (texts.Count == 0 || texts[^1] != label.Text) texts.Add(label.Text);
        }

        Assert.Equal(MultiplayerState.Finished, _manager.State);
        Assert.False(_manager.CountdownRunning);
        // The label stays empty until the first tick, which is why 00:02 is not in the list. One
        // second leaves 1.5, shown as 00:01, and the next leaves 0.5, shown as 00:00.
        Assert.Equal(["", "00:01", "00:00"], texts);
    }

    [Fact]
    public void TheBot_IsSeatedWhenItsStartTimeHasRunOut_WithARosterNameAndAScoreInRange()
    {
        _manager.Settings!.TimeToStartBot = 3;
        _manager.Reset();
        var frames = 0;
        var lines = new List<string>();
        // The 400 frame limit ends the loop if the bot is never seated. The lock protects the list
        // in case a log line arrives from another thread.
        using (Log.Capture((_, text) => { lock (lines) lines.Add(text); }))
            while (!_manager.UsesBot && frames < 400)
            {
                _game.Host.RunFrame();
                _manager.CreateBotCountdown(Player(900));
                frames++;
            }

        // At 60 frames a second this allows 179 to 183 frames for a wait of three seconds.
        Assert.InRange(frames / 60f, 2.98f, 3.05f);
        // One line when the bot is seated, not one per frame of the wait.
        Assert.Single(lines, l => l.StartsWith("_timeRemainingForStartBot-"));
        Assert.Equal(MultiplayerState.Playing, _manager.State);
        Assert.Contains(_manager.Settings.BotPlayers, b => b.Name == _manager.PlayerTwoInfo.Name && b.Avatar == _manager.PlayerTwoInfo.Picture);
        Assert.Null(_manager.PlayerTwoInfo.Id);
        // The bot's score is drawn between the configured minimum and the player's own 900, so a
        // new bot is not rated above the player.
        Assert.InRange(_manager.PlayerTwoInfo.Score, _manager.Settings.BotMinScore, 900);
        Assert.Equal("Ana", _manager.PlayerOneInfo.Name);
    }

    [Fact]
    public void TheBot_AnnouncesACategory_NeverWinsGold_AndWaitsTwentyToFortyFourSecondsBetweenTrophies()
    {
        _manager.Reset();
        while (!_manager.UsesBot)
        {
            _game.Host.RunFrame();
            _manager.CreateBotCountdown(Player());
        }
        var settings = _manager.Settings!;
        // The first wait is held to the configured ranges, not to the 20 to 44 seconds that apply
        // between later trophies.
        Assert.InRange(_manager.TimeRemainingForNextTrophyBot, settings.BotCoutdownToAnswerRangeMin - settings.TimeToStartBot - 0.1f, settings.BotStartNewQuestionRangeMax);

        // The bot steps once a frame, as the two-player game screen steps it, on the runtime's clock.
        var clock = _game.Host.Clock;
        var delays = new List<float>();
        var wonAt = new List<double>();
        var won = new List<TrophyType>();
        // Runs frames for the given game time and calls the bot once in each. A longer list after
        // the call means a trophy was won, and the wait read at that moment is the one just drawn
        // for the next trophy.
        void Play(double seconds)
        {
            var end = clock.Time + seconds;
            while (clock.Time < end)
            {
                _game.Host.RunFrame();
                var before = _manager.PlayerTwoTrophies.Count;
                _manager.CreateBotMove();
                if (_manager.PlayerTwoTrophies.Count > before)
                {
                    delays.Add(_manager.TimeRemainingForNextTrophyBot);
                    wonAt.Add(clock.Time);
                }
                Assert.True(_manager.PlayerTwoTrophies.Count <= MultiplayerManager.MAX_TROPHY);
                // The bot's race ends at the last slot: start it over to see many of its waits.
                if (_manager.PlayerTwoTrophiesFinished)
                {
                    // The trophies are copied out before the list is cleared. A race still
                    // unfinished when the time runs out is not in this collection, though its
                    // waits were recorded.
                    won.AddRange(_manager.PlayerTwoTrophies);
                    _manager.PlayerTwoTrophies.Clear();
                }
            }
        }

        // A short first stretch is enough for the bot to announce a category, before any long wait
        // has passed.
        Play(1.5);
        Assert.False(_manager.Notification.IsEmpty);
        // Twenty minutes are 1,200 seconds. Even if each wait took the full 44, about 27 would
        // fit, which is enough for the check on more than 20.
        Play(20 * 60);

        Assert.True(delays.Count > 20);
        Assert.DoesNotContain(TrophyType.Gold, won);
        Assert.Contains(TrophyType.Bronze, won);
        Assert.Contains(TrophyType.Silver, won);
        Assert.All(delays, d => Assert.InRange(d, 20, 44));
        // The waits drawn are the waits played: a trophy comes within a frame or two of its wait's end.
        Assert.All(wonAt.Zip(wonAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 20 - 0.001, 44 + 2 * clock.Step));
        Assert.Contains(_manager.Categories, c => c.Name == _manager.Notification.Text);
    }

    /// <summary>
    /// An empty name gives the first avatar and an unknown one gives null, so callers have to
    /// expect a missing picture.
    /// </summary>
    [Fact]
    public void AvatarPictures_AreFoundByName_TheEmptyNameIsDefault()
    {
        var resources = _game.Runtime.Resources;
        Assert.Same(resources.LoadTexture("avatars/avatar_01"), _manager.GetSpriteByName(""));
        Assert.Same(resources.LoadTexture("avatars/avatar_07"), _manager.GetSpriteByName("avatar_07"));
        Assert.Null(_manager.GetSpriteByName("nobody"));
    }
}
