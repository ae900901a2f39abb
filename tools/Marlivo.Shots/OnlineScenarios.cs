/*
 * Fills the list with scripts that play against a real server on this machine, and holds the
 * helpers they need. OnlineSetup.Start launches the server process, serves the theme's pictures,
 * publishes a catalogue, signs up players and then points the session at that server.
 * WaitForServerTheme boots to Home and returns once the published theme's popup is open. Because
 * the answers come from outside the session, RealUntil lets real time pass between frames.
 * Disposing the setup stops the server and the picture host, so a script keeps it in a using for
 * its whole length.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Marlivo.App;
using Marlivo.Core.Services;
using Marlivo.Game.Online.Leaderboard;
using Marlivo.Game.Themes;
using Marlivo.Game.Themes.Scenes;
using Marlivo.Game.Online.Server;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    /// <summary>
    /// Publish writes this name and WaitForServerTheme looks for it. It must not be the name of a
    /// shipped theme, or the wait could end before the server's catalogue has arrived.
    /// </summary>
    private const string ServerTheme = "Verão na Praia";

    static partial void AddOnline(List<Scenario> list)
    {
        list.Add(new("online-home", $"home online against a local server: its theme '{ServerTheme}', which the shipped catalogue does not have", s =>
        {
            using var online = OnlineSetup.Start(s);
            WaitForServerTheme(s);
            s.Seconds(0.6);
            s.Capture("online-home");
        }));
        list.Add(new("online-ranking", "the ranking read from a local server: its players and this device", s =>
        {
            using var online = OnlineSetup.Start(s);
            WaitForServerTheme(s);
            s.Press("Canvas/Home/" + Marlivo.Game.Themes.Scenes.ThemeHome.PopupName + "/Container/Window/CloseButton");
            s.Press("Canvas/Home/Modes/LeaderboardButton");
            s.UntilScene(SceneNames.Leaderboard);
            // Six players from AddPlayers and this device make seven, so Row7 stands for the
            // complete list.
            RealUntil(s, () => s.Runtime.Find("Canvas/Leaderboard/List/Viewport/Content/Row7") is not null, "the server's ranking");
            s.Seconds(0.8);
            s.Capture("online-ranking");
        }));
    }

    /// <summary>
    /// Home once the server's catalogue and its theme's icon are there. A first start shows the shipped catalogue until
    /// the server answers, so a shipped theme's popup may be up: it is closed and Home shown again.
    /// </summary>
    private static void WaitForServerTheme(ShotSession s)
    {
        s.BootToHome();
        // The theme's name is compared because a shipped theme has an icon too. The pattern is
        // false for null, so a manager or texture that is not there yet only prolongs the wait.
        RealUntil(s, () => Marlivo.Module.DynamicThemeManager.Instance?.ExtractResouceTextureBy(Marlivo.Module.DynamicThemeTextureBelongTo.PopupIcon)
            is { ThemeName: ServerTheme }, "the server theme's icon");
        var popup = s.Component<DynamicThemePopup>("Canvas/Home/" + Marlivo.Game.Themes.Scenes.ThemeHome.PopupName);
        // Needed only when the popup is open on another theme. If it is closed, or already shows
        // the server's theme, the last wait is enough.
        if (popup.IsOpen && popup.Theme?.Name != ServerTheme)
        {
            popup.Close();
            s.Runtime.LoadScene(SceneNames.Home);
            s.UntilScene(SceneNames.Home);
            // Loading Home again builds a new popup, so the component found earlier belongs to the
            // old scene. The condition below reads this variable and has to see the new one.
            popup = s.Component<DynamicThemePopup>("Canvas/Home/" + Marlivo.Game.Themes.Scenes.ThemeHome.PopupName);
        }
        RealUntil(s, () => popup.IsOpen && popup.Theme?.Name == ServerTheme, "the server's theme on Home");
    }

    /// <summary>Frames with real time between them: the answers come from other processes.</summary>
    private static void RealUntil(ShotSession s, Func<bool> condition, string what)
    {
        // Measured by the real clock and not the session's, which a script may have set to another
        // year.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            // Looked at only after the condition has failed, so a condition that already holds
            // costs no frame. The exception ends this scenario; the runner reports it and goes on
            // to the next.
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{what}: not reached in 20 s");
            s.Frame();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// A Marlivo server on a free loopback port (the built src/Marlivo.Server) with a catalogue and a ranking of its
    /// own, a picture host for the theme's artwork, and the session playing against it as `--server` does.
    /// </summary>
    private sealed class OnlineSetup : IDisposable
    {
        /// <summary>
        /// Given to the server when it starts and sent again by Publish, so both uses have to share
        /// this value.
        /// </summary>
        private const string OperatorKey = "op-screenshots-0123456789";
        private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

        private readonly Process _server;
        private readonly HttpListener _pictures = new();
        /// <summary>
        /// The random part gives each setup a folder of its own, so accounts and scores of one
        /// scenario do not turn up in the next.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "marlivo-shots-server-" + Guid.NewGuid().ToString("N"));
        private readonly Uri _address;

        /// <summary>
        /// The order matters: the server has to answer before Publish and AddPlayers send to it,
        /// and the address of the picture host has to be known before Publish writes it into the
        /// theme.
        /// </summary>
        private OnlineSetup()
        {
            Directory.CreateDirectory(_dataDir);
            var port = FreePort();
            _address = new Uri($"http://127.0.0.1:{port}/");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ServerPath(), "--address", $"http://127.0.0.1:{port}", "--data-dir", _dataDir, "--operator-key", OperatorKey,
                         // The made-up ranking is set up at once: no time bound between its submissions.
                         "--min-match-seconds", "0" })
                start.ArgumentList.Add(a);
            _server = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
            // Redirected output has to be read, or the server would block once the pipe is full.
            // The empty handlers throw the lines away.
            _server.OutputDataReceived += (_, _) => { };
            _server.ErrorDataReceived += (_, _) => { };
            _server.BeginOutputReadLine();
            _server.BeginErrorReadLine();
            WaitUntilAnswering();

            var pictureBase = $"http://127.0.0.1:{FreePort()}/";
            // HttpListener accepts only a prefix that ends in a slash; Publish also relies on it
            // when it appends the file names.
            _pictures.Prefixes.Add(pictureBase);
            _pictures.Start();
            // Not awaited: the loop runs beside the session until Dispose closes the listener.
            _ = Task.Run(ServePictures);
            Publish(pictureBase);
            AddPlayers();
        }

        public static OnlineSetup Start(ShotSession s)
        {
            var setup = new OnlineSetup();
            // Inside the server theme's month.
            s.Time.SetLocal(new DateTime(2027, 1, 15, 10, 0, 0));
            s.Runtime.Settings.SetString(Marlivo.Game.Online.GamesService.LocalGamesService.ProfileNameKey, "Você");
            // Has to come before the session boots to Home, which callers do next through
            // WaitForServerTheme.
            ServerSelection.UseCommandLineAddress(s.Runtime, setup._address);
            return setup;
        }

        private void Publish(string pictureBase)
        {
            var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(Marlivo.Engine.ResourceStore.FindContentRoot(), "cloud", "seed.json")))!.AsObject();
            var themes = seed["DynamicThemeEntity"]!.AsArray();
            // A theme only the server has, first in its catalogue, so it is the popup's candidate in its month.
            var template = themes.First(t => t?["Name"]?.GetValue<string>() == "Carnaval")!.DeepClone().AsObject();
            // The template is a deep clone, so these changes leave "Carnaval" as it is. A node
            // that already has a parent could not be inserted into the array again.
            template["Name"] = ServerTheme;
            template["Code"] = "0f6b2d8e-4c1a-4e97-b3d5-8a2c6e1f9b47";
            var popup = template["Popup"]!.AsObject();
            // Day, month, year. The date set in Start, 15 January 2027, has to stay between these
            // two, or the popup would not be due.
            popup["StartDate"] = "01/01/2027";
            popup["EndDate"] = "31/01/2027 23:59:59";
            popup["ButtonText"] = "Jogar agora";
            popup["BackgroundUrl"] = pictureBase + "background.png";
            popup["IconUrl"] = pictureBase + "icon.png";
            popup["ButtonImageUrl"] = pictureBase + "button.png";
            var question = template["Question"]!.AsObject();
            question["BackgroundUrl"] = pictureBase + "background.png";
            question["HeaderUrl"] = pictureBase + "header.png";
            question["HeaderIconUrl"] = pictureBase + "icon.png";
            question["AnswerBackgroundColor"] = "#1E6FA8";
            question["PowerupTextColor"] = "#FFD54A";
            themes.Insert(0, template);
            // Each top-level node of the seed is sent on its own: "DynamicThemeEntity" goes to
            // DynamicThemeEntity.json. An answer that is not a success throws in Send and ends the
            // setup.
            foreach (var (node, value) in seed.ToList()) Send(HttpMethod.Put, node + ".json?print=silent&auth=" + OperatorKey, value!.ToJsonString());
        }

        /// <summary>Players who signed up on this server and climbed through several matches.</summary>
        private void AddPlayers()
        {
            (string Name, long Score)[] players =
            [
                ("LeoDoQuiz", 612_340), ("MariSabeTudo", 487_050), ("TioDasPerguntas", 355_500), ("JuJogadora", 241_880),
                ("RafaCampeão", 160_020), ("BetoCurioso", 74_310),
            ];
            foreach (var (name, score) in players)
            {
                // The token from the sign-up identifies the player in the profile and score
                // requests that follow.
                var account = JsonNode.Parse(Send(HttpMethod.Post, "auth/signup", new JsonObject { ["name"] = name }.ToJsonString()))!;
                var token = account["token"]!.GetValue<string>();
                Send(HttpMethod.Put, "profile?auth=" + token, new JsonObject { ["name"] = name, ["avatar"] = "Default" }.ToJsonString());
                // One match moves the rating a bounded amount: climb in steps.
                for (long reached = Math.Min(score, 80_000); ; reached = Math.Min(score, reached + 80_000))
                {
                    Send(HttpMethod.Post, "leaderboards/marlivo_rating_all_time/scores?auth=" + token, new JsonObject { ["score"] = reached }.ToJsonString());
                    // The only way out of the loop, reached after the exact score was sent:
                    // 160,020 goes up as 80,000, 160,000 and 160,020, while 74,310 takes one step.
                    if (reached == score) break;
                }
            }
        }

        private string Send(HttpMethod method, string path, string body)
        {
            using var request = new HttpRequestMessage(method, new Uri(_address, path)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            using var answer = Http.Send(request);
            // Read before the status is checked, so that the server's own words can go into the
            // exception.
            var text = answer.Content.ReadAsStringAsync().Result;
            // The path is cut at the question mark, which keeps the key or token of the query out
            // of the message: "profile?auth=..." is reported as "profile".
            if (!answer.IsSuccessStatusCode) throw new InvalidOperationException($"{method} /{path.Split('?')[0]} answered {(int)answer.StatusCode}: {text}");
            return text;
        }

        private async Task ServePictures()
        {
            var folder = Path.Combine(Marlivo.Engine.ResourceStore.FindContentRoot(), "images", "themes", "ferias");
            while (_pictures.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes this wait throw, which is how the loop ends.
                try { context = await _pictures.GetContextAsync(); }
                catch (Exception) { return; }
                // Only the last part of the address counts, so "/icon.png" looks for icon.png in
                // the theme's folder; a name that is not there gets a 404.
                var file = Path.Combine(folder, Path.GetFileName(context.Request.Url!.AbsolutePath));
                var found = File.Exists(file);
                context.Response.StatusCode = found ? 200 : 404;
                // A failure while sending is dropped, so one broken download does not stop the
                // pictures that follow.
                try
                {
                    if (found) await context.Response.OutputStream.WriteAsync(await File.ReadAllBytesAsync(file));
                    context.Response.Close();
                }
                catch (Exception) { }
            }
        }

        private void WaitUntilAnswering()
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < deadline)
            {
                // A server that has ended cannot answer any more, so its exit code is reported at
                // once instead of after the full 30 seconds.
                if (_server.HasExited) throw new InvalidOperationException($"the server exited with {_server.ExitCode}");
                try
                {
                    // Any status counts as an answer, since GetAsync does not throw for one. A
                    // refused connection or a timeout arrives through Result as an
                    // AggregateException and leads to another try.
                    using var _ = Http.GetAsync(new Uri(_address, ".json")).Result;
                    return;
                }
                catch (AggregateException)
                {
                    Thread.Sleep(100);
                }
            }
            throw new TimeoutException($"the server did not answer on {_address}");
        }

        private static string ServerPath()
        {
            var root = AppContext.BaseDirectory;
            // Climbs from the folder of the running program to the one that holds Marlivo.slnx,
            // and looks for the built server below it.
            for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Marlivo.slnx"))) continue;
                // Release comes first, so a Debug build is used only when there is no Release
                // build, even if it is newer.
                foreach (var configuration in new[] { "Release", "Debug" })
                {
                    var path = Path.Combine(dir.FullName, "src", "Marlivo.Server", "bin", configuration, "net10.0", "Marlivo.Server.dll");
                    if (File.Exists(path)) return path;
                }
                // The repository's root was found without a build in it, so climbing further would
                // not help.
                break;
            }
            throw new FileNotFoundException("the server is not built: run `dotnet build src/Marlivo.Server -c Release` first");
        }

        private static int FreePort()
        {
            // Port 0 lets the system choose a free port. The listener is stopped before returning,
            // so that the caller can bind the port itself.
            var socket = new TcpListener(IPAddress.Loopback, 0);
            socket.Start();
            var port = ((IPEndPoint)socket.LocalEndpoint).Port;
            socket.Stop();
            return port;
        }

        public void Dispose()
        {
            // Also ends ServePictures, whose pending wait throws.
            _pictures.Close();
            if (!_server.HasExited)
            {
                _server.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end, and its files may stay open until
                // then. Waiting, for 10 seconds at most, comes before the folder is deleted.
                _server.WaitForExit(10_000);
            }
            _server.Dispose();
            // An IOException leaves the temporary folder behind and does not make the scenario
            // fail.
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
