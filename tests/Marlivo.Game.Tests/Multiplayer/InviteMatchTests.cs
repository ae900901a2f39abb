/*
 * Plays a private match between two complete games over real server processes, from the invite
 * code to the final result. Each game is driven by its own frames while the servers work in real
 * time, so every step that depends on a server waits through Until, which advances the games
 * passed to it. TwoPlayerHome brings a game to the two-player screen and PlayRound plays one
 * round; both are internal, so other tests in the assembly can use them. Whatever is started goes
 * into an owner list and is disposed with the test.
 */
using Marlivo.Game.Multiplayer;
using Marlivo.Core.Multplayer;
using Marlivo.Game.Online.Server;

namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>
/// A private match with a friend, played through the screens by two games (each its own runtime, data folder and
/// device account) on two server instances sharing a real Redis.
/// </summary>
public sealed class InviteMatchTests : IDisposable
{
    private const string Popup = "Canvas/InvitePopup";
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Goes backwards, so what was added later, and may depend on something earlier, is
        // disposed first.
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private ServerProcess Server(params string[] extra) => MatchServers.Start(_owned, extra);

    private GameTestHost Game(ServerProcess server) => TwoPlayerHome(_owned, server);

    /// <summary>A game of its own on <paramref name="server"/>, owned by <paramref name="owner"/>, on the two-player home.</summary>
    internal static GameTestHost TwoPlayerHome(List<IDisposable> owner, ServerProcess server)
    {
        var game = new GameTestHost();
        // Handed to the owner before anything else happens, so the game is disposed even when the
        // boot or the way to the screen throws.
        owner.Add(game);
        // Has to come before the boot, so that the game starts with this server already chosen.
        ServerSelection.UseCommandLineAddress(game.Runtime, server.Address);
        game.BootToHome();
        game.Press("Canvas/Home/Modes/MultiplayerButton");
        game.RunUntilScene(SceneNames.HomeMultiplayer);
        game.RunFrames(2);
        return game;
    }

    /// <summary>Frames of every game, in real time, until the condition holds.</summary>
    internal static void Until(Func<bool> condition, string what, params GameTestHost[] games)
    {
        // The deadline is real time, not game time, because the answer comes from another process.
        // The condition is checked first, so one that already holds costs no frame.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for " + what);
            // Only the games listed here move on. One left out stands still and cannot take in
            // what the server sends it.
            foreach (var g in games) g.Host.RunFrame();
            // A short real pause between frames gives the servers and connections time to work,
            // instead of spinning through frames.
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void AFriendJoinsByTheCodeShownLarge_AndBothPlayTheChosenModeToItsEnd_AcrossTwoInstances()
    {
        var redis = MatchServers.Redis();
        // Each game gets a server process of its own, and only Redis joins the two, so Bia's
        // server has to find a code that was opened on Ana's.
        var ana = Game(Server("--redis", redis));
        var bia = Game(Server("--redis", redis));

        ana.Press("Canvas/HomeMultiplayer/InviteButton");
        ana.RunFrames(30);
        ana.Press($"{Popup}/ModeChoice/TowerButton");
        Until(() => ana.Host.ReadText($"{Popup}/CodePanel/Box/Code").Length > 0, "the code", ana);
        var code = ana.Host.ReadText($"{Popup}/CodePanel/Box/Code");
        Assert.Matches($"^[{InviteCode.Alphabet}]{{6}}$", code);
        Assert.Equal(InvitePopup.WaitingText, ana.Host.ReadText($"{Popup}/Status"));

        bia.Press("Canvas/HomeMultiplayer/JoinCodeButton");
        bia.RunFrames(30);
        var field = bia.Component<TextField>($"{Popup}/JoinPanel/CodeField");
        // A code that cannot be one is told at once; one nobody opened, by the server.
        bia.Host.TypeText("K7P");
        bia.RunFrames(2);
        bia.Press($"{Popup}/JoinPanel/JoinButton");
        bia.RunFrames(2);
        Assert.Equal(InvitePopup.WrongCodeText, bia.Host.ReadText($"{Popup}/Message"));
        // The code must be well formed but not Ana's. Should hers happen to be "AAAAAA", the other
        // one is used, so the refusal does not depend on luck.
        field.SetText(code == "AAAAAA" ? "CCCCCC" : "AAAAAA");
        bia.Press($"{Popup}/JoinPanel/JoinButton");
        Until(() => bia.Host.ReadText($"{Popup}/Message") == InvitePopup.UnknownCodeText, "the refusal", ana, bia);

        // Typed in small letters on purpose: the code has to be accepted whatever its case.
        field.SetText(code.ToLowerInvariant());
        bia.Press($"{Popup}/JoinPanel/JoinButton");
        Until(() => ana.Scene == SceneNames.MiniGameTowerDefense && bia.Scene == SceneNames.MiniGameTowerDefense, "the tower match on both", ana, bia);
        var anaManager = RunWideOf(ana);
        var biaManager = RunWideOf(bia);
        // Both sides must be playing a real opponent; a bot on either side would let the match run
        // without the two ever meeting.
        Assert.False(anaManager.UsesBot);
        Assert.False(biaManager.UsesBot);
        // Each game learns the other's name over the network, so this waits until both show it
        // instead of checking once.
        Until(() => ana.Host.ReadText("Canvas/MiniGameTowerDefense/Players/PlayerTwo/Name") == biaManager.PlayerOneInfo.Name
                    && bia.Host.ReadText("Canvas/MiniGameTowerDefense/Players/PlayerTwo/Name") == anaManager.PlayerOneInfo.Name, "the names", ana, bia);
        Assert.NotEqual(anaManager.PlayerOneInfo.Name, biaManager.PlayerOneInfo.Name);

        // Ana answers every question right, Bia every one wrong: four rounds each, through the screens.
        string[] picks = ["historia", "ciencias", "geografia", "musica"];
        for (var round = 0; round < 4; round++)
        {
            PlayRound(ana, picks[round], right: true, ana, bia);
            // Bia takes the categories in reverse, so the two pick differently in each round: in
            // round 0 Ana has "historia" and Bia "musica". Over four rounds each of them uses
            // every category once.
            PlayRound(bia, picks[3 - round], right: false, ana, bia);
        }
        const string card = "Canvas/MiniGameTowerDefense/MatchEnd/Container/Card";
        Until(() => anaManager.MatchRated && biaManager.MatchRated, "both rated", ana, bia);
        Until(() => ana.Host.ReadText($"{card}/Title") == "Você venceu!" && bia.Host.ReadText($"{card}/Title") == "Você perdeu", "the outcomes", ana, bia);
        // Read from Bia's game, so Ana's four golds must have travelled through both servers to
        // get there. The next line checks the other direction.
        Assert.Equal([TrophyType.Gold, TrophyType.Gold, TrophyType.Gold, TrophyType.Gold], biaManager.PlayerTwoTrophies);
        Assert.Equal(biaManager.PlayerOneTrophies, anaManager.PlayerTwoTrophies);
    }

    [Theory]
    [InlineData("InviteButton")]
    [InlineData("JoinCodeButton")]
    public void Offline_TheInvitationSays_ItNeedsTheServer(string button)
    {
        // Built without TwoPlayerHome, which is what sets a server address, so this game has no
        // server to reach.
        var game = new GameTestHost();
        _owned.Add(game);
        game.BootToHome();
        game.Press("Canvas/Home/Modes/MultiplayerButton");
        game.RunUntilScene(SceneNames.HomeMultiplayer);
        game.RunFrames(2);
        game.Press($"Canvas/HomeMultiplayer/{button}");
        game.RunFrames(30);
        Assert.Equal(InvitePopup.OfflineText, game.Host.ReadText($"{Popup}/Message"));
        game.Press($"{Popup}/CancelButton");
        game.RunFrames(40);
        Assert.Null(game.Find(Popup));
        Assert.Equal(SceneNames.HomeMultiplayer, game.Scene);
    }

    internal static MultiplayerManager RunWideOf(GameTestHost game) => game.Component<MultiplayerManager>(MultiplayerManager.ObjectName);

    /// <summary>One round of <paramref name="game"/>: the pick, five answers, back between rounds; the others run meanwhile.</summary>
    internal static void PlayRound(GameTestHost game, string pick, bool right, params GameTestHost[] all)
    {
        // The scene name alone is not enough: the category button must exist as well before it can
        // be pressed.
        Until(() => game.Scene == SceneNames.MiniGameTowerDefense && game.Find($"Canvas/MiniGameTowerDefense/Categories/{pick}") is not null, "the tower screen", all);
        game.RunSeconds(0.5);
        game.Press($"Canvas/MiniGameTowerDefense/Categories/{pick}");
        Until(() => game.Scene == SceneNames.GameplayTowerDefense, "the round", all);
        game.RunFrames(2);
        var screen = game.Component<GamePlayerMultplayerScreen>("Canvas/GameplayTowerDefense");
        // Five questions at most; the scene is checked each time, so a round that ends sooner does
        // not lead to presses on a screen that is gone.
        for (var q = 0; q < 5 && game.Scene == SceneNames.GameplayTowerDefense; q++)
        {
            var answer = right ? screen.QuestionWidget!.CorrectAnswerIndex : (screen.QuestionWidget!.CorrectAnswerIndex + 1) % 4;
            game.RunUntilSettled();
            game.Press($"Canvas/GameplayTowerDefense/Answers/Answer{answer}");
            // Moves this game alone. The others get their frames only in the Until waits before
            // and after the answers.
            game.RunSeconds(GameScreen.ResultDisplayTime + 0.1);
        }
        Until(() => game.Scene == SceneNames.MiniGameTowerDefense, "back between rounds", all);
        game.RunFrames(2);
    }
}
