/*
 * Runs the server from command line to exit code, in an order the steps depend on. Arguments and
 * settings are checked before anything is built, then the data folder is prepared, the store
 * chosen, services registered and Redis connected if it is configured. After the build the store
 * and keys are initialised, the middleware and endpoints are set up, and the host starts. A
 * request passes the timing step, the error step, authentication, rate limiting and authorization
 * before its endpoint. A handled startup failure prints one line to stderr and returns 2 for bad
 * arguments or settings, 1 for a folder, Redis or store that cannot be used.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.HttpOverrides;
using Marlivo.Server;
using Marlivo.Server.Api;
using Marlivo.Server.Console;
using Marlivo.Server.Hosting;
using Marlivo.Server.Leaderboards;
using Marlivo.Server.Matches;

var problem = ServerOptions.CheckArguments(args, out var help);
// Help is a wanted answer, so it goes to stdout with code 0; a mistake goes to stderr with 2.
if (problem is not null)
{
    (help ? Console.Out : Console.Error).WriteLine(problem);
    return help ? 0 : 2;
}

// appsettings.json is read beside the executable, wherever the service is started from.
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
// Added after the builder's own sources, so the short names win too: --rate-limit 40 arrives as
// Marlivo:RateLimit.
builder.Configuration.AddCommandLine(args, ServerOptions.Switches.ToDictionary());
var options = ServerOptions.Bind(builder.Configuration, out var invalid);
// The addresses are looked at only once the settings are good, so invalid holds the first failure
// and is not overwritten.
var urls = options is null ? null : ServerOptions.Urls(builder.Configuration, out invalid);
if (options is null || urls is null)
{
    Console.Error.WriteLine(invalid);
    return 2;
}

// Needed with postgres as well: the keys are given this folder further down, whichever engine is
// used.
try
{
    DataFolder.Prepare(options.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot prepare the data folder {options.DataDir}: {e.Message}");
    return 1;
}
// Nothing is opened yet; InitialiseAsync does that after the build. The null-forgiving mark holds
// because Bind refuses postgres with a blank connection string.
Store store = options.Storage == "postgres"
    ? new PostgresStore(options.PostgresConnection!)
    : new SqliteStore(Path.Combine(options.DataDir, "marlivo-server.db"));

builder.Logging.ClearProviders();
if (options.LogFormat == "json")
{
    builder.Logging.AddJsonConsole(o =>
    {
        // The Z in the format below is copied as plain text, so the timestamp is right only while
        // it is in UTC.
        o.UseUtcTimestamp = true;
        o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
    });
}
else
{
    builder.Logging.AddSimpleConsole(o =>
    {
        o.SingleLine = true;
        o.TimestampFormat = "HH:mm:ss ";
    });
}
// The hosting layer's request lines carry the query string, and with it the "auth" secret.
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
builder.WebHost.UseUrls(urls);
builder.WebHost.ConfigureKestrel(k =>
{
    // The ceiling for request bodies sits one byte above the operator limit: with the default of
    // 16777216, a body of 16777217 bytes still gets past Kestrel to the endpoint.
    k.Limits.MaxRequestBodySize = options.OperatorBodyLimit + 1;
    k.AddServerHeader = false;
});

builder.Services.AddSingleton(options);
builder.Services.AddBrowserAccess(options);
// Whoever asks for IOptions gets this same checked instance, not a second binding of the
// configuration.
builder.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(options));
builder.Services.AddStores(store);
builder.Services.AddSingleton<Keys>();
builder.Services.AddSingleton<ChangeHub>();
builder.Services.AddSingleton<ServerMetrics>();
builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddCallerAuthentication();
builder.Services.AddOperatorConsole();
builder.Services.AddReadiness(redis: options.Redis is not null, changeFeed: store is PostgresStore);
// Behind a proxy on this machine (nginx), the client's address is the one it forwards.
builder.Services.Configure<ForwardedHeadersOptions>(o => o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto);
builder.Services.AddSingleton<PushIds>();
builder.Services.AddSingleton<TreeService>();
builder.Services.AddSingleton<TreeApi>();
builder.Services.AddSingleton<AccountApi>();
builder.Services.AddSingleton<AdminApi>();
builder.Services.AddSingleton(new ScoreRules(options.MaxMatchGain, options.MinMatchSeconds));
builder.Services.AddSingleton<LeaderboardApi>();
// The feed is registered once and the hosted service resolves that registration, so the instance
// the host runs is the one fetched below to wait for Listening. AddHostedService with the type
// alone would create another.
if (store is PostgresStore postgres)
{
    builder.Services.AddSingleton(postgres);
    builder.Services.AddSingleton<PostgresChangeFeed>();
    builder.Services.AddHostedService(s => s.GetRequiredService<PostgresChangeFeed>());
}

StackExchange.Redis.IConnectionMultiplexer? redis = null;
if (options.Redis is not null)
{
    try
    {
        // With abortConnect=true an unreachable Redis throws here, instead of handing back a
        // multiplexer that keeps retrying in the background.
        redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(options.Redis + ",abortConnect=true,connectTimeout=5000");
    }
    catch (StackExchange.Redis.RedisConnectionException e)
    {
        Console.Error.WriteLine($"Cannot reach Redis at {options.Redis}: {e.Message.Split('\n')[0]}");
        return 1;
    }
    builder.Services.AddSingleton(redis);
}
// redis is null here when no Redis is configured; matches are then kept in this process's memory.
builder.Services.AddMatches(options, redis);

builder.Services.AddRateLimiter(limiter =>
{
    // Picks the bucket a request is counted in: none for the operator, the address for sign-ups,
    // the account for devices, the address for everyone else.
    limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
    {
        var caller = Caller.Of(context);
        if (caller.Kind == CallerKind.Operator)
            return RateLimitPartition.GetNoLimiter("operator");
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        if (context.Request.Path.StartsWithSegments("/auth/signup"))
        {
            // With the default of 30, an address can sign up 30 times at once and gets 30 more
            // tokens at the next refill. Unused tokens do not pile up beyond 30, and QueueLimit 0
            // refuses at once instead of holding the request.
            return RateLimitPartition.GetTokenBucketLimiter("signup:" + address, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.SignupLimit,
                TokensPerPeriod = options.SignupLimit,
                ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            });
        }
        // The prefixes keep the key spaces apart, so an account id that looks like an address
        // cannot share that address's bucket.
        var key = caller.Kind == CallerKind.Device ? "account:" + caller.AccountId : "address:" + address;
        // With the default of 20 the bucket holds 40: a burst of 40 passes, after that 20 a
        // second. The factory runs when a key has no bucket yet, not on every request.
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = options.RateLimit * 2,
            TokensPerPeriod = options.RateLimit,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
        });
    });
    limiter.OnRejected = async (rejected, _) =>
    {
        rejected.HttpContext.Response.Headers.RetryAfter = "1";
        await Http.Error(rejected.HttpContext, 429, "too many requests");
    };
});

var app = builder.Build();
var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Marlivo.Server");
try
{
    // Done before StartAsync, so no request meets a store or keys that are not ready. Exceptions
    // outside the filter below are not turned into a line and end the process.
    await store.InitialiseAsync(CancellationToken.None);
    await app.Services.GetRequiredService<Keys>().InitialiseAsync(options.OperatorKey, options.DataDir, CancellationToken.None);
}
catch (Exception e) when (e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
{
    // Straight to stderr: the console logger writes from a queue that an early exit may drop.
    Console.Error.WriteLine($"Cannot open the {store.EngineName} store: {e.Message}");
    return 1;
}

var metrics = app.Services.GetRequiredService<ServerMetrics>();
// While requests keep failing this gives about one line every 30 seconds; the store error metric
// still counts each failure.
var storageOutage = new OutageLog(log, TimeSpan.FromSeconds(30));
// Must run before anything reads the client's address: behind the proxy, the limiter would
// otherwise put all anonymous callers in one bucket.
app.UseForwardedHeaders();
app.UseBrowserAccess(options);
// Wraps the error step below, so the status it records is the 503 or 500 written there. Placed
// inside it, a failing request would be counted with the status it had before the exception was
// handled.
app.Use(async (context, next) =>
{
    var started = System.Diagnostics.Stopwatch.GetTimestamp();
    try
    {
        await next(context);
    }
    finally
    {
        metrics.Request(EndpointGroups.Of(context), context.Response.StatusCode, System.Diagnostics.Stopwatch.GetElapsedTime(started));
    }
});
// Turns exceptions into answers. A cancellation that did not come from the client matches none of
// the filters and passes on to the server.
app.Use(async (context, next) =>
{
    try
    {
        await next(context);
    }
    catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
    {
        // The client went away.
    }
    catch (System.Data.Common.DbException e)
    {
        metrics.StoreError();
        storageOutage.Report(e);
        // Once the response has started, its status and headers can no longer change, so the
        // failure is only counted and reported.
        if (!context.Response.HasStarted)
        {
            context.Response.Headers.RetryAfter = "5";
            await Http.Error(context, 503, "storage unavailable; try again later");
        }
    }
    catch (Exception e) when (e is not OperationCanceledException)
    {
        // The path is logged without its query string, which can carry the auth secret.
        log.LogError("{Method} {Path} failed: {Error}", context.Request.Method, context.Request.Path, e.Message);
        if (!context.Response.HasStarted)
            await Http.Error(context, 500, "internal error");
    }
});
// Who the caller is comes first: the rate limiter counts per account, the policies then let it in or not.
app.UseAuthentication();
app.UseRateLimiter();
app.UseAuthorization();

var accounts = app.Services.GetRequiredService<AccountApi>();
var leaderboards = app.Services.GetRequiredService<LeaderboardApi>();
var admin = app.Services.GetRequiredService<AdminApi>();
var tree = app.Services.GetRequiredService<TreeApi>();
// Each group says who it takes; an endpoint of another kind of caller than its group says so itself.
var auth = app.MapGroup("/auth").WithGroup("auth").AllowAnonymous();
auth.MapPost("/signup", Answer(accounts.SignUpAsync));
auth.MapPost("/token", Answer(accounts.RefreshAsync));
var profiles = app.MapGroup("").WithGroup("profiles").RequireAuthorization(CallerAuthentication.SignedIn);
// Policies add up: this endpoint asks for SignedIn from the group and Device as well, so an
// endpoint can narrow its group's rule but not widen it this way.
profiles.MapPut("/profile", Answer(accounts.SetProfileAsync)).RequireAuthorization(CallerAuthentication.Device);
profiles.MapGet("/profiles", Answer(accounts.ProfilesAsync));
var boards = app.MapGroup("/leaderboards/{board}").WithGroup("leaderboards").RequireAuthorization(CallerAuthentication.SignedIn);
// A handler with a second parameter cannot be taken for a RequestDelegate, so these lambdas do not
// need Answer to have their result written.
boards.MapPost("/scores", (HttpContext c, string board) => leaderboards.SubmitAsync(c, board)).RequireAuthorization(CallerAuthentication.Device);
boards.MapGet("/top", (HttpContext c, string board) => leaderboards.TopAsync(c, board));
boards.MapGet("/me", (HttpContext c, string board) => leaderboards.AroundAsync(c, board)).RequireAuthorization(CallerAuthentication.Device);
var operatorOnly = app.MapGroup("").WithGroup("admin").RequireAuthorization(CallerAuthentication.Operator);
operatorOnly.MapGet("/admin/players", Answer(admin.PlayersAsync));
operatorOnly.MapPost("/admin/operator-key", Answer(admin.RotateKeyAsync));
operatorOnly.MapOperatorActions();
// Writes its own body and returns no result, so a plain RequestDelegate is right here.
operatorOnly.MapGet("/metrics", async context =>
{
    context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
    context.Response.Headers.CacheControl = "no-store";
    await metrics.WriteAsync(context.Response.Body, context.RequestAborted);
});
app.MapOperatorConsole().WithGroup("console");
var probes = app.MapGroup("").WithGroup("probes").DisableRateLimiting().AllowAnonymous();
// The predicate picks no checks, so this answers healthy whenever the process can respond, even
// during a store outage; /readyz runs the tagged checks.
probes.MapHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = Readiness.WriteAsync });
probes.MapHealthChecks("/readyz", new HealthCheckOptions { Predicate = c => c.Tags.Contains(Readiness.Tag), ResponseWriter = Readiness.WriteAsync });
app.MapMatches().WithGroup("match").RequireAuthorization(CallerAuthentication.Device);
// Matches after the other endpoints have had their turn. The explicit pattern also takes paths
// that look like file names, which the default fallback pattern leaves out, and the cast keeps the
// IResult from being dropped, as in Answer.
app.MapFallback("{**path}", (Func<HttpContext, Task<IResult>>)tree.HandleAsync).WithGroup("tree").RequireAuthorization(CallerAuthentication.SignedIn);
// Anonymous because a browser sends its preflight without credentials; requiring a signed-in
// caller would refuse it.
app.MapMethods("{**path}", ["OPTIONS"], (Func<HttpContext, IResult>)tree.Options).WithGroup("tree").AllowAnonymous();

// Registered after the hub's own stop (which closes its connections): stopping callbacks run last-registered
// first, so the rooms end while their seats can still hear it.
app.Lifetime.ApplicationStopping.Register(() =>
{
    // The callback is synchronous, so it has to block. If the rooms take longer than five seconds,
    // Wait returns false and the stop goes on; if ending them fails, the pause is skipped and a
    // warning is logged.
    try
    {
        app.Services.GetRequiredService<MatchRooms>().EndAllAsync().Wait(TimeSpan.FromSeconds(5));
        // A moment for those last frames to leave before the hub closes the connections.
        Thread.Sleep(300);
    }
    catch (AggregateException e)
    {
        log.LogWarning("Stopping: the match rooms could not all be ended: {Error}", e.InnerException?.Message);
    }
});
// Streams opening on one node share its first frame only while this instance hears every change of the others.
if (app.Services.GetService<PostgresChangeFeed>() is { } changeFeed)
    app.Services.GetRequiredService<ChangeHub>().OpeningFramesTrusted = () => changeFeed.IsListening;
// Starts the hosted services, among them the change feed when the store is postgres, so the wait
// below has to come after it.
await app.StartAsync();
// A feed that is not listening within 30 seconds throws a TimeoutException, which nothing here
// catches, so the process ends.
if (app.Services.GetService<PostgresChangeFeed>() is { } feed)
    await feed.Listening.WaitAsync(TimeSpan.FromSeconds(30));
// Logged after the start because app.Urls then holds the bound addresses: a configured port 0
// shows up as the port really taken.
log.LogInformation("Marlivo server listening on {Address} ({Engine} storage, data folder {DataDir}, matches {Matches})",
    string.Join(", ", app.Urls), store.EngineName, options.DataDir, options.Redis is null ? "in memory" : "through Redis");
await app.WaitForShutdownAsync();
// Last, because requests still finishing during the stop may use the store.
await store.DisposeAsync();
return 0;

// An endpoint that answers an ApiResult: as a Delegate, so the framework writes the result (a RequestDelegate would drop it).
static Delegate Answer(Func<HttpContext, Task<ApiResult>> endpoint) => endpoint;
