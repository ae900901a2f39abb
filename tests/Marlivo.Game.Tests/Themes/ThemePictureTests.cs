/*
 * Follows theme pictures from their address through download and disk cache to the texture a
 * screen asks for by role, with shipped artwork standing in where a theme has it. A test usually
 * points a theme at its own picture server, lets a fresh module create the textures, runs the game
 * until no download is pending and then reads the result. Limits, the timeout and the memory of
 * what this run has already checked belong to the run's shared picture state, so tests set limits
 * before the module starts and forget the run to imitate a restart. Failures are read from the
 * captured log.
 */
using Marlivo.Game.Themes;

namespace Marlivo.Game.Tests.Themes;

public sealed class ThemePictureTests : IDisposable
{
    private readonly GameTestHost _game;
    private readonly PictureServer _server = new();
    /// <summary>
    /// Log lines may come from download work on other threads, so each access takes a lock on the
    /// list.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _log = new();
    private readonly IDisposable _capture;

    public ThemePictureTests()
    {
        _game = ThemeTestKit.NewGame(ThemeTestKit.SeasonNow);
        // Capturing starts after the game is built but before "Startup" loads, so the log holds
        // what the start-up flow writes and nothing from the building.
        _capture = Log.Capture((level, text) => { lock (_log) _log.Add((level, text)); });
        _game.Load("Startup");
        _game.RunFrames(1);
    }

    /// <summary>
    /// The capture ends first, so whatever the server and the game log while closing is not
    /// collected.
    /// </summary>
    public void Dispose()
    {
        _capture.Dispose();
        _server.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Tests rely on getting the same state for the same runtime: a limit set through this property
    /// holds for the downloads that follow.
    /// </summary>
    private ThemePictureRun Pictures => ThemePictureDownloader.RunOf(_game.Runtime);

    /// <summary>
    /// Every call gives a module with no textures of its own, so a picture that a second module
    /// shows without a new request must have come from the cache.
    /// </summary>
    private DynamicThemeResouceServerAsyncModule NewModule()
    {
        var obj = new SceneObject("Module");
        var module = obj.AddComponent<DynamicThemeResouceServerAsyncModule>();
        _game.Runtime.AddRoot(obj);
        // The start-up flow moves on to the next scenes meanwhile.
        _game.Runtime.DontDestroyOnLoad(obj);
        return module;
    }

    /// <summary>
    /// The network answers in its own time, so a fixed number of frames would not do; the wait is
    /// for the module's pending count to reach zero.
    /// </summary>
    private void Settle(DynamicThemeResouceServerAsyncModule module)
        => ThemeTestKit.RunUntilReal(_game, () => module.PendingDownloads == 0, "downloads finished");

    /// <summary>The download errors of this test's pictures.</summary>
    private List<string> Receiving()
    {
        // ToList runs inside the lock, because a lazy query would read the list after the lock is
        // released.
        lock (_log) return _log.Where(l => l.Text.StartsWith("Error while Receiving: ")).Select(l => l.Text).ToList();
    }

    /// <summary>
    /// The log is checked from the constructor's capture onwards, and one line at warning level or
    /// above is enough to fail.
    /// </summary>
    [Fact]
    public void AnOfflineStart_ShowsTheShippedThemesOwnArtwork_WithoutAnyLookUpOrWarning()
    {
        _game.RunUntilScene("Home");
        _game.RunFrames(2);
        var module = DynamicThemeManager.Instance!.DynamicThemeResouceServer!;
        Assert.Equal(0, module.PendingDownloads);
        foreach (var (role, picture) in new[]
                 {
                     (DynamicThemeTextureBelongTo.PopupBackground, "themes/natal/background"),
                     (DynamicThemeTextureBelongTo.PopupIcon, "themes/natal/icon"),
                     (DynamicThemeTextureBelongTo.PopupButton, "themes/natal/button"),
                     (DynamicThemeTextureBelongTo.QuestionHeader, "themes/natal/header"),
                 })
            Assert.Equal(picture, module.ExtractResouceTextureBy(role)!.Texture!.Name);
        // The ads' fixed start-up line is the only warning left.
        lock (_log) Assert.DoesNotContain(_log, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// One slash after the scheme is dropped, so both spellings give the same path. A path that
    /// climbs out with "..", a bare scheme and any other scheme give null.
    /// </summary>
    [Theory]
    [InlineData("marlivo:themes/natal/icon", "themes/natal/icon")]
    [InlineData("marlivo:/themes/natal/icon", "themes/natal/icon")]
    [InlineData("marlivo:../../etc/passwd", null)]
    [InlineData("marlivo:", null)]
    [InlineData("https://example.com/a.png", null)]
    public void AShippedAddress_NamesAGamePicture_AndNothingOutsideTheContent(string url, string? path)
        => Assert.Equal(path, ThemeArtwork.ShippedPicturePath(url));

    [Fact]
    public void AnAddressOnTheReservedInvalidDomain_IsNotLookedUp_AndTheStaticPictureStandsIn()
    {
        var theme = ThemeTestKit.Theme("Natal", code: ThemeTestKit.SeededCurrentCode);
        // The code, not the name, ties this theme to the seeded one, whose shipped pictures can
        // then stand in.
        theme.Popup.IconUrl = "https://temas.marlivo.invalid/natal/icone.png";
        var module = NewModule();
        module.CreateDynamicTexture(theme);
        // Read with no wait in between: a zero straight after the call means no download was
        // begun.
        Assert.Equal(0, module.PendingDownloads);
        Assert.Empty(Receiving());
        Assert.Equal("themes/natal/icon", module.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon)!.Texture!.Name);
    }

    [Fact]
    public void ATheme_DownloadsItsPictures_IntoDecodedTexturesTaggedByRole_AndAnEmptyAddressAsksNothing()
    {
        _server.AllPictures("a/");
        var theme = ThemeTestKit.Theme("Teste", _server.BaseUrl + "a/");
        theme.Popup.BackgroundUrl = "";
        var module = NewModule();
        module.CreateDynamicTexture(theme);
        Settle(module);

        // The theme's other five addresses each give one entry; only the emptied background is
        // missing.
        Assert.Equal(5, module.DynamicThemeTextures.Count);
        Assert.DoesNotContain(module.DynamicThemeTextures, t => t.TextureType == DynamicThemeTextureBelongTo.PopupBackground);
        var icon = module.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon)!;
        Assert.Equal("Teste", icon.ThemeName);
        Assert.Equal((4, 3), (icon.Texture!.Width, icon.Texture.Height));
        // Four values for each pixel: 4 wide by 3 high by 4 makes 48.
        Assert.Equal(4 * 3 * 4, icon.Texture.Pixels!.Length);
        Assert.Equal(0, _server.HitsOf("a/popup.png"));
        Assert.Empty(Receiving());
    }

    [Theory]
    [InlineData("notfound", 404, "404")]
    [InlineData("corrupt", 200, "not a PNG or JPEG")]
    [InlineData("cut", 200, "header is unreadable")]
    [InlineData("damaged", 200, "damaged")]
    [InlineData("huge", 200, "above the limit")]
    public void AFailedPicture_LogsOneLine_LeavesNoEntry_AndThePopupCannotOpen(string kind, int status, string reason)
    {
        // Lowered so that "huge" stays small to build: its 5000 bytes of padding exceed 4096
        // whatever the picture itself packs to.
        Pictures.MaxBytes = 4096;
        // "cut" keeps 20 bytes: the 8-byte signature, 4 of chunk length, 4 of chunk type and the
        // 4-byte width, so the height is missing. "damaged" keeps its header but loses the last 40
        // bytes, which is the 12-byte end chunk and 28 bytes before it. "notfound" has an empty
        // body and fails by its status.
        byte[] body = kind switch
        {
            "corrupt" => "<html>nope</html>"u8.ToArray(),
            "cut" => ThemeTestKit.Png(8, 8)[..20],
            "damaged" => ThemeTestKit.Png(64, 64, 9, 9, 9)[..^40],
            "huge" => ThemeTestKit.Png(200, 200, 1, 2, 3).Concat(new byte[5000]).ToArray(),
            _ => [],
        };
        _server.Route("b/icon.png", body, status);
        var theme = ThemeTestKit.Theme("Sem arte");
        theme.Popup.IconUrl = _server.BaseUrl + "b/icon.png";
        var module = NewModule();
        module.CreateDynamicTexture(theme);
        Settle(module);

        // This theme has no shipped artwork to fall back on, so a failed picture leaves nothing to
        // extract.
        Assert.Empty(module.DynamicThemeTextures);
        var line = Assert.Single(Receiving());
        Assert.Contains(reason, line);
        Assert.Null(module.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon));
    }

    [Fact]
    public void AFailingAddress_IsLoggedOncePerRun_HoweverOftenItIsAskedFor()
    {
        _server.Route("c/icon.png", [], 404);
        var theme = ThemeTestKit.Theme("Falha");
        theme.Popup.IconUrl = _server.BaseUrl + "c/icon.png";
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var module = NewModule();
            module.CreateDynamicTexture(theme);
            Settle(module);
        }
        // A failure is not remembered as an answer: each module asks the server again, and only
        // the log line is held back after the first time.
        Assert.Equal(3, _server.HitsOf("c/icon.png"));
        Assert.Single(Receiving());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/icon.png")]
    [InlineData("icons/tick")]
    public void OnlyAbsoluteHttpAddresses_AreFetched(string url)
    {
        var theme = ThemeTestKit.Theme("Endereço");
        theme.Popup.IconUrl = url;
        var module = NewModule();
        module.CreateDynamicTexture(theme);
        Settle(module);
        Assert.Empty(module.DynamicThemeTextures);
        // All three are turned down for the same reason, the relative "icons/tick" as well as the
        // foreign schemes.
        Assert.Contains("not an absolute http or https address", Assert.Single(Receiving()));
    }

    [Fact]
    public void ANoAnswerServer_TimesOut_WithALogLine()
    {
        // Set before the module asks, and kept short because the test really waits this long.
        Pictures.RequestTimeout = TimeSpan.FromMilliseconds(300);
        // Port 0 lets the system pick a free port, known only after Start. The system completes
        // the connection for a listening socket, but nobody accepts or answers, so the timeout is
        // spent waiting for the response.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        var theme = ThemeTestKit.Theme("Lento");
        theme.Popup.IconUrl = $"http://127.0.0.1:{port}/icon.png";
        var module = NewModule();
        module.CreateDynamicTexture(theme);
        Settle(module);
        Assert.Contains("no answer", Assert.Single(Receiving()));
    }

    [Fact]
    public void APictureIsCachedInTheDataFolder_AndADamagedCacheFileIsFetchedAgain()
    {
        _server.Route("c/icon.png", ThemeTestKit.Png(5, 5));
        var theme = ThemeTestKit.Theme("Cache");
        theme.Popup.IconUrl = _server.BaseUrl + "c/icon.png";

        var first = NewModule();
        first.CreateDynamicTexture(theme);
        Settle(first);
        var second = NewModule();
        second.CreateDynamicTexture(theme);
        Settle(second);
        // The second module asks within the same run and is served from disk, so the server has
        // seen a single request.
        Assert.Equal(1, _server.HitsOf("c/icon.png"));
        Assert.NotNull(second.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon));

        var cacheFile = Assert.Single(Directory.GetFiles(Path.Combine(_game.Host.DataDirectory, ThemePictureDownloader.CacheFolderName), "*.img"));
        // Three bytes are no picture. The copy was already checked in this run, yet it must be
        // fetched again, which brings the hits to 2.
        File.WriteAllBytes(cacheFile, [1, 2, 3]);
        var third = NewModule();
        third.CreateDynamicTexture(theme);
        Settle(third);
        Assert.Equal(2, _server.HitsOf("c/icon.png"));
        Assert.NotNull(third.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon));
    }

    /// <summary>
    /// Uses a new module each time, so the result reflects the cache and the server, not textures
    /// kept from an earlier call. Null when the theme ends up without an icon.
    /// </summary>
    private Texture? FetchIcon(DynamicThemeEntity theme)
    {
        var module = NewModule();
        module.CreateDynamicTexture(theme);
        Settle(module);
        return module.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon)?.Texture;
    }

    [Fact]
    public void AStoredPicture_IsCheckedOncePerRun_SoAReplacedPictureReachesThePlayer_AndOfflineTheCopyServes()
    {
        _server.Route("r/icon.png", ThemeTestKit.Png(5, 5));
        var theme = ThemeTestKit.Theme("Revalidar");
        theme.Popup.IconUrl = _server.BaseUrl + "r/icon.png";
        // The width tells the versions apart: 5 is the first picture, 7 its replacement.
        Assert.Equal(5, FetchIcon(theme)!.Width);

        // A new run: the server says the copy is current (304), nothing is downloaded again.
        Pictures.ForgetRun();
        Assert.Equal(5, FetchIcon(theme)!.Width);
        // The check itself reaches the server, so it counts as a hit although the stored copy is
        // kept.
        Assert.Equal(2, _server.HitsOf("r/icon.png"));

        // The operator replaces the picture: this run keeps its checked copy, the next run gets the new one.
        _server.Route("r/icon.png", ThemeTestKit.Png(7, 7));
        Assert.Equal(5, FetchIcon(theme)!.Width);
        Assert.Equal(2, _server.HitsOf("r/icon.png"));
        Pictures.ForgetRun();
        Assert.Equal(7, FetchIcon(theme)!.Width);

        // The server failing (or gone) does not take the stored picture away.
        _server.Route("r/icon.png", [], 503);
        Pictures.ForgetRun();
        Assert.Equal(7, FetchIcon(theme)!.Width);
        // A check that fails while a stored copy can serve is not logged as a download error.
        Assert.Empty(Receiving());
    }

    [Fact]
    public void ThePictureFolder_IsBounded_TheLeastRecentlyUsedGoesFirst()
    {
        var png = ThemeTestKit.Png(6, 6);
        // Room for exactly two of the three pictures, which are all the same size, so storing the
        // third must push one out.
        Pictures.MaxCacheBytes = png.Length * 2;
        var themes = new[] { "a", "b", "c" }.Select(n =>
        {
            _server.Route($"lru/{n}.png", ThemeTestKit.Png(6, 6));
            var t = ThemeTestKit.Theme("Tema " + n);
            t.Popup.IconUrl = _server.BaseUrl + $"lru/{n}.png";
            return t;
        }).ToArray();
        var folder = Path.Combine(_game.Host.DataDirectory, ThemePictureDownloader.CacheFolderName);

        FetchIcon(themes[0]);
        // The pauses set the uses apart in real time, so that the least recent one can be told
        // from the next.
        Thread.Sleep(20);
        FetchIcon(themes[1]);
        Thread.Sleep(20);
        FetchIcon(themes[0]); // used again: "b" is now the oldest
        Thread.Sleep(20);
        FetchIcon(themes[2]);

        var kept = Directory.GetFiles(folder, "*.img").Select(Path.GetFileName).ToHashSet();
        // Asks the downloader for the file name, so the test does not depend on how names are
        // formed.
        string Name(string n) => ThemePictureDownloader.CacheName(new Uri(_server.BaseUrl + $"lru/{n}.png"));
        Assert.Equal(new HashSet<string?> { Name("a"), Name("c") }, kept);
        // Dropping a picture takes its .meta file along; otherwise three would be left.
        Assert.Equal(2, Directory.GetFiles(folder, "*.meta").Length);
    }

    [Fact]
    public void AThemeWithStaticArtwork_ShowsItsStaticPicture_WhenADownloadFails()
    {
        var theme = ThemeTestKit.Theme("Natal", code: ThemeTestKit.SeededCurrentCode);
        theme.Popup.IconUrl = _server.BaseUrl + "missing/icon.png";
        theme.Question.HeaderUrl = _server.BaseUrl + "missing/header.png";
        var module = NewModule();
        module.CreateDynamicTexture(theme);
        Settle(module);

        // Each failed address is still logged, even though shipped artwork takes its place on
        // screen.
        Assert.Equal(2, Receiving().Count);
        var icon = module.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon)!;
        Assert.True(icon.IsStatic);
        Assert.Equal("themes/natal/icon", icon.Texture!.Name);
        Assert.Equal("themes/natal/header", module.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.QuestionHeader)!.Texture!.Name);
    }

    [Fact]
    public void TwoThemesInOneModule_TheFirstPictureOfARoleWins()
    {
        _server.Route("d/one.png", ThemeTestKit.Png(2, 2)).Route("d/two.png", ThemeTestKit.Png(3, 3));
        var one = ThemeTestKit.Theme("Um");
        one.Popup.IconUrl = _server.BaseUrl + "d/one.png";
        var two = ThemeTestKit.Theme("Dois");
        two.Popup.IconUrl = _server.BaseUrl + "d/two.png";
        var module = NewModule();
        module.CreateDynamicTexture(one);
        // Waiting here fixes the order of arrival; with both downloads under way at once, either
        // could come first.
        Settle(module);
        module.CreateDynamicTexture(two);
        Settle(module);
        // The later picture is stored as well, but a look-up by role stops at the earlier one.
        Assert.Equal(2, module.DynamicThemeTextures.Count);
        Assert.Equal("Um", module.ExtractResouceTextureBy(DynamicThemeTextureBelongTo.PopupIcon)!.ThemeName);
    }

    [Fact]
    public void TheManager_IsOnePerRun_AndTheCountdownStepsOnce()
    {
        var manager = DynamicThemeManager.Instance!;
        // Read before the second manager exists, so any extra countdown step it took would show in
        // the last assertion.
        var counter = ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.DynamicThemePopup, 99);
        var second = DynamicThemeManager.Create(_game.Runtime);
        // The scene change and the frames let the second manager run its start, where it must give
        // way to the first; the first has to survive the same change.
        _game.Load("Login");
        _game.RunFrames(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(manager, DynamicThemeManager.Instance);
        Assert.False(manager.Object.IsDestroyed);
        Assert.Equal(counter, ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.DynamicThemePopup, 99));
    }

    [Fact]
    public void HomeBackgrounds_RememberThePicture_AndForgetOneNoLongerOffered()
    {
        var backgrounds = ThemeArtwork.Load(_game.Runtime.Resources)!.ThemeSettingsList(_game.Runtime.Resources);
        Assert.Equal(4, backgrounds.Count);
        var obj = new SceneObject("Picker");
        // Starts disabled, so the later check that it is enabled can only be met by choosing a
        // theme.
        var picture = obj.AddComponent<Marlivo.Engine.Widgets.Picture>(p => p.Enabled = false);
        var available = obj.AddComponent<ThemeAvailable>(a => a.Themes = backgrounds);
        _game.Runtime.AddRoot(obj);
        _game.Runtime.DontDestroyOnLoad(obj);
        // One frame lets the component start with its themes before a choice is made.
        _game.RunFrames(1);

        available.OnThemeChange(backgrounds[2]);
        Assert.True(picture.Enabled);
        Assert.Equal("themes/criancas/background", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.ThemePicture, ""));
        available.OnThemeNone();
        // The fallback "x" differs from the expected value, so a cookie that is merely missing
        // would not pass.
        Assert.Equal("", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.ThemePicture, "x"));

        // Remembers a picture that is not among the offered backgrounds. The second picker finds
        // it when it starts, clears the cookie and leaves its own picture disabled.
        ApplicationCookieService.Set(_game.Runtime.Settings, ApplicationCookieType.ThemePicture, "themes/removida/background");
        var later = new SceneObject("Later");
        later.AddComponent<Marlivo.Engine.Widgets.Picture>(p => p.Enabled = false);
        later.AddComponent<ThemeAvailable>(a => a.Themes = backgrounds);
        _game.Runtime.AddRoot(later);
        _game.Runtime.DontDestroyOnLoad(later);
        _game.RunFrames(1);
        Assert.Equal("", ApplicationCookieService.Get(_game.Runtime.Settings, ApplicationCookieType.ThemePicture, "x"));
        Assert.False(later.GetComponent<Marlivo.Engine.Widgets.Picture>()!.Enabled);
    }
}
