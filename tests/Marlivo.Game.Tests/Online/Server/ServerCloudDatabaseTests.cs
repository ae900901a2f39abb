/*
 * Publishes JSON to a server process as the operator and checks what a client hears, keeps on disk
 * and is refused. Listen hands back a list that grows as values or errors arrive; a test waits
 * with Until for the entry it needs and reads the newest as heard[^1]. Writes go through a
 * database reference and end in Done for success or Fault for the exception. The account file and
 * the last catalogue live in the client's data folder, so a second client or connection on the
 * same folder carries on from the first.
 */
using System.Net;
using System.Text.Json.Nodes;
using Marlivo.Game.Online.Server;

namespace Marlivo.Game.Tests.Online.Server;

/// <summary>The game's cloud client against a real server process on loopback.</summary>
// With the game tests, not beside them: these wait on real processes and would starve the thread pool that
// the game tests' background writes need.
public sealed class ServerCloudDatabaseTests
{
    /// <summary>
    /// Serves as a path too: "/0/Name" appended to it addresses the first theme's name.
    /// </summary>
    private const string Themes = "DynamicThemeEntity";

    /// <summary>
    /// Catalogue("Copa") gives [{"Name":"Copa","Active":true}]; the order of the names becomes the
    /// array's indexes.
    /// </summary>
    private static string Catalogue(params string[] names)
        => new JsonArray(names.Select(n => (JsonNode)new JsonObject { ["Name"] = n, ["Active"] = true }).ToArray()).ToJsonString();

    /// <summary>
    /// Order and count must match exactly. Null, or JSON that is not an array, gives false, but
    /// text that is not JSON throws from Parse, so an "error: " entry must not be passed here.
    /// </summary>
    private static bool Names(string? json, params string[] names)
        => json is not null && JsonNode.Parse(json) is JsonArray list
           && list.Select(t => t?["Name"]?.GetValue<string>()).SequenceEqual(names);

    [Fact]
    public void AListener_HearsTheServersCatalogue_ThenEveryChangeThroughTheStream()
    {
        using var server = ServerProcess.Start();
        server.Publish(Themes, Catalogue("Copa", "Festa Junina"));
        using var client = new OnlineClient(server.Address);

        var heard = client.Listen(Themes);
        // The Count check comes first because heard[^1] throws on an empty list.
        client.Until(() => heard.Count > 0 && Names(heard[^1], "Copa", "Festa Junina"), "the first read");
        Assert.Equal([Themes], client.Database.StreamedPaths);

        // Taken before publishing, so the count afterwards shows that replacing the whole node
        // raised one event and not one per theme.
        var before = heard.Count;
        server.Publish(Themes, Catalogue("Copa", "Festa Junina", "Olimpíadas"));
        client.Until(() => Names(heard[^1], "Copa", "Festa Junina", "Olimpíadas"), "the published change", seconds: 5);
        Assert.Equal(before + 1, heard.Count);

        // A change below the node arrives as a change of that child.
        server.Publish(Themes + "/0/Name", "\"Copa do Mundo\"");
        // Only the name at index 0 was published, yet the listener gets the whole array with that
        // name replaced.
        client.Until(() => Names(heard[^1], "Copa do Mundo", "Festa Junina", "Olimpíadas"), "the child's change", seconds: 5);

        // The local copy holds what the server sent, for the next start.
        Assert.True(Names(client.Cached(Themes), "Copa do Mundo", "Festa Junina", "Olimpíadas"));
    }

    [Fact]
    public void AGameStartedWhileTheServerIsAway_ShowsTheLastCatalogue_AndCatchesUpWhenItAnswers()
    {
        // Both folders are named here because they must outlive the first server and client: the
        // second pair starts from what the first left in them.
        var dataDir = Path.Combine(Path.GetTempPath(), "marlivo-server-test-" + Guid.NewGuid().ToString("N"));
        var clientDir = Path.Combine(Path.GetTempPath(), "marlivo-online-test-" + Guid.NewGuid().ToString("N"));
        // One port for both servers, since the waiting client retries the address it was created
        // with.
        var port = ServerProcess.FreePort();
        try
        {
            // An earlier run saw the server's catalogue.
            using (var server = ServerProcess.Start(port, dataDir))
            {
                server.Publish(Themes, Catalogue("Copa"));
                // Declared after the server, so it is disposed before it, and both are gone before
                // the offline part begins.
                using var earlier = new OnlineClient(server.Address, clientDir);
                var seen = earlier.Listen(Themes);
                earlier.Until(() => seen.Count > 0 && Names(seen[^1], "Copa"), "the earlier run's read");
            }

            var lines = new List<string>();
            // Lines may be logged from other threads while the test reads them, so the list is its
            // own lock here and in Lines.
            using var capture = Log.Capture((_, line) => { lock (lines) lines.Add(line); });
            var address = new Uri($"http://127.0.0.1:{port}/");
            // Disposed in the finally below and not by using; the second server, declared inside
            // the try, therefore stops before this client does.
            var client = new OnlineClient(address, clientDir);
            try
            {
                var themes = client.Listen(Themes);
                // A second stream that fails along with the first; without it the single outage
                // line would prove nothing about sharing.
                var challenges = client.Listen("Challenges");
                client.Until(() => themes.Count > 0, "the offline read");
                // Index 0, not the newest: the very first value heard must already be the stored
                // catalogue, as no server is running yet.
                Assert.True(Names(themes[0], "Copa"), themes[0] ?? "(none)");
                // Two streams retrying for a while: the outage is one line.
                client.For(2.5);
                Assert.True(client.Connection.IsDown);
                Assert.Single(Lines(lines, address, "goes on offline"));

                using var server = ServerProcess.Start(port, dataDir);
                // Differs from the stored catalogue, so seeing "Carnaval" proves a fresh read and
                // not the local copy again.
                server.Publish(Themes, Catalogue("Copa", "Carnaval"));
                client.Until(() => Names(themes[^1], "Copa", "Carnaval"), "the catch-up once the server answers", seconds: 30);
                // Still one after the recovery: neither the retries nor the reconnect logged the
                // outage a second time.
                Assert.Single(Lines(lines, address, "goes on offline"));
                Assert.Single(Lines(lines, address, "answers again"));
                _ = challenges;
            }
            finally
            {
                client.Dispose();
            }
        }
        finally
        {
            // Runs after clients and servers are disposed. The catch sits inside the loop, so a
            // folder that is missing or still in use neither fails the test nor keeps the other
            // from being deleted.
            foreach (var dir in new[] { dataDir, clientDir })
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Both the address and the text must match, so lines about another server are not counted.
    /// ToList finishes the filtering inside the lock; a lazy query would read the list after its
    /// release.
    /// </summary>
    private static List<string> Lines(List<string> lines, Uri address, string text)
    {
        lock (lines) return lines.Where(l => l.Contains(address.AbsoluteUri, StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void ADevice_CannotWriteACatalogue_AndTheRefusalLeavesTheLocalCopyAsItWas()
    {
        using var server = ServerProcess.Start();
        server.Publish(Themes, Catalogue("Copa"));
        using var client = new OnlineClient(server.Address);
        var heard = client.Listen(Themes);
        client.Until(() => heard.Count > 0 && Names(heard[^1], "Copa"), "the first read");

        var write = client.Database.GetReference(Themes).SetRawJsonValueAsync(Catalogue("Falsificado"));
        // IsType wants this exact type, so a connection failure or a timeout would not pass as a
        // refusal.
        var refused = Assert.IsType<ServerRefusedException>(write.Fault());
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);

        // Gives a late event time to arrive; checking at once could miss a refused value that
        // reached the listener.
        client.For(0.3);
        Assert.True(Names(heard[^1], "Copa"));
        Assert.True(Names(client.Cached(Themes), "Copa"));
        Assert.True(Names(server.Read(Themes), "Copa"));
    }

    [Fact]
    public void ADevice_OwnsItsRecord_AndCannotReadOrWriteAnotherDevices()
    {
        using var server = ServerProcess.Start();
        using var alice = new OnlineClient(server.Address);
        using var bruno = new OnlineClient(server.Address);

        // Asked for first because the record's path is built from the id, which exists only once
        // the account does.
        var aliceId = AccountId(alice);
        var record = new JsonObject { ["Name"] = "Alice", ["Score"] = 120 }.ToJsonString();
        alice.Database.GetReference("users").Child(aliceId).SetRawJsonValueAsync(record).Done();
        Assert.Equal("Alice", JsonNode.Parse(server.Read("users/" + aliceId))!["Name"]!.GetValue<string>());

        var overwrite = bruno.Database.GetReference("users/" + aliceId).SetRawJsonValueAsync("""{"Name":"Bruno"}""");
        Assert.IsType<ServerRefusedException>(overwrite.Fault());
        var removal = bruno.Database.GetReference("users/" + aliceId).RemoveValueAsync();
        Assert.IsType<ServerRefusedException>(removal.Fault());

        // A refused read does not throw here: it arrives in the list as text starting with "error:
        // ".
        var peek = bruno.Listen("users/" + aliceId);
        bruno.Until(() => peek.Any(e => e?.StartsWith("error: ", StringComparison.Ordinal) == true), "the refused read");
        Assert.DoesNotContain(peek, e => e?.Contains("Alice", StringComparison.Ordinal) == true);
        // Read as the operator, so it shows the stored record itself after both the overwrite and
        // the removal were refused.
        Assert.Equal("Alice", JsonNode.Parse(server.Read("users/" + aliceId))!["Name"]!.GetValue<string>());
    }

    [Fact]
    public void MalformedAndOversizedWrites_FailTheirTask_AndTheClientGoesOn()
    {
        using var server = ServerProcess.Start();
        using var client = new OnlineClient(server.Address);
        var mine = client.Database.GetReference("users").Child(AccountId(client));

        // Not JSON: refused on the device, nothing is sent.
        Assert.IsAssignableFrom<System.Text.Json.JsonException>(mine.SetRawJsonValueAsync("{\"Name\": ").Fault());

        // 200 * 1024 = 204,800 letters plus 11 characters of JSON around them, 204,811 bytes in
        // all. It is valid JSON, so it passes the device's own check and the refusal carries the
        // server's status.
        var huge = new JsonObject { ["Name"] = new string('x', 200 * 1024) }.ToJsonString();
        var tooLarge = Assert.IsType<ServerRefusedException>(mine.SetRawJsonValueAsync(huge).Fault());
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.Status);

        mine.SetRawJsonValueAsync("""{"Name":"Depois"}""").Done();
        // A refusal is still an answer, so it must not mark the connection as down.
        Assert.False(client.Connection.IsDown);
    }

    [Fact]
    public void TheAccount_IsKeptOwnerOnly_AndAnExpiredTokenIsRenewedForTheSameAccount()
    {
        // Tokens last 2 seconds here, which the 2.5 second sleep below outlasts.
        using var server = ServerProcess.Start(extra: ["--token-lifetime", "2"]);
        using var client = new OnlineClient(server.Address);
        var id = AccountId(client);

        var file = client.Connection.Account.FilePath;
        Assert.Contains(id, File.ReadAllText(file));
        // GetUnixFileMode throws on Windows, hence the guard. Equality also rules out any group or
        // other permission.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        Thread.Sleep(2500);
        var mine = client.Database.GetReference("users/" + id);
        mine.SetRawJsonValueAsync("""{"Name":"Renovado"}""").Done();
        Assert.Equal(id, client.Connection.Account.Id);

        // A later start reads the same account from the file.
        using var again = new ServerConnection(server.Address, client.DataDir, TimeProvider.System, client.Frames.Runtime.Dispatcher);
        Assert.Equal(id, again.Account.Id);
        // Its last good copy is kept beside it, as private as the file.
        Assert.Contains(id, File.ReadAllText(client.Connection.Account.BackupPath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(client.Connection.Account.BackupPath));
    }

    [Fact]
    public async Task ATokensEnd_IsOnTheRunsCalendar_NotTheMachines()
    {
        using var server = ServerProcess.Start();
        // The client's clock moves by Advance while the server process keeps real time, so an end
        // taken from the machine's clock would not match the times expected below.
        var time = new ManualTimeProvider(GameTestHost.DefaultNow);
        using var client = new OnlineClient(server.Address, time: time);
        var account = client.Connection.Account;
        await account.TokenAsync(CancellationToken.None);
        var id = account.Id;
        var kept = File.ReadAllText(account.FilePath);
        // Its end, an hour on, is on the run's calendar: the file says so.
        Assert.Contains((time.GetUtcNow() + TimeSpan.FromHours(1)).ToString("yyyy-MM-ddTHH:mm"), kept);

        // Ten minutes of the hour remain. The file must be identical, which shows that the token
        // was reused and no new end was written.
        time.Advance(TimeSpan.FromMinutes(50));
        await account.TokenAsync(CancellationToken.None);
        Assert.Equal(kept, File.ReadAllText(account.FilePath));
        // Past the hour on the run's calendar: renewed (a new end kept), for the same account.
        time.Advance(TimeSpan.FromMinutes(10));
        // 50 + 10 minutes reaches the end exactly, and that already counts as due: the new end is
        // two hours after the start.
        await account.TokenAsync(CancellationToken.None);
        Assert.Contains((time.GetUtcNow() + TimeSpan.FromHours(1)).ToString("yyyy-MM-ddTHH:mm"), File.ReadAllText(account.FilePath));
        Assert.Equal(id, account.Id);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADamagedAccountFile_IsMovedAside_AndTheLastGoodCopyKeepsTheAccount(bool copyLeft)
    {
        var dir = Directory.CreateTempSubdirectory("marlivo-account-").FullName;
        try
        {
            var address = new Uri("http://127.0.0.1:9/");
            // In a $$ raw string only double braces are filled in, so the single ones stay as
            // JSON. The key is the absolute address with its final slash, the same as in the
            // damaged file.
            var entry = $$"""{ "{{address.AbsoluteUri}}": { "Id": "device-7", "Token": "t", "RefreshToken": "r", "ExpiresAt": "2030-01-01T00:00:00+00:00" } }""";
            // Cut off in the middle of the id, so it cannot be parsed.
            File.WriteAllText(Path.Combine(dir, DeviceAccount.FileName), "{ \"http://127.0.0.1:9/\": { \"Id\": \"dev");
            if (copyLeft) File.WriteAllText(Path.Combine(dir, DeviceAccount.FileName + ".bak"), entry);

            using var frames = new HeadlessHost(dir);
            using var connection = new ServerConnection(address, dir, TimeProvider.System, frames.Runtime.Dispatcher);
            Assert.Equal(copyLeft ? "device-7" : null, connection.Account.Id);
            // Never written over: the damaged file is kept aside as it was.
            var aside = Assert.Single(Directory.GetFiles(dir, DeviceAccount.FileName + ".corrupt-*"));
            Assert.StartsWith("{ \"http://127.0.0.1:9/\": { \"Id\": \"dev", File.ReadAllText(aside));
            // With a copy the account file is back in place; without one, no file of that name
            // exists and the id stays null.
            Assert.Equal(copyLeft, File.Exists(Path.Combine(dir, DeviceAccount.FileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Waits for a token before reading the id, which is null while the device has no account; the
    /// ! relies on that order.
    /// </summary>
    private static string AccountId(OnlineClient client)
    {
        client.Connection.Account.TokenAsync(CancellationToken.None).Done();
        return client.Connection.Account.Id!;
    }
}
