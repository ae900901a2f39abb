/*
 * Runs the complete game against a server process started by the test, against an address that
 * refuses connections, or with no server at all. The server address goes into the settings before
 * the game boots, because that setting decides which cloud database and games service are used.
 * Tests then publish themes or scores on the server and run the game in real time until the change
 * shows on screen. Games, servers and helper players are registered with Own, and Dispose ends
 * them together.
 */
using System.Diagnostics;
using System.Text.Json;
using Marlivo.Game.Tests.Themes;
using Marlivo.Game.Online.Leaderboard;
using Marlivo.Game.Themes;
using Marlivo.Game.Themes.Scenes;
using Marlivo.Infrastructure.FireBase.Repository;
using Marlivo.Game.Online.GamesService;
using Marlivo.Game.Online.Server;

namespace Marlivo.Game.Tests.Online.Server;

/// <summary>The whole game in the headless host, online against a real server process, or offline without one.</summary>
public sealed class OnlineGameTests : IDisposable
{
    /// <summary>
    /// The game's clock is fixed inside the March themes (01/03 to 31/03) and after the January
    /// one, so which theme is current does not depend on the day the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2027, 3, 10, 12, 0, 0);

    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Last made, first disposed: a game created after its server is shut down while that
        // server still runs.
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    /// <summary>
    /// A null address leaves the setting untouched, which is the offline game. An empty string is
    /// written as it is, so the two cases stay distinct.
    /// </summary>
    private GameTestHost Game(string? serverUrl)
    {
        var game = Own(new GameTestHost(now: Now));
        if (serverUrl is not null) game.Runtime.Settings.SetString(ServerSelection.SettingKey, serverUrl);
        return game;
    }

    [Fact]
    public void RemakingTheConnection_AddsNothingToTheFrame_AndItsAnswersComeBackOnTheRunsDispatcher()
    {
        var game = Game("http://127.0.0.1:1");
        var systems = game.Runtime.Systems.ToList();
        var made = new List<ServerConnection>();
        for (var i = 0; i < 5; i++)
        {
            var connection = OnlineServer.For(game.Runtime)!;
            // Asking again gives the same connection until it is disposed; after the Dispose
            // below, the next round gets a new one. Five rounds therefore make five connections.
            Assert.Same(connection, OnlineServer.For(game.Runtime));
            Assert.Same(game.Runtime.Dispatcher, connection.Frame);
            made.Add(connection);
            connection.Dispose();
        }

        Assert.Equal(5, made.Distinct().Count());
        // Compared with the list taken before the loop: had a connection registered itself as a
        // system, five of them would be left here.
        Assert.Equal(systems, game.Runtime.Systems);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("servidor sem endereço", false)]
    [InlineData("ftp://127.0.0.1:5080", false)]
    [InlineData("http://127.0.0.1:1", true)]
    public void TheServerUrlSetting_ChoosesTheServerClients_AndAnythingElseIsTheOfflineGame(string? setting, bool online)
    {
        var lines = new List<string>();
        // The log can be written from other threads while the game runs, so adding a line and
        // counting the lines take the same lock.
        using var capture = Log.Capture((_, line) => { lock (lines) lines.Add(line); });
        var game = Game(setting);

        if (online)
        {
            Assert.IsType<ServerCloudDatabase>(CloudDatabases.For(game.Runtime));
            Assert.IsType<ServerGamesService>(GamesServices.For(game.Runtime));
        }
        else
        {
            Assert.IsType<DocumentStoreDatabase>(CloudDatabases.For(game.Runtime));
            Assert.IsType<LocalGamesService>(GamesServices.For(game.Runtime));
        }
        // One line is expected when an address was given but cannot be used, as with the ftp one.
        // Null and empty are a plain choice to play offline and log nothing about the setting, and
        // neither does the valid address.
        lock (lines) Assert.Equal(setting is { Length: > 0 } && !online ? 1 : 0, lines.Count(l => l.Contains(ServerSelection.SettingKey, StringComparison.Ordinal)));
    }

    [Fact]
    public void AThemeTheOperatorPublishesWhileTheGameRuns_ReachesTheThemeListener_AndOpensOnHome()
    {
        var pictures = Own(new PictureServer().AllPictures("olimpiadas/"));
        var server = Own(ServerProcess.Start());
        // This theme ended in January, so it can arrive in the catalogue without opening the
        // popup. Its arrival marks the moment the server's data has replaced the shipped themes.
        var past = ThemeTestKit.Theme("Verão", start: "01/01/2027", end: "31/01/2027", code: "11111111-2222-4333-8444-555555555555");
        server.Publish(FirebaseDynamicThemeAsyncRepository.Node, JsonSerializer.Serialize(new[] { past }));
        var game = Game(server.Address.AbsoluteUri);
        game.BootToHome();

        var heard = new List<List<DynamicThemeEntity>>();
        new DynamicThemeService(game.Runtime).GetAllAsyncServer((themes, _) => heard.Add(themes));
        ThemeTestKit.RunUntilReal(game, () => heard.Count > 0 && heard[^1].Select(t => t.Name).SequenceEqual(["Verão"]), "the server's catalogue");
        // The first start shows the shipped catalogue until the server answers: a seeded theme's popup may be up.
        var popup = game.Component<DynamicThemePopup>("Canvas/Home/" + ThemeHome.PopupName);
        // Closed here so that IsOpen further down can turn true for the newly published theme
        // alone.
        popup.Close();

        var fresh = ThemeTestKit.Theme("Olimpíadas", pictures.BaseUrl + "olimpiadas/", start: "01/03/2027", end: "31/03/2027");
        // Started before the publish, so both logged times include the server's part. The
        // listener's time is taken before the wait for the popup begins.
        var clock = Stopwatch.StartNew();
        server.Publish(FirebaseDynamicThemeAsyncRepository.Node, JsonSerializer.Serialize(new[] { past, fresh }));
        ThemeTestKit.RunUntilReal(game, () => heard[^1].Any(t => t.Name == "Olimpíadas"), "the published theme", seconds: 10);
        var toListener = clock.Elapsed;
        ThemeTestKit.RunUntilReal(game, () => popup.IsOpen, "the popup on Home", seconds: 10);
        Log.Info($"Published theme: heard after {toListener.TotalMilliseconds:0} ms, popup open after {clock.Elapsed.TotalMilliseconds:0} ms");

        Assert.Equal("Olimpíadas", popup.Theme?.Name);
        Assert.Equal("Olimpíadas", game.Host.ReadText("Canvas/Home/" + ThemeHome.PopupName + "/Container/Window/Title"));
        // The icon was really fetched from the picture server at least once, not just named in the
        // theme.
        Assert.True(pictures.HitsOf("olimpiadas/icon.png") >= 1);
    }

    [Fact]
    public void AThemePublishedToAGameThatHadNone_OpensOnHome_OnceItsDownloadedIconIsThere()
    {
        var pictures = Own(new PictureServer().AllPictures("olimpiadas/"));
        var server = Own(ServerProcess.Start());
        var game = Game(server.Address.AbsoluteUri);
        // The copy of the server's data starts empty, not from the shipped catalogue: the game has no theme at all.
        File.WriteAllText(Path.Combine(game.Runtime.DataDirectory, ServerCloudDatabase.CacheFileName), "{}");
        game.BootToHome();
        var popup = game.Component<DynamicThemePopup>("Canvas/Home/" + ThemeHome.PopupName);
        // Waits until the game has a stream open, so the theme arrives as a change to a running
        // game and not with the first load. The popup must still be closed at that point.
        ThemeTestKit.RunUntilReal(game, () => CloudDatabases.For(game.Runtime) is ServerCloudDatabase { StreamedPaths.Count: > 0 }, "the catalogue's stream");
        Assert.False(popup.IsOpen);

        var fresh = ThemeTestKit.Theme("Olimpíadas", pictures.BaseUrl + "olimpiadas/", start: "01/03/2027", end: "31/03/2027");
        server.Publish(FirebaseDynamicThemeAsyncRepository.Node, JsonSerializer.Serialize(new[] { fresh }));
        ThemeTestKit.RunUntilReal(game, () => popup.IsOpen, "the popup on Home", seconds: 10);
        Assert.Equal("Olimpíadas", popup.Theme?.Name);
        Assert.True(pictures.HitsOf("olimpiadas/icon.png") >= 1);
    }

    [Fact]
    public void TheRankingScreen_ListsTheServersPlayers_AndThisDeviceAmongThem()
    {
        var server = Own(ServerProcess.Start());
        var bia = Own(new ServerPlayer(server.Address, "Bia"));
        var caio = Own(new ServerPlayer(server.Address, "Caio"));
        // Both reports must have succeeded before the game starts. With 70000 and 50000 on the
        // board, the new player Ana has to come third.
        Assert.True(bia.Report(70000));
        Assert.True(caio.Report(50000));

        var game = Game(server.Address.AbsoluteUri);
        game.Runtime.Settings.SetString(LocalGamesService.ProfileNameKey, "Ana");
        game.BootToHome();
        game.CloseThemePopup();
        game.Press("Canvas/Home/Modes/LeaderboardButton");
        // The sign-in answers from the server in a later frame: give it real time.
        ThemeTestKit.RunUntilReal(game, () => game.Scene == SceneNames.Leaderboard && game.Runtime.PendingScene is null, "the ranking scene");
        const string rows = "Canvas/Leaderboard/List/Viewport/Content/";
        // Rows are created as the ranking arrives, so the third row's existence shows that all
        // three players are listed and their names can be read.
        ThemeTestKit.RunUntilReal(game, () => game.Find(rows + "Row3") is not null, "three rows of the server's ranking");

        Assert.Equal(["@Bia", "@Caio", "@Ana"], new[] { 1, 2, 3 }.Select(i => game.Host.ReadText($"{rows}Row{i}/Name")));
        var games = Assert.IsType<ServerGamesService>(GamesServices.For(game.Runtime));
        Assert.True(games.SignedInOnServer);
        // The position shown apart from the list must agree with Row3; both count from 1.
        Assert.Equal(3, game.Component<LeaderboardPositionInfoModule>("Canvas/Leaderboard/PositionInfo").Current!.PositionIndex);
    }

    private const string Mark = "Canvas/Home/ConnectionMark/Text";

    [Fact]
    public void Home_SaysOffline_WithoutAServer_AndOnline_WhenTheServerAnswers()
    {
        // Without an address the mark gives no cause, unlike the text for a chosen server that
        // cannot be reached.
        var offline = Game(null);
        offline.BootToHome();
        offline.RunSeconds(1);
        Assert.Equal("Offline — jogando sem conexão", offline.Host.ReadText(Mark));

        var server = Own(ServerProcess.Start());
        var online = Game(server.Address.AbsoluteUri);
        online.BootToHome();
        // The wait is itself the check: it ends when the mark reads "Online" and fails if that
        // does not happen in time.
        ThemeTestKit.RunUntilReal(online, () => online.Host.ReadText(Mark) == "Online", "the online mark");
    }

    [Fact]
    public void Home_SaysOfflineAndWhy_WhenTheChosenServerCannotBeReached()
    {
        // A free port with no one listening refuses the connection at once.
        var game = Game($"http://127.0.0.1:{ServerProcess.FreePort()}/");
        game.BootToHome();
        // Waits for the prefix alone, so a wrong reason ends the wait and fails in the comparison
        // below, where the actual text is shown, instead of as a timeout.
        ThemeTestKit.RunUntilReal(game, () => game.Host.ReadText(Mark).StartsWith("Offline", StringComparison.Ordinal), "the offline mark");
        Assert.Equal("Offline — não foi possível conectar ao servidor", game.Host.ReadText(Mark));
    }
}
