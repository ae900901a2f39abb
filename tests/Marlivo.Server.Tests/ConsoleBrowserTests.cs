using Microsoft.Playwright;

namespace Marlivo.Server.Tests;

/// <summary>The operator's console in Debian's chromium against a real server process.</summary>
public sealed class ConsoleBrowserTests : IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";
    private ServerProcess _server = null!;
    private IPlaywright _playwright = null!;
    private IBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        if (!File.Exists(Chromium))
            throw new InvalidOperationException($"The console's browser tests need Debian's chromium at {Chromium} (apt-get install chromium)");
        _server = await ServerProcess.StartAsync(["--rate-limit", "1000"]);
        _playwright = await Playwright.CreateAsync();
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium, Headless = true });
    }

    public async Task DisposeAsync()
    {
        await _browser.DisposeAsync();
        _playwright.Dispose();
        await _server.DisposeAsync();
    }

    private string Url(string path) => new Uri(_server.Address, path).ToString();

    /// <summary>Screenshots land in MARLIVO_CONSOLE_SHOTS when it is set (docs/screens is made that way).</summary>
    private static async Task ShotAsync(IPage page, string name)
    {
        if (Environment.GetEnvironmentVariable("MARLIVO_CONSOLE_SHOTS") is { Length: > 0 } folder)
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"console-{name}.png"), FullPage = true });
    }

    private async Task<IPage> SignedInAsync()
    {
        var page = await _browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1000, Height = 700 } });
        await page.GotoAsync(Url("console"));
        await ShotAsync(page, "sign-in");
        await page.GetByLabel("Chave do operador").FillAsync(ServerProcess.OperatorKey);
        await page.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        await page.GetByRole(AriaRole.Heading, new() { Name = "Visão geral" }).WaitForAsync();
        return page;
    }

    [Fact]
    public async Task SignIn_SetsAStrictHttpOnlyCookie_AndAWrongKeyIsRefusedThenRateLimited()
    {
        var device = await _server.SignUpAsync("Ouvinte");
        await using var stream = await _server.ListenAsync("Challenges.json", device.Token);
        var page = await SignedInAsync();
        await Assertions.Expect(page.GetByLabel("Streams abertos")).ToContainTextAsync("1");
        await ShotAsync(page, "overview");
        var cookie = (await page.Context.CookiesAsync()).Single(c => c.Name == "marlivo_console");
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);

        var stranger = await _browser.NewPageAsync();
        var statuses = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            await stranger.GotoAsync(Url("console"));
            await stranger.GetByLabel("Chave do operador").FillAsync("not-the-key");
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
        await Assertions.Expect(page.GetByRole(AriaRole.Link, new() { Name = "Registro" })).ToBeInViewportAsync();
        await ShotAsync(page, "phone");
        await page.SetViewportSizeAsync(1000, 700);

        await page.GetByRole(AriaRole.Button, new() { Name = "Sair" }).ClickAsync();
        await page.GetByLabel("Chave do operador").WaitForAsync();
        await page.GotoAsync(Url("console/audit"));
        await Assertions.Expect(page.GetByLabel("Chave do operador")).ToBeVisibleAsync();
    }

    [Fact]
    public async Task Reports_AreDismissedOrCorrectedForEveryGame_AndTheActionsAreInTheAuditLog()
    {
        var device = await _server.SignUpAsync("Relatora");
        foreach (var (question, fact, reason) in new[] { ("Qual é a capital do Peru?", "capital-peru", "Resposta errada"), ("Qual é a capital do Peru?", "capital-peru", "Outro"), ("Quantos lados tem um hexágono?", "", "Pergunta confusa") })
        {
            var report = new JsonObject
            {
                ["Question"] = question, ["Kind"] = "single", ["Category"] = "Geografia", ["Reason"] = reason, ["Time"] = "2027-01-04T10:00:00+00:00",
                ["Player"] = device.Id, ["Fact"] = fact, ["Answers"] = new JsonArray("Lima", "Cusco", "Quito", "Bogotá"), ["Correct"] = new JsonArray("Lima"),
            };
            Assert.Equal(HttpStatusCode.OK, (await _server.SendAsync(HttpMethod.Post, "QuestionReports.json", device.Token, ServerProcess.Json(report))).Status);
        }
        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Denúncias" }).ClickAsync();
        var peru = page.GetByRole(AriaRole.Region, new() { Name = "Qual é a capital do Peru?" });
        await Assertions.Expect(peru).ToContainTextAsync("2 denúncia(s)");
        await Assertions.Expect(peru).ToContainTextAsync("Resposta errada: 1");
        await Assertions.Expect(peru).ToContainTextAsync("Lima (correta)");
        await Assertions.Expect(peru).ToContainTextAsync("capital-peru");
        await ShotAsync(page, "reports");

        var hexagon = page.GetByRole(AriaRole.Region, new() { Name = "Quantos lados tem um hexágono?" });
        await hexagon.GetByRole(AriaRole.Button, new() { Name = "Dispensar" }).ClickAsync();
        await Assertions.Expect(hexagon).ToHaveCountAsync(0);

        // A correction is published to every game under the question's fact, and its reports are cleared.
        await peru.GetByText("Corrigir").ClickAsync();
        await peru.GetByLabel("Texto corrigido").FillAsync("Qual é a capital do Peru, país da América do Sul?");
        await peru.GetByLabel("Opção 2").FillAsync("Arequipa");
        await peru.GetByRole(AriaRole.Button, new() { Name = "Publicar a correção" }).ClickAsync();
        await Assertions.Expect(peru).ToHaveCountAsync(0);
        var (status, fixes) = await _server.GetAsync("QuestionFixes.json", device.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Qual é a capital do Peru, país da América do Sul?", (string?)fixes?["capital-peru"]?["Question"]);
        Assert.Equal(["Lima", "Arequipa", "Quito", "Bogotá"], fixes!["capital-peru"]!["Answers"]!.AsArray().Select(a => (string)a!));
        var left = (await _server.GetAsync("QuestionReports.json", ServerProcess.OperatorKey)).Body;
        Assert.True(left is null || left.AsObject().Count == 0, left?.ToJsonString());

        await page.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "dispensou denúncias" })).ToContainTextAsync("Quantos lados tem um hexágono?");
        var corrected = page.GetByRole(AriaRole.Row).Filter(new() { HasText = "corrigiu a pergunta capital-peru" });
        await Assertions.Expect(corrected).ToContainTextAsync("Cusco");
        await Assertions.Expect(corrected).ToContainTextAsync("Arequipa");
        await ShotAsync(page, "audit");
    }

    [Fact]
    public async Task RotatingTheKey_ShowsTheNewOneOnce_AndEndsTheSessionsOfTheOldOne()
    {
        var page = await SignedInAsync();
        var other = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Chave" }).ClickAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "Trocar a chave" }).ClickAsync();
        var key = await page.Locator("#nova-chave").InnerTextAsync();
        Assert.StartsWith("op_", key);

        await other.GotoAsync(Url("console/audit"));
        await Assertions.Expect(other.GetByLabel("Chave do operador")).ToBeVisibleAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await _server.GetAsync("admin/players", ServerProcess.OperatorKey)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _server.GetAsync("admin/players", key)).Status);

        await other.GetByLabel("Chave do operador").FillAsync(key);
        await other.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        await other.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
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
            await File.WriteAllTextAsync(Path.Combine(folder, "falso.png"), "not a picture");
            await page.GetByLabel("Imagem", new() { Exact = true }).SetInputFilesAsync(Path.Combine(folder, "falso.png"));
            await page.GetByRole(AriaRole.Button, new() { Name = "Enviar" }).ClickAsync();
            await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToContainTextAsync("Só PNG ou JPEG");

            await page.GetByLabel("Imagem", new() { Exact = true }).SetInputFilesAsync(Path.Combine(folder, "tema.png"));
            await page.GetByRole(AriaRole.Button, new() { Name = "Enviar" }).ClickAsync();
            var address = new Uri(await page.Locator("#endereco").InnerTextAsync()).PathAndQuery.TrimStart('/');
            Assert.StartsWith("pictures/", address);
            await ShotAsync(page, "pictures");

            using var first = await _server.Http.GetAsync(address);
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            Assert.Equal("image/png", first.Content.Headers.ContentType?.MediaType);
            Assert.Equal(png, await first.Content.ReadAsByteArrayAsync());
            Assert.True(first.Headers.CacheControl?.NoCache);
            var etag = first.Headers.ETag!;
            using var again = new HttpRequestMessage(HttpMethod.Get, address);
            again.Headers.IfNoneMatch.Add(etag);
            Assert.Equal(HttpStatusCode.NotModified, (await _server.Http.SendAsync(again)).StatusCode);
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
        static HttpContent Score() => ServerProcess.Json(new JsonObject { ["score"] = 10 });
        Assert.Equal(HttpStatusCode.OK, (await _server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score())).Status);

        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Jogadores" }).ClickAsync();
        await page.GetByLabel("Nome ou id").FillAsync("trapace");
        await page.GetByRole(AriaRole.Button, new() { Name = "Procurar" }).ClickAsync();
        await ShotAsync(page, "players");
        await page.GetByRole(AriaRole.Link, new() { Name = "Trapaceiro" }).ClickAsync();

        // The same form posted from the signed-in browser without its token changes nothing.
        var forged = await page.APIRequest.PostAsync(Url($"console/players/{device.Id}/ban"), new() { Form = page.APIRequest.CreateFormData() });
        Assert.Equal(400, forged.Status);
        Assert.NotEqual(HttpStatusCode.Forbidden, (await _server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score())).Status);

        // The entry is removed from the ranking, then the account is banned from it.
        Assert.Contains((await _server.GetAsync("leaderboards/xp/top", device.Token)).Body!["entries"]!.AsArray(), e => (string?)e!["id"] == device.Id);
        await page.GetByRole(AriaRole.Form, new() { Name = "Remover do ranking xp" }).GetByRole(AriaRole.Button, new() { Name = "Remover" }).ClickAsync();
        await Assertions.Expect(page.GetByText("Nenhuma pontuação no ranking.")).ToBeVisibleAsync();
        Assert.DoesNotContain((await _server.GetAsync("leaderboards/xp/top", device.Token)).Body!["entries"]!.AsArray(), e => (string?)e!["id"] == device.Id);
        await page.GetByRole(AriaRole.Button, new() { Name = "Banir do ranking" }).ClickAsync();
        await Assertions.Expect(page.GetByText("banido", new() { Exact = true })).ToBeVisibleAsync();
        await ShotAsync(page, "player");
        var (status, body) = await _server.SendAsync(HttpMethod.Post, "leaderboards/xp/scores", device.Token, Score());
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal("this account is banned from the ranking", (string?)body?["error"]);

        await page.GetByLabel("Novo nome").FillAsync("Jogador renomeado");
        await page.GetByRole(AriaRole.Button, new() { Name = "Renomear" }).ClickAsync();
        await page.GetByRole(AriaRole.Heading, new() { Name = "Jogador: Jogador renomeado" }).WaitForAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "renomeou" })).ToContainTextAsync("Trapaceiro");
    }
}
