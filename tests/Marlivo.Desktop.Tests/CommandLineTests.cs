namespace Marlivo.Desktop.Tests;

public class CommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var r = Executable.Run(Timeout, "--help");
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--help" })
            Assert.Contains(option, r.StdOut);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("--seed needs a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "shot.png")]
    public void Bad_options_are_named_and_exit_2(string message, params string[] args)
    {
        var r = Executable.Run(Timeout, args);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.StdErr);
    }

    [Fact]
    public void Headless_run_builds_the_first_scene_and_exits_0()
    {
        using var temp = new TempFolder();
        var r = Executable.Run(Timeout, "--headless", "--frames", "30", "--seed", "7", "--data-dir", temp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Scene 'Placeholder' loaded", r.StdErr);
        Assert.Contains("after 30 frames", r.StdErr);
        Assert.DoesNotContain("[ERROR]", r.StdErr);
        Assert.True(Directory.Exists(temp["data"]), "the data folder is created");
    }
}
