using Marlivo.Game.Online.Server;

namespace Marlivo.Game.Tests.Online.Server;

/// <summary>
/// One device's cloud database on a server, outside any game: its own data folder (account file, local copy), and
/// the test thread running frames of an engine-only host, as the game's frame thread delivers value events and answers.
/// </summary>
internal sealed class OnlineClient : IDisposable
{
    private readonly bool _ownsData;

    /// <param name="dataDir">A folder that outlives this client (a later start of the same device); a fresh one otherwise.</param>
    /// <param name="time">The device's calendar; the system's unless given.</param>
    public OnlineClient(Uri server, string? dataDir = null, string? seed = null, TimeProvider? time = null)
    {
        _ownsData = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "marlivo-online-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Frames = new HeadlessHost(DataDir);
        Connection = new ServerConnection(server, DataDir, time ?? TimeProvider.System, Frames.Runtime.Dispatcher);
        Database = new ServerCloudDatabase(Connection, new DocumentStoreDatabase(Path.Combine(DataDir, ServerCloudDatabase.CacheFileName), seed));
    }

    public string DataDir { get; }
    public HeadlessHost Frames { get; }
    public ServerConnection Connection { get; }
    public ServerCloudDatabase Database { get; }

    /// <summary>Every value event of <paramref name="path"/>, in order, as raw JSON (null: no value; "error: ..." for an error).</summary>
    public List<string?> Listen(string path)
    {
        var heard = new List<string?>();
        Database.GetReference(path).AddValueListener(e => heard.Add(e.Error is { } error ? "error: " + error.Message : e.Snapshot?.RawJson));
        return heard;
    }

    /// <summary>The local copy's value of a top-level node as it is on disk.</summary>
    public string? Cached(string node)
        => System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(DataDir, ServerCloudDatabase.CacheFileName)))?[node]?.ToJsonString();

    /// <summary>Delivers events as the frame loop would, until <paramref name="condition"/> holds.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Database.DeliverPending();
            Frames.RunFrame();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("not reached in time: " + what);
            Thread.Sleep(5);
        }
    }

    /// <summary>Delivers events for a while, for checks that something does not happen.</summary>
    public void For(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Database.DeliverPending();
            Frames.RunFrame();
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        Database.Dispose();
        Connection.Dispose();
        Frames.Dispose();
        if (_ownsData) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal static class WriteTasks
{
    /// <summary>Waits for a write; its fault is thrown as itself.</summary>
    public static void Done(this Task write)
    {
        if (!write.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the write did not finish");
    }

    /// <summary>The fault that ended a write which had to fail.</summary>
    public static Exception Fault(this Task write)
    {
        try
        {
            write.Done();
        }
        catch (AggregateException ex)
        {
            return ex.GetBaseException();
        }
        throw new Xunit.Sdk.XunitException("the write succeeded");
    }
}
