namespace Marlivo.Game.Tests.Multiplayer;

/// <summary>Match servers for the two-player tests: real processes, owned (and stopped) by the test that starts them.</summary>
internal static class MatchServers
{
    /// <summary>The tests' shared Redis (tools/test.sh starts it).</summary>
    public static string Redis() =>
        Environment.GetEnvironmentVariable("MARLIVO_TEST_REDIS") is { Length: > 0 } redis
            ? redis
            : throw new InvalidOperationException("MARLIVO_TEST_REDIS is not set (source /work/services/env, or run tools/test.sh)");

    public static ServerProcess Start(List<IDisposable> owner, params string[] extra)
    {
        var server = ServerProcess.Start(extra: extra);
        owner.Add(server);
        return server;
    }
}
