namespace Marlivo.Server.Tests;

/// <summary>One SQLite server for a test class; each test signs up its own accounts, so tests do not share records.</summary>
public sealed class SqliteServerFixture : IAsyncLifetime
{
    public ServerProcess Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await ServerProcess.StartAsync(["--rate-limit", "1000", "--signup-limit", "10000"]);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
