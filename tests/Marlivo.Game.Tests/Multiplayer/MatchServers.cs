namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>Match servers for the two-player tests: real processes, owned (and stopped) by the test that starts them.</summary>
internal static class MatchServers
{
    /// <summary>The tests' shared Redis (tools/test.sh starts it).</summary>
    public static string Redis() =>
        Environment.GetEnvironmentVariable("MARLIVO_TEST_REDIS") is { Length: > 0 } redis
            ? redis
            : throw new InvalidOperationException("MARLIVO_TEST_REDIS is not set: run the tests with `bash tools/test.sh`, which starts Redis on loopback (or `tools/test-services.sh start DIR` and `source DIR/env`)");

    public static ServerProcess Start(List<IDisposable> owner, params string[] extra)
    {
        var server = ServerProcess.Start(extra: extra);
        owner.Add(server);
        return server;
    }
}
