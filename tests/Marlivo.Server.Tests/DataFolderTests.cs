/*
 * Starts a real server on a data folder that was left open to everyone and checks from outside, as
 * an unprivileged uid, that the start closed it. The test plants a world-readable file, proves
 * that uid 65534 can read it, starts the server over the folder and repeats the reads, which must
 * now fail. It needs root, because AsNobodyAsync switches user through setpriv. A second start on
 * the same folder shows that a token issued by the first is still accepted.
 */
using System.Diagnostics;
using System.Text;

namespace Marlivo.Server.Tests;

/// <summary>
/// The Unix file mode calls throw on Windows; the attribute tells the platform analyzer that this
/// class is not meant to run there.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests
{
    private const UnixFileMode Wide = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>Runs a command as uid/gid 65534 ("nobody"); answers its exit code.</summary>
    private static async Task<int> AsNobodyAsync(params string[] command)
    {
        // Without root, setpriv itself would fail, and its non-zero exit code would look just like
        // a refused read.
        if (Environment.UserName != "root")
            Assert.Fail("this test switches to uid 65534 and needs root (as in CI); run it as root");
        var start = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Clearing the groups drops root's supplementary groups, which could still grant access.
        // The "--" keeps setpriv from parsing the command's own arguments as its options.
        foreach (var a in (string[])["--reuid", "65534", "--regid", "65534", "--clear-groups", "--", .. command])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Output is drained before the wait, since a child blocked on a full pipe would not exit.
        await process.StandardOutput.ReadToEndAsync();
        await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return process.ExitCode;
    }

    [Fact]
    public async Task AnotherLocalUser_CannotReadTheDataFolder_AndTheSigningKeyIsNotInTheDatabase()
    {
        // A folder others may enter, with files an earlier start left readable to all.
        var parent = Directory.CreateTempSubdirectory("marlivo-folder-test-").FullName;
        // 0755. If others could not enter the parent, the refusals below would prove nothing about
        // the data folder itself.
        File.SetUnixFileMode(parent, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                                     | UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        var dir = Path.Combine(parent, "data");
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, File.GetUnixFileMode(parent));
        try
        {
            await File.WriteAllTextAsync(Path.Combine(dir, "operator.key"), "op_old\n");
            File.SetUnixFileMode(Path.Combine(dir, "operator.key"), Wide);
            // The control: the file is readable before the start, so a later refusal comes from
            // what the server changed.
            Assert.Equal(0, await AsNobodyAsync("cat", Path.Combine(dir, "operator.key")));

            Account device;
            await using (var server = await ServerProcess.StartAsync(dataDir: dir))
            {
                device = await server.SignUpAsync("Ana");
                Assert.Equal(HttpStatusCode.OK, (await server.PutAsync($"users/{device.Id}.json", device.Token, JsonNode.Parse("""{"Score":1}"""))).Status);

                Assert.Equal(DataFolderMode, File.GetUnixFileMode(dir));
                // Listed while the server runs, because SQLite normally removes the -wal file when
                // the last connection closes.
                var files = Directory.GetFiles(dir);
                Assert.Contains(Path.Combine(dir, "marlivo-server.db-wal"), files);
                // The list includes the planted operator.key, so a start must tighten files it
                // finds as well as those it creates. Pairing the mode with the path makes a
                // failure name the file.
                Assert.All(files, f => Assert.Equal((f, OwnerOnly), (f, File.GetUnixFileMode(f))));
                foreach (var file in files)
                    Assert.NotEqual(0, await AsNobodyAsync("cat", file));
                Assert.NotEqual(0, await AsNobodyAsync("ls", dir));

                // The signing key is its own owner-only file, and no copy of it is in the database's files.
                var key = (await File.ReadAllTextAsync(Path.Combine(dir, "token.key"))).Trim();
                Assert.Equal(44, key.Length);
                // The prefix also takes in the -wal file, where a recent write may sit before it
                // reaches the main file.
                foreach (var file in files.Where(f => Path.GetFileName(f).StartsWith("marlivo-server.db", StringComparison.Ordinal)))
                {
                    await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    using var copy = new MemoryStream();
                    await stream.CopyToAsync(copy);
                    // Latin-1 maps each byte to one character, so binary pages decode without loss
                    // and an ASCII key inside them stays searchable.
                    var text = Encoding.Latin1.GetString(copy.ToArray());
                    Assert.DoesNotContain(key, text);
                    Assert.DoesNotContain("token_key", text);
                }
            }

            // A second start keeps the key: tokens survive a restart.
            await using (var again = await ServerProcess.StartAsync(dataDir: dir))
                Assert.Equal(HttpStatusCode.OK, (await again.GetAsync($"users/{device.Id}.json", device.Token)).Status);
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    /// <summary>
    /// 0700: the execute bit is what lets the owner enter the folder.
    /// </summary>
    private const UnixFileMode DataFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
}
