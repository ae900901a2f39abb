namespace Marlivo.Desktop.Tests;

public class StartupFailureTests
{
    [Fact]
    public void A_database_that_will_not_open_is_one_error_line_and_exit_1()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["data"]);
        var database = Path.Combine(temp["data"], "marlivo.db");
        var junk = new byte[4096];
        Array.Fill(junk, (byte)'x');
        File.WriteAllBytes(database, junk);

        var r = Executable.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--data-dir", temp["data"]);

        Assert.True(r.ExitCode == 1, r.ToString());
        var errors = r.StdErr.Split('\n').Where(l => l.Contains("[ERROR]")).ToList();
        Assert.True(errors.Count == 1, r.ToString());
        Assert.Contains("wrong key, or not a database", errors[0]);
        Assert.Contains("after 0 frames", r.StdErr);
        Assert.Equal(junk, File.ReadAllBytes(database));
    }
}
