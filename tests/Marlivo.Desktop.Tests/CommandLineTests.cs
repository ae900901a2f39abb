/*
 * Checks the executable's command line from outside: each test starts the built program through
 * Executable.Run and judges it by its exit code, its output and what it leaves in the data folder.
 * Exit code 0 stands for a finished run and 2 for refused options. Runs that play use a TempFolder
 * of their own as data folder, so they share no saved state.
 */
namespace Marlivo.Desktop.Tests;

public class CommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Help_PrintsTheOptions_AndExits0()
    {
        var r = Executable.Run(Timeout, "--help");
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--scene", "--until-scene", "--server", "--act", "--stop-at-write", "--help" })
            Assert.Contains(option, r.StdOut);
    }

    /// <summary>
    /// The first value is a text that must appear in stderr; the rest become the program's
    /// arguments. The match is by substring, so the two address cases can stop in the middle of the
    /// message. "--data-dir --headless" expects "needs a value": an option that follows is not
    /// taken as the value.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--autoplay needs a whole number of games, not '-1'", "--autoplay", "-1")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "shot.png")]
    [InlineData("--until-scene times the window", "--headless", "--until-scene", "Home")]
    [InlineData("unknown scene 'Nowhere'", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData("--server needs a value", "--server")]
    [InlineData("--act needs one of: purchase, coin-pack", "--act", "shopping")]
    [InlineData("--stop-at-write counts the writes of an action; it needs --act", "--headless", "--stop-at-write", "2")]
    [InlineData("--stop-at-write needs a positive whole number, not '0'", "--act", "name", "--stop-at-write", "0")]
    [InlineData("--server needs the server's address, like http://127.0.0.1:5080 ('127.0.0.1:5080'", "--server", "127.0.0.1:5080")]
    [InlineData("--server needs the server's address, like http://127.0.0.1:5080 ('http://127.0.0.1:5080/?auth=x'", "--server", "http://127.0.0.1:5080/?auth=x")]
    public void BadOptions_AreNamed_AndExit2(string message, params string[] args)
    {
        var r = Executable.Run(Timeout, args);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.StdErr);
    }

    /// <summary>
    /// With null no --scene is passed and any scene name in the log will do; with a name, that very
    /// scene must be loaded.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Placeholder")]
    public void AHeadlessRun_BuildsTheScene_AndExits0(string? scene)
    {
        using var temp = new TempFolder();
        string[] args = ["--headless", "--frames", "30", "--seed", "7", "--data-dir", temp["data"]];
        if (scene is not null) args = [.. args, "--scene", scene];
        var r = Executable.Run(Timeout, args);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Matches(scene is null ? @"Scene '[^']+' loaded" : $"Scene '{scene}' loaded", r.StdErr);
        Assert.Contains("after 30 frames", r.StdErr);
        Assert.DoesNotContain("[ERROR]", r.StdErr);
        Assert.True(Directory.Exists(temp["data"]), "the data folder is created");
    }

    [Fact]
    public void AServerThatDoesNotAnswer_LeavesTheGameOffline_WithOneLine()
    {
        using var temp = new TempFolder();
        // Port 0 lets the system pick a free port. It has to be read before Stop; afterwards
        // nothing listens there, so a connection is refused on an address that is otherwise well
        // formed.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var r = Executable.Run(Timeout, "--headless", "--frames", "600", "--data-dir", temp["data"], "--server", $"http://127.0.0.1:{port}");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Scene 'Home' loaded", r.StdErr);
        Assert.Contains($"Online: playing against the server http://127.0.0.1:{port}/", r.StdErr);
        // Up to one such line is allowed, none included: the test guards against a message
        // repeated on every retry over the 600 frames.
        Assert.True(System.Text.RegularExpressions.Regex.Count(r.StdErr, "goes on offline") <= 1, r.ToString());
    }

    [Fact]
    public void AnAction_IsPlayedThroughTheScreens_AndSaysHowManyDurableWritesItMade()
    {
        using var temp = new TempFolder();
        var r = Executable.Run(Timeout, "--headless", "--act", "name", "--seed", "3", "--data-dir", temp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("action: name begins", r.StdOut);
        // The player record and the games service's name: one save.
        Assert.Contains("action: name done after 1 writes", r.StdOut);
        // Reads the settings back from disk after the process has ended, so the name must really
        // have been saved and not just reported on stdout.
        Assert.Contains("\"profile_name\"", File.ReadAllText(Path.Combine(temp["data"], "settings.json")));
    }
}
