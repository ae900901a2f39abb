/*
 * Runs a server, a headless game and a browser at the same time and follows one theme from the
 * console's form to the game's screen. The game starts first on a background task; the test waits
 * until the server lists a player, publishes the theme in the browser, and only then awaits the
 * game's result. After that it compares the downloaded pictures, checks the console's list and
 * log, and starts the game twice more with a window to look for the icon in a screenshot. The
 * order matters, because the theme has to appear while the game is already running.
 */
using System.Globalization;
using Marlivo.Tests.Shared;
using Microsoft.Playwright;

namespace Marlivo.Desktop.Tests;

/// <summary>
/// A theme made only in the operator's console (Debian's chromium), its pictures uploaded there, published while a game
/// process plays against the same server: the game hears it, downloads its pictures from the server and plays it; a
/// window then shows it on Home.
/// </summary>
public sealed class ConsoleThemeRunTests
{
    private const string Chromium = "/usr/bin/chromium";
    private const string ThemeName = "Astronomia";
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);
    private static readonly string Pictures = Path.Combine(AppContext.BaseDirectory, "ThemePictures");

    /// <summary>
    /// The first answer is the right one and the other three are wrong: the loop that fills the
    /// form relies on this position. Level is the option chosen in the difficulty list, Topic the
    /// text of the subject field.
    /// </summary>
    private static readonly (string Text, string[] Answers, string Level, string Topic)[] Questions =
    [
        ("Qual é o maior planeta do Sistema Solar?", ["Júpiter", "Saturno", "Netuno", "Terra"], "facil", "Júpiter"),
        ("Qual planeta é conhecido como planeta vermelho?", ["Marte", "Vênus", "Mercúrio", "Urano"], "facil", "Marte"),
        ("Qual é a estrela mais próxima da Terra?", ["Sol", "Sirius", "Vega", "Betelgeuse"], "facil", "Sol"),
        ("Qual planeta tem os anéis mais visíveis?", ["Saturno", "Marte", "Mercúrio", "Vênus"], "facil", "anéis de Saturno"),
        ("Como se chama o satélite natural da Terra?", ["Lua", "Fobos", "Titã", "Europa"], "facil", "Lua"),
        ("Qual planeta fica mais perto do Sol?", ["Mercúrio", "Terra", "Júpiter", "Netuno"], "medio", "Mercúrio"),
    ];

    [Fact]
    public async Task AThemeMadeInTheConsole_ReachesARunningGame_WhichDownloadsItsPicturesFromTheServer_AndPlaysIt()
    {
        // A missing browser fails the test with the remedy in the message, so the test cannot pass
        // without having checked anything.
        if (!File.Exists(Chromium))
            throw new InvalidOperationException($"The console's browser tests need Debian's chromium at {Chromium} (apt-get install chromium)");
        await using var server = await ServerProcess.StartAsync(["--rate-limit", "1000"]);
        using var temp = new TempFolder();
        var data = StartedOnline(temp["game"]);
        // Executable.Run blocks until the process exits, so it goes to a task of its own while
        // this method drives the browser. Awaiting it here would mean the theme is never published
        // while the game runs.
        var game = Task.Run(() => Executable.Run(RunTimeout, "--headless", "--act", "theme", "--seed", "5", "--server", server.Address.ToString(), "--data-dir", data));

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium, Headless = true });
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1000, Height = 800 }, Locale = "pt-BR" });
        await page.GotoAsync(new Uri(server.Address, "console").ToString());
        await page.GetByLabel("Chave do operador").FillAsync(ServerProcess.OperatorKey);
        await page.GetByRole(AriaRole.Button, new() { Name = "Entrar" }).ClickAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Temas", Exact = true }).ClickAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Novo tema" }).ClickAsync();

        // The game is on Home and listening before the theme exists: it hears it live.
        using var http = new HttpClient { BaseAddress = server.Address };
        // The wait below asks the server's admin API directly, with the same operator key that was
        // typed into the console.
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ServerProcess.OperatorKey);
        // A reply without a "players" list gives null, and null > 0 is false, so the wait simply
        // asks again.
        await WaitForAsync(async () => System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync("admin/players"))?["players"]?.AsArray().Count > 0,
            game, "the game's account");
        // Starting yesterday and ending in 30 days keeps the theme current even if midnight passes
        // during the run.
        var today = DateTime.Now.Date;
        await page.GetByLabel("Nome").FillAsync(ThemeName);
        await page.GetByLabel("Início").FillAsync(today.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        await page.GetByLabel("Fim (até o fim do dia)").FillAsync(today.AddDays(30).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        await page.GetByLabel("Texto do botão").FillAsync("Explorar");
        await page.GetByLabel("Cor das respostas").FillAsync("#1b2f7a");
        for (var i = 0; i < Questions.Length; i++)
        {
            var (text, answers, level, topic) = Questions[i];
            await page.GetByLabel($"Pergunta {i + 1}: texto").FillAsync(text);
            for (var a = 0; a < 4; a++)
                await page.GetByLabel($"Pergunta {i + 1}: {(a == 0 ? "resposta certa" : $"errada {a}")}").FillAsync(answers[a]);
            await page.GetByLabel($"Pergunta {i + 1}: dificuldade").SelectOptionAsync(level);
            await page.GetByLabel($"Pergunta {i + 1}: assunto").FillAsync(topic);
        }
        // Five upload fields are filled from four pictures; the window's and the game's background
        // share one.
        foreach (var (label, file) in new[] { ("Fundo da janela", "background"), ("Fundo do jogo", "background"), ("Ícone", "icon"), ("Cabeçalho", "header"), ("Botão", "button") })
            await page.GetByLabel($"{label}: enviar arquivo").SetInputFilesAsync(Path.Combine(Pictures, file + ".png"));
        // The status text is awaited before anything else is read, as the click returns without
        // waiting for the theme to be published.
        await page.GetByRole(AriaRole.Button, new() { Name = "Publicar" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("Tema publicado");
        await Assertions.Expect(page.Locator("#estado")).ToHaveTextAsync("publicado");
        await ShotAsync(page, "theme-edit");

        // The run ends by itself once its action is done, or fails with a TimeoutException after
        // RunTimeout.
        var run = await game;
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"action: theme '{ThemeName}' opened", run.StdOut);
        Assert.Contains("action: theme done", run.StdOut);
        // Its pictures came from the server's uploads: the game's cache holds their very bytes.
        var cached = Directory.GetFiles(Path.Combine(data, "theme-pictures")).Select(File.ReadAllBytes).ToList();
        // Compares contents with every cached file, so the names the cache gives its files do not
        // matter.
        foreach (var file in new[] { "icon", "background", "header" })
            Assert.Contains(cached, bytes => bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Pictures, file + ".png"))));

        await page.GetByRole(AriaRole.Link, new() { Name = "Temas", Exact = true }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Region, new() { Name = "Em andamento" })).ToContainTextAsync(ThemeName);
        await ShotAsync(page, "themes");
        await page.GetByRole(AriaRole.Link, new() { Name = "Registro" }).ClickAsync();
        // Exactly one row: a theme logged twice would fail here as well as one not logged.
        await Assertions.Expect(page.GetByRole(AriaRole.Row).Filter(new() { HasText = "publicou o tema " + ThemeName })).ToHaveCountAsync(1);

        // The game's window on Home with the console's theme in its popup; a first short start has shown "Como jogar".
        var window = StartedOnline(temp["window"]);
        var first = Executable.Run(RunTimeout, "--frames", "200", "--seed", "5", "--server", server.Address.ToString(), "--data-dir", window);
        Assert.True(first.ExitCode == 0, first.ToString());
        var image = WindowSmokeTests.Screenshot(temp, (shot, _) => Executable.Run(RunTimeout,
            "--frames", "420", "--seed", "5", "--screenshot", shot, "--server", server.Address.ToString(), "--data-dir", window));
        if (Environment.GetEnvironmentVariable("MARLIVO_CONSOLE_SHOTS") is { Length: > 0 } folder)
            File.Copy(temp["shot.png"], Path.Combine(folder, "console-theme-in-game.png"), overwrite: true);
        // The uploaded icon (a yellow planet) where the popup shows it.
        var yellow = WindowSmokeTests.Count(image, 0.3, 0.7, 0.2, 0.42, (r, g, b) => r > 220 && g is > 150 and < 200 && b < 90);
        Assert.True(yellow > 3000, $"{yellow} yellow pixels where the theme's icon should be");
    }

    /// <summary>
    /// A data folder whose copy of the server's data starts empty, not from the shipped catalogue: the only theme the
    /// game can meet is the server's.
    /// </summary>
    private static string StartedOnline(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "server-cache.json"), "{}");
        return folder;
    }

    /// <summary>
    /// Polls every 200 ms for up to 60 seconds. It also watches the game, since a game that has
    /// ended can no longer bring about the condition; failing at once shows its output instead of a
    /// bare timeout. The limit is checked between polls, so a slow condition can run past it.
    /// </summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition, Task<Executable.Result> game, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!await condition())
        {
            if (game.IsCompleted)
                Assert.Fail($"the game ended before {what}: {await game}");
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"{what}: not there within 60 s");
            await Task.Delay(200);
        }
    }

    /// <summary>
    /// Saves a full-page picture only when MARLIVO_CONSOLE_SHOTS names a folder; otherwise it does
    /// nothing, and no check depends on it.
    /// </summary>
    private static async Task ShotAsync(IPage page, string name)
    {
        if (Environment.GetEnvironmentVariable("MARLIVO_CONSOLE_SHOTS") is { Length: > 0 } folder)
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"console-{name}.png"), FullPage = true });
    }
}
