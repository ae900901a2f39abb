using Microsoft.AspNetCore.SignalR;
using StackExchange.Redis;

namespace Marlivo.Server.Matches;

/// <summary>The match hub's services and endpoint: in memory for one instance, or shared through Redis.</summary>
public static class MatchSetup
{
    public static void AddMatches(this IServiceCollection services, ServerOptions options, IConnectionMultiplexer? redis)
    {
        var signalR = services.AddSignalR(hub =>
        {
            // Base64 in JSON: room for the largest message with its framing, the limit itself is the hub's.
            hub.MaximumReceiveMessageSize = options.MatchMessageLimit * 2 + 4096;
            hub.KeepAliveInterval = TimeSpan.FromSeconds(1);
            hub.ClientTimeoutInterval = TimeSpan.FromSeconds(options.SeatTimeoutSeconds);
            hub.EnableDetailedErrors = false;
        });
        if (redis is not null)
        {
            services.AddSingleton<IMatchStore, RedisMatchStore>();
            signalR.AddStackExchangeRedis(o =>
            {
                o.Configuration.ChannelPrefix = RedisChannel.Literal("marlivo:hub");
                o.ConnectionFactory = _ => Task.FromResult(redis);
            });
        }
        else services.AddSingleton<IMatchStore, MemoryMatchStore>();
        services.AddSingleton<MatchRelay>();
        services.AddSingleton<MatchRooms>();
        services.AddHostedService(s => s.GetRequiredService<MatchRooms>());
    }

    /// <summary>The hub at <c>/match</c> and the room relay at <c>/match/relay</c>: one group, so one set of conventions.</summary>
    public static RouteGroupBuilder MapMatches(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/match");
        group.MapHub<MatchHub>("");
        var relay = app.ServiceProvider.GetRequiredService<MatchRelay>();
        var pipeline = app.CreateApplicationBuilder();
        pipeline.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        pipeline.Run(relay.HandleAsync);
        group.Map("/relay", pipeline.Build());
        return group;
    }
}
