/*
 * Drives the operator's console through Playwright while calling the same server's HTTP API as a
 * game or operator would. A test usually prepares data through the API, signs in with
 * SignedInAsync, acts on the pages, and then checks both the page and what the API returns.
 * InitializeAsync must have filled the server, Playwright and browser fields first. xUnit creates
 * a new instance for each test, so a rotated key, a ban or a used-up sign-in limit does not carry
 * over to another test. Pages are found by their Portuguese labels and roles, so changing that
 * wording breaks the tests.
 */
using Microsoft.Playwright;

namespace Marlivo.Server.Tests;

/// <summary>The operator's console in Debian's chromium against a real server process.</summary>
public sealed class ConsoleBrowserTests : IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body; null only until then.
    /// </summary>
    private ServerProcess _server = null!;
    private IPlaywright _playwright = null!;
    private IBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        // Checked before anything starts, so a missing browser gives an instruction to install it
        // and leaves no server process behind.
        if (!File.Exists(Chromium))
            throw new InvalidOperationException($"The console's browser tests need Debian's chromium at {Chromium} (apt-get install chromium)");
        // The general rate limit is raised for the many requests a browser makes. Sign-in tries
        // have a separate limit, which still answers 429 at five a minute.
        _server = await ServerProcess.StartAsync(["--rate-limit", "1000"]);
        _playwright = await Playwright.CreateAsync();
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium, Headless = true });
    }

    /// <summary>
    /// Closes the browser before the Playwright driver that controls it, and the server last, so no
    /// open page loses its server first.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _browser.DisposeAsync();
        _playwright.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Paths are given without a leading slash and are resolved against the server's address, port
    /// included.
    /// </summary>
    private string Url(string path) => new Uri(_server.Address, path).ToString();

    /// <summary>Screenshots land in MARLIVO_CONSOLE_SHOTS when it is set (docs/screens is made that way).</summary>
    private static async Task ShotAsync(IPage page, string name)
    {
        // An empty variable counts as unset. Names must differ between tests, because a later shot
        // with the same name replaces the earlier one; that happens to "sign-in" on every
        // SignedInAsync call.
        if (Environment.GetEnvironmentVariable("MARLIVO_CONSOLE_SHOTS") is { Length: > 0 } folder)
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"console-{name}.png"), FullPage = true });
    }

    /// <summary>
    /// Opens a page in a browser context of its own, so two calls give two independent sessions. It
    /// signs in with the key the server was started with, so it works only until that key is
    /// rotated, and each call spends one of the five sign-in tries a minute.
    /// </summary>
    private async Task<IPage> SignedInAsync()
    {
        var page = await _browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1000, Height = 700 }, Locale = "pt-BR" });
        await page.GotoAsync(Url("console"));
        await ShotAsync(page, "sign-in");
        await page.GetByLabel("Chave do operador").FillAsync(ServerProcess.OperatorKey);
        await page.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        // This heading appears only after the sign-in has gone through. Without the wait, a
        // caller's next navigation could start before the session cookie is set.
        await page.GetByRole(AriaRole.Heading, new() { Name = "Visão geral" }).WaitForAsync();
        return page;
    }

    [Fact]
    public async Task SignIn_SetsAStrictHttpOnlyCookie_AndAWrongKeyIsRefusedThenRateLimited()
    {
        var device = await _server.SignUpAsync("Ouvinte");
        // The stream stays open until the test ends, because the overview has to count one open
        // stream and one player online.
        await using var stream = await _server.ListenAsync("Challenges.json", device.Token);
        Assert.Equal(HttpStatusCode.OK, (await _server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, ServerProcess.Json(new JsonObject { ["score"] = 120 }))).Status);
        var page = await SignedInAsync();
        // Expect retries until the text appears or its timeout passes, so these figures may arrive
        // a little after the page.
        await Assertions.Expect(page.GetByLabel("Streams abertos")).ToContainTextAsync("1");
        await Assertions.Expect(page.GetByLabel("Jogadores online agora")).ToContainTextAsync("1");
        // The day's bar holds the match published to the ranking (its figures are in the chart's label).
        var today = DateTime.UtcNow.ToString("dd/MM", System.Globalization.CultureInfo.InvariantCulture);
        // The pattern is tied to the end of the label: the last bar must be today's, in UTC as
        // day/month, with a count of 1. The single score posted above is that 1.
        await Assertions.Expect(page.GetByLabel("Partidas publicadas no ranking por dia").GetByRole(AriaRole.Img)).ToHaveAttributeAsync("aria-label", new System.Text.RegularExpressions.Regex($"{today} 1$"));
        await ShotAsync(page, "overview");
        // Single also fails when the cookie is missing or set twice. HttpOnly hides it from page
        // scripts, and Strict keeps it off requests coming from other sites.
        var cookie = (await page.Context.CookiesAsync()).Single(c => c.Name == "marlivo_console");
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);

        // NewPageAsync on the browser makes a fresh context, so this page has none of the
        // signed-in page's cookies.
        var stranger = await _browser.NewPageAsync();
        var statuses = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            await stranger.GotoAsync(Url("console"));
            await stranger.GetByLabel("Chave do operador").FillAsync("not-the-key");
            // The click runs inside the wait so that a quick answer cannot be missed. The filter
            // picks the form's post out from the page's other requests.
            var answer = await stranger.RunAndWaitForResponseAsync(
                () => stranger.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync(), r => r.Url.EndsWith("/console/sign-in"));
            statuses.Add(answer.Status);
        }
        // The good sign-in above took one of the five tries of the minute.
        Assert.Equal([401, 401, 401, 401, 429], statuses);
        await Assertions.Expect(stranger.GetByRole(AriaRole.Alert)).ToContainTextAsync("Tentativas demais");
        Assert.DoesNotContain(await stranger.Context.CookiesAsync(), c => c.Name == "marlivo_console");

        // At a phone's width every section is still reachable.
        await page.SetViewportSizeAsync(375, 700);
        await page.GotoAsync(Url("console/players"));
        // Being in the viewport is stricter than being visible: the link must show at 375 pixels
        // without scrolling to it.
        await Assertions.Expect(page.GetByRole(AriaRole.Link, new() { Name = "Registro" })).ToBeInViewportAsync();
        await ShotAsync(page, "phone");
        await page.SetViewportSizeAsync(1000, 700);

        await page.GetByRole(AriaRole.Button, new() { Name = "Sair" }).ClickAsync();
        await page.GetByLabel("Chave do operador").WaitForAsync();
        // Asking for an inner page directly shows that signing out ended the session, since the
        // sign-in form appears in place of the log.
        await page.GotoAsync(Url("console/audit"));
        await Assertions.Expect(page.GetByLabel("Chave do operador")).ToBeVisibleAsync();
    }

    [Fact]
    public async Task Reports_AreDismissedOrCorrectedForEveryGame_AndTheActionsAreInTheAuditLog()
    {
        var device = await _server.SignUpAsync("Relatora");
        // The first option of each list is the correct one; the reports below send options[0] as
        // "Correct".
        string[] peruOptions = ["Lima", "Cusco", "Quito", "Bogotá"], hexagonOptions = ["6", "5", "8", "7"];
        // Two reports share a question but differ in reason, so they must be grouped as one region
        // with a count of 2. The third has an empty fact, so it must be listed and dismissed
        // without one.
        foreach (var (question, fact, reason, options) in new[]
                 {
                     ("Qual é a capital do Peru?", "capital-peru", "Resposta errada", peruOptions), ("Qual é a capital do Peru?", "capital-peru", "Outro", peruOptions),
                     ("Quantos lados tem um hexágono?", "", "Pergunta confusa", hexagonOptions),
                 })
        {
            var report = new JsonObject
            {
                ["Question"] = question, ["Kind"] = "single", ["Category"] = "Geografia", ["Reason"] = reason, ["Time"] = "2027-01-04T10:00:00+00:00",
                ["Player"] = device.Id, ["Fact"] = fact, ["Answers"] = new JsonArray([.. options.Select(o => (JsonNode?)o)]), ["Correct"] = new JsonArray(options[0]),
            };
            Assert.Equal(HttpStatusCode.OK, (await _server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Json(report))).Status);
        }
        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Denúncias" }).ClickAsync();
        // A locator is looked up again on each use, so this same variable can later prove that the
        // region has gone.
        var peru = page.GetByRole(AriaRole.Region, new() { Name = "Qual é a capital do Peru?" });
        await Assertions.Expect(peru).ToContainTextAsync("2 denúncia(s)");
        await Assertions.Expect(peru).ToContainTextAsync("Resposta errada: 1");
        await Assertions.Expect(peru).ToContainTextAsync("Lima (correta)");
        await Assertions.Expect(peru).ToContainTextAsync("capital-peru");
        // The report's kind "single" is shown to the operator in Portuguese.
        await Assertions.Expect(peru).ToContainTextAsync("tipo: escolha única");
        // Each question with the options its own players saw.
        var hexagon = page.GetByRole(AriaRole.Region, new() { Name = "Quantos lados tem um hexágono?" });
        await Assertions.Expect(hexagon).ToContainTextAsync("6 (correta)");
        await Assertions.Expect(hexagon).Not.ToContainTextAsync("Lima");
        await ShotAsync(page, "reports");

        await hexagon.GetByRole(AriaRole.Button, new() { Name = "Dispensar" }).ClickAsync();
        // Waiting for the region to go makes sure the dismissal is finished before the next action
        // on the page.
        await Assertions.Expect(hexagon).ToHaveCountAsync(0);

        // A correction is published to every game under the question's fact, and its reports are cleared.
        await peru.GetByText("Corrigir").ClickAsync();
        await peru.GetByLabel("Texto corrigido").FillAsync("Qual é a capital do Peru, país da América do Sul?");
        // Options are numbered from 1 here, so this replaces "Cusco", index 1 of the list. The
        // other three must be published unchanged.
        await peru.GetByLabel("Opção 2").FillAsync("Arequipa");
        await peru.GetByRole(AriaRole.Button, new() { Name = "Publicar a correção" }).ClickAsync();
        await Assertions.Expect(peru).ToHaveCountAsync(0);
        // Read with the player's token, because the correction has to reach the games and not just
        // the operator.
        var (status, fixes) = await _server.GetAsync("QuestionFixes.json", device.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Qual é a capital do Peru, país da América do Sul?", (string?)fixes?["capital-peru"]?["Question"]);
        Assert.Equal(["Lima", "Arequipa", "Quito", "Bogotá"], fixes!["capital-peru"]!["Answers"]!.AsArray().Select(a => (string)a!));
        // The hexagon report was dismissed and the correction cleared both Peru reports, so none
        // may remain. An empty store may come back as null or as an empty object, and both are
        // accepted.
        var left = (await _server.GetAsync("QuestionReports.json", ServerProcess.OperatorKey)).Body;
        Assert.True(left is null || left.AsObject().Count == 0, left?.ToJsonString());

        await page.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "dispensou denúncias" })).ToContainTextAsync("Quantos lados tem um hexágono?");
        var corrected = page.GetByRole(AriaRole.Row).Filter(new() { HasText = "corrigiu a pergunta capital-peru" });
        // The log row must hold the replaced answer as well as the new one, so that the change can
        // be traced.
        await Assertions.Expect(corrected).ToContainTextAsync("Cusco");
        await Assertions.Expect(corrected).ToContainTextAsync("Arequipa");
        await ShotAsync(page, "audit");
    }

    [Fact]
    public async Task RotatingTheKey_ShowsTheNewOneOnce_AndEndsTheSessionsOfTheOldOne()
    {
        // Two separate sessions are opened with the old key: one rotates it, the other shows what
        // happens to sessions it did not start from.
        var page = await SignedInAsync();
        var other = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Chave" }).ClickAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "Trocar a chave" }).ClickAsync();
        // The key is read from the page, since the test needs it for the API calls and the second
        // sign-in below.
        var key = await page.Locator("#nova-chave").InnerTextAsync();
        Assert.StartsWith("op_", key);

        // The cookie in this context came from the old key, so the page must fall back to the
        // sign-in form.
        await other.GotoAsync(Url("console/audit"));
        await Assertions.Expect(other.GetByLabel("Chave do operador")).ToBeVisibleAsync();
        // The API must follow the rotation at once: the old key is refused and the new one works
        // without a restart.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync("admin/players", ServerProcess.OperatorKey)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _server.GetAsync("admin/players", key)).Status);

        await other.GetByLabel("Chave do operador").FillAsync(key);
        await other.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        await other.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        // A count of exactly one shows that the rotation was logged, and logged once.
        await Assertions.Expect(other.GetByRole(AriaRole.Row).Filter(new() { HasText = "trocou a chave do operador" })).ToHaveCountAsync(1);
    }

    [Fact]
    public async Task AnUploadedPicture_IsServedWithItsETag_AndOtherFilesAreRefused()
    {
        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Imagens" }).ClickAsync();
        var folder = Directory.CreateTempSubdirectory("marlivo-console-upload-").FullName;
        try
        {
            // A 1×1 PNG.
            var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");
            await File.WriteAllBytesAsync(Path.Combine(folder, "tema.png"), png);
            // Plain text under a .png name: the refusal must come from the content, as the
            // extension looks right.
            await File.WriteAllTextAsync(Path.Combine(folder, "falso.png"), "not a picture");
            // GetByLabel matches part of a label by default, so Exact keeps other labels
            // containing this word from matching too.
            await page.GetByLabel("Imagem", new() { Exact = true }).SetInputFilesAsync(Path.Combine(folder, "falso.png"));
            await page.GetByRole(AriaRole.Button, new() { Name = "Enviar" }).ClickAsync();
            await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToContainTextAsync("Só PNG ou JPEG");

            await page.GetByLabel("Imagem", new() { Exact = true }).SetInputFilesAsync(Path.Combine(folder, "tema.png"));
            await page.GetByRole(AriaRole.Button, new() { Name = "Enviar" }).ClickAsync();
            // The page shows a full address. Only its path is kept, without the leading slash, so
            // that the client resolves it against its own base address.
            var address = new Uri(await page.Locator("#endereco").InnerTextAsync()).PathAndQuery.TrimStart('/');
            Assert.StartsWith("pictures/", address);
            await ShotAsync(page, "pictures");

            using var first = await _server.Http.GetAsync(address);
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            Assert.Equal("image/png", first.Content.Headers.ContentType?.MediaType);
            // The picture must come back byte for byte, not re-encoded.
            Assert.Equal(png, await first.Content.ReadAsByteArrayAsync());
            // no-cache lets a client keep the picture but makes it ask again before each use,
            // which is what the ETag request below does.
            Assert.True(first.Headers.CacheControl?.NoCache);
            var etag = first.Headers.ETag!;
            using var again = new HttpRequestMessage(HttpMethod.Get, address);
            // Sending the ETag back means "only if changed", so an unchanged picture answers 304
            // without its bytes.
            again.Headers.IfNoneMatch.Add(etag);
            Assert.Equal(HttpStatusCode.NotModified, (await _server.Http.SendAsync(again)).StatusCode);
            // The same name with another extension must not find the stored file.
            Assert.Equal(HttpStatusCode.NotFound, (await _server.Http.GetAsync(address.Replace(".png", ".jpg"))).StatusCode);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task BanningAPlayer_RefusesTheirSubmissions_AndAFormWithoutItsTokenIsRefused()
    {
        var device = await _server.SignUpAsync("Trapaceiro");
        // Builds a new body for each call, so that no content object is sent twice.
        static HttpContent Score() => ServerProcess.Json(new JsonObject { ["score"] = 10 });
        Assert.Equal(HttpStatusCode.OK, (await _server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score())).Status);

        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Jogadores" }).ClickAsync();
        // Part of the name in lower case has to find "Trapaceiro".
        await page.GetByLabel("Nome ou id").FillAsync("trapace");
        await page.GetByRole(AriaRole.Button, new() { Name = "Procurar" }).ClickAsync();
        await ShotAsync(page, "players");
        await page.GetByRole(AriaRole.Link, new() { Name = "Trapaceiro" }).ClickAsync();

        // The same form posted from the signed-in browser without its token changes nothing.
        var forged = await page.APIRequest.PostAsync(Url($"console/players/{device.Id}/ban"), new() { Form = page.APIRequest.CreateFormData() });
        // page.APIRequest shares the page's cookies, so the post is signed in and lacks only the
        // form token. That makes the 400 a refusal of the form, not of the session.
        Assert.Equal(400, forged.Status);
        // A banned account gets 403, as the end of this test shows, so any other status proves
        // that the forged post banned nobody.
        Assert.NotEqual(HttpStatusCode.Forbidden, (await _server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score())).Status);

        // Nth counts from zero, so this is the second row, the one below the table's headings.
        await Assertions.Expect(page.GetByRole(AriaRole.Region, new() { Name = "Histórico de pontuações" }).GetByRole(AriaRole.Row).Nth(1)).ToContainTextAsync("xp");
        await Assertions.Expect(page.GetByRole(AriaRole.Region, new() { Name = "Histórico de pontuações" }).GetByRole(AriaRole.Row).Nth(1)).ToContainTextAsync("10");

        // The entry is removed from the ranking, then the account is banned from it.
        Assert.Contains((await _server.GetAsync("leaderboards/xp/top", device.Token)).Body!["entries"]!.AsArray(), e => (string?)e!["id"] == device.Id);
        await page.GetByRole(AriaRole.Form, new() { Name = "Remover do ranking xp" }).GetByRole(AriaRole.Button, new() { Name = "Remover" }).ClickAsync();
        // Waiting for this message ensures that the server has handled the removal before the
        // ranking is read again.
        await Assertions.Expect(page.GetByText("Nenhuma pontuação no ranking.")).ToBeVisibleAsync();
        Assert.DoesNotContain((await _server.GetAsync("leaderboards/xp/top", device.Token)).Body!["entries"]!.AsArray(), e => (string?)e!["id"] == device.Id);
        await page.GetByRole(AriaRole.Button, new() { Name = "Banir do ranking" }).ClickAsync();
        // Exact avoids matching longer texts that merely contain the word.
        await Assertions.Expect(page.GetByText("banido", new() { Exact = true })).ToBeVisibleAsync();
        await ShotAsync(page, "player");
        // The same request was accepted at the start of the test, so the ban alone explains the
        // 403.
        var (status, body) = await _server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score());
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal("this account is banned from the ranking", (string?)body?["error"]);

        await page.GetByLabel("Novo nome").FillAsync("Jogador renomeado");
        await page.GetByRole(AriaRole.Button, new() { Name = "Renomear" }).ClickAsync();
        // The heading with the new name shows that the rename was saved before the log is opened.
        await page.GetByRole(AriaRole.Heading, new() { Name = "Jogador: Jogador renomeado" }).WaitForAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        // The log must keep the old name, which the player's page no longer has as its heading.
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "renomeou" })).ToContainTextAsync("Trapaceiro");
    }

    [Fact]
    public async Task AThemeAgainstTheContentRules_IsRefusedInPortuguese_AndNothingIsPublished_ThenItsDraftIsKeptInactive()
    {
        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Temas", Exact = true }).ClickAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Novo tema" }).ClickAsync();
        await page.GetByLabel("Nome").FillAsync("Oceanos");
        await page.GetByLabel("Início").FillAsync("2027-03-01");
        await page.GetByLabel("Fim (até o fim do dia)").FillAsync("2027-03-31");
        // Each row holds the text, the right answer and three wrong ones. The form starts out with
        // planned mistakes: five questions where six are needed, and a second question whose first
        // wrong answer repeats the right one, "Índico".
        string[][] questions =
        [
            ["Qual é o maior oceano da Terra?", "Pacífico", "Atlântico", "Índico", "Ártico"],
            ["Em que oceano fica a ilha de Madagascar?", "Índico", "Índico", "Pacífico", "Ártico"],
            ["Qual animal marinho é o maior do mundo?", "Baleia-azul", "Tubarão-baleia", "Orca", "Lula-gigante"],
            ["Qual oceano banha o litoral do Brasil?", "Atlântico", "Pacífico", "Índico", "Antártico"],
            ["Qual mar é famoso por ser muito salgado?", "Mar Morto", "Mar Vermelho", "Mar Negro", "Mar Báltico"],
        ];
        for (var i = 0; i < questions.Length; i++)
        {
            await page.GetByLabel($"Pergunta {i + 1}: texto").FillAsync(questions[i][0]);
            // Answer 0 is the right one and 1 to 3 are the wrong ones. The row's first column is
            // the question text, hence a + 1.
            for (var a = 0; a < 4; a++)
                await page.GetByLabel($"Pergunta {i + 1}: {(a == 0 ? "resposta certa" : $"errada {a}")}").FillAsync(questions[i][a + 1]);
            await page.GetByLabel($"Pergunta {i + 1}: dificuldade").SelectOptionAsync("medio");
            // Index 2 is question 3, left without a subject to trigger its own message.
            if (i != 2)
                await page.GetByLabel($"Pergunta {i + 1}: assunto").FillAsync("oceanos " + i);
        }
        // Only the icon is uploaded, so the other pictures must be reported missing and the icon
        // must not.
        await page.GetByLabel("Ícone: enviar arquivo").SetInputFilesAsync(Path.Combine(AppContext.BaseDirectory, "ThemePictures", "icon.png"));
        // The response is caught to check the 400 itself; the alert alone would not show which
        // status was sent.
        var refused = await page.RunAndWaitForResponseAsync(() => page.GetByRole(AriaRole.Button, new() { Name = "Publicar" }).ClickAsync(), r => r.Url.EndsWith("/console/themes/save"));
        Assert.Equal(400, refused.Status);
        var alert = page.GetByRole(AriaRole.Alert);
        // The mistakes must be listed together in one alert, so the operator can correct them in a
        // single pass.
        await Assertions.Expect(alert).ToContainTextAsync("5 pergunta(s): o tema precisa de pelo menos 6");
        await Assertions.Expect(alert).ToContainTextAsync("pergunta 2: há respostas repetidas");
        await Assertions.Expect(alert).ToContainTextAsync("pergunta 3: falta o assunto");
        await Assertions.Expect(alert).ToContainTextAsync("falta a imagem “Fundo da janela”");
        await Assertions.Expect(alert).Not.ToContainTextAsync("falta a imagem “Ícone”");
        // The preview shows what was written so far; the uploaded icon is kept in the form.
        await Assertions.Expect(page.GetByRole(AriaRole.Region, new() { Name = "Prévia" })).ToContainTextAsync("Oceanos");
        // A browser does not refill a file input after a post, so the stored picture's address has
        // to be carried in a field of its own.
        Assert.StartsWith(_server.Address + "pictures/", await page.GetByLabel("Ícone: endereço").InputValueAsync());
        await ShotAsync(page, "theme-refused");
        // The body is null while no theme is stored, so the refused attempt must not have saved
        // even an inactive one.
        Assert.Null((await _server.GetAsync("DynamicThemeEntity.json", ServerProcess.OperatorKey)).Body);

        // From here each reported mistake is corrected in the same form: the repeated answer, the
        // missing subject, the sixth question and the pictures.
        await page.GetByLabel("Pergunta 2: errada 1").FillAsync("Atlântico");
        await page.GetByLabel("Pergunta 3: assunto").FillAsync("baleia-azul");
        await page.GetByLabel("Pergunta 6: texto").FillAsync("Qual é o ponto mais fundo dos oceanos?");
        foreach (var (a, answer) in new[] { (0, "Fossa das Marianas"), (1, "Fossa de Porto Rico"), (2, "Fossa de Java"), (3, "Fossa de Tonga") })
            await page.GetByLabel($"Pergunta 6: {(a == 0 ? "resposta certa" : $"errada {a}")}").FillAsync(answer);
        await page.GetByLabel("Pergunta 6: dificuldade").SelectOptionAsync("dificil");
        await page.GetByLabel("Pergunta 6: assunto").FillAsync("Fossa das Marianas");
        // Two fields take the same background file, so using one picture twice must be allowed.
        foreach (var (label, file) in new[] { ("Fundo da janela", "background"), ("Fundo do jogo", "background"), ("Cabeçalho", "header"), ("Botão", "button") })
            await page.GetByLabel($"{label}: enviar arquivo").SetInputFilesAsync(Path.Combine(AppContext.BaseDirectory, "ThemePictures", file + ".png"));
        await page.GetByRole(AriaRole.Button, new() { Name = "Salvar rascunho" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("Rascunho salvo");
        // Single proves that one theme was stored in all, by the draft and not by the earlier
        // refusal.
        var stored = (await _server.GetAsync("DynamicThemeEntity.json", ServerProcess.OperatorKey)).Body!.AsArray().Single()!;
        Assert.False((bool)stored["Active"]!);
        // The form takes year-month-day, but dates are stored as day/month/year. The end date
        // gains 23:59:59, so the theme lasts through 31 March.
        Assert.Equal("01/03/2027", (string?)stored["Popup"]!["StartDate"]);
        Assert.Equal("31/03/2027 23:59:59", (string?)stored["Popup"]!["EndDate"]);
        Assert.Equal(6, stored["Question"]!["Questions"]!.AsArray().Count);
        // The fact comes from the question's text, not from its subject "oceanos 0": lower case,
        // accents and the question mark dropped, and spaces turned into hyphens.
        Assert.Equal("qual-e-o-maior-oceano-da-terra", (string?)stored["Question"]!["Questions"]![0]!["Fact"]);

        await page.GetByRole(AriaRole.Link, new() { Name = "Todos os temas" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Region, new() { Name = "Próximos" })).ToContainTextAsync("rascunho");
        await page.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        // Only one row may say the theme was saved, so the refused attempt must not be logged as a
        // save.
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "salvou o tema Oceanos" })).ToHaveCountAsync(1);
    }

    [Fact]
    public async Task TheWeeklyChallengesOfADay_ArePublishedForEveryGame_AndBadOnesAreRefused()
    {
        var device = await _server.SignUpAsync("Desafiante");
        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Desafios" }).ClickAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Criar Segunda-feira" }).ClickAsync();
        await page.GetByLabel("Nome").FillAsync("Segunda do espaço");
        await page.GetByLabel("Desafio 1: categoria (id; vazio: qualquer)").FillAsync("ciencias");
        await page.GetByLabel("Desafio 1: perguntas").FillAsync("8");
        // Zero is the only wrong value here, so the alert must name this field's rule: a prize of
        // at least 1.
        await page.GetByLabel("Desafio 1: quantia").FillAsync("0");
        var refused = await page.RunAndWaitForResponseAsync(() => page.GetByRole(AriaRole.Button, new() { Name = "Publicar" }).ClickAsync(), r => r.Url.EndsWith("/console/challenges/save"));
        Assert.Equal(400, refused.Status);
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToContainTextAsync("desafio 1: o prêmio precisa ser de pelo menos 1");
        // Read as a player, to show that nothing from the refused form reached the games.
        Assert.Null((await _server.GetAsync("Challenges.json", device.Token)).Body);

        // Only the amount is typed again. The category and the 8 questions have to survive the
        // refusal, as the preview then shows.
        await page.GetByLabel("Desafio 1: quantia").FillAsync("50");
        await page.GetByRole(AriaRole.Button, new() { Name = "Pré-visualizar" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Region, new() { Name = "Prévia" })).ToContainTextAsync("8 perguntas de ciencias: 50 moedas");
        await page.GetByRole(AriaRole.Button, new() { Name = "Publicar" }).ClickAsync();
        // Waiting for the confirmation keeps the read below from running before the challenges are
        // stored.
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("Desafios publicados");
        await ShotAsync(page, "challenge");
        // Exactly one day may be stored: neither the preview nor the refused attempt may have
        // added another.
        var monday = (await _server.GetAsync("Challenges.json", device.Token)).Body!.AsArray().Single()!;
        // Monday is 1, as in .NET's DayOfWeek, where Sunday is 0.
        Assert.Equal(1, (int)monday["DayOfWeek"]!);
        Assert.Equal("Segunda do espaço", (string?)monday["Name"]);
        // Comparing tuples checks the category and the number of questions of the first challenge
        // in one assertion.
        Assert.Equal(("ciencias", 8), ((string?)monday["ChallangesOfDay"]![0]!["CategoryId"], (int)monday["ChallangesOfDay"]![0]!["QuestionCount"]!));

        await page.GetByRole(AriaRole.Link, new() { Name = "Todos os dias" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "Segunda-feira" })).ToContainTextAsync("Segunda do espaço");
        await ShotAsync(page, "challenges");
        await page.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        // Publishing is logged once; the preview and the refused attempt must not add rows with
        // this text.
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "publicou os desafios de segunda-feira" })).ToHaveCountAsync(1);
    }
}
