using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.WebUtilities;
using StackExchange.Redis;

namespace KwRacer.Matchmaker;

/// <summary>
/// Builds the service. Settings (command line <c>--Matchmaker:Name=value</c>, environment
/// <c>Matchmaker__Name</c> or appsettings): <c>Redis</c> (a StackExchange.Redis connection string; without
/// it matches live in memory), <c>MatchTtlSeconds</c> (default 30), <c>RequestsPerSecond</c> and
/// <c>RequestBurst</c> per client address (default 20 and 40), <c>PasswordChecksPerMinute</c> per client
/// address (default 12: each check of a match password is a deliberately slow hash). Listens on port 1337
/// unless <c>--urls</c> says otherwise. Every error answer has a JSON body <c>{"error": "…"}</c>.
/// </summary>
public static class MatchmakerApp
{
    public const string RatePolicy = "per-address";
    public const int DefaultPort = 1337;

    /// <summary>What a client is told to wait while the store is away.</summary>
    public const int StoreRetrySeconds = 2;

    public static WebApplication Build(string[] args, Action<IServiceCollection>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        if (builder.Configuration["urls"] is null) builder.WebHost.UseUrls($"http://0.0.0.0:{DefaultPort}");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 4096);
        IConfigurationSection settings = builder.Configuration.GetSection("Matchmaker");
        var ttl = TimeSpan.FromSeconds(settings.GetValue("MatchTtlSeconds", 30.0));
        int perSecond = settings.GetValue("RequestsPerSecond", 20);
        int burst = settings.GetValue("RequestBurst", 40);
        int passwordChecks = settings.GetValue("PasswordChecksPerMinute", 12);
        string? redis = settings["Redis"];

        builder.Services.AddSingleton(TimeProvider.System);
        if (string.IsNullOrWhiteSpace(redis))
        {
            builder.Services.AddSingleton<IMatchStore>(s => new MemoryMatchStore(s.GetRequiredService<TimeProvider>(), ttl));
        }
        else
        {
            builder.Services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(RedisOptions(redis)));
            builder.Services.AddSingleton<IMatchStore>(s => new RedisMatchStore(s.GetRequiredService<IConnectionMultiplexer>(), ttl));
        }
        builder.Services.AddSingleton(new PasswordCheckLimiter(passwordChecks));
        builder.Services.AddRateLimiter(options =>
        {
            options.OnRejected = (context, cancel) => Reject(context.HttpContext, context.Lease, cancel);
            options.AddPolicy(RatePolicy, context => RateLimitPartition.GetTokenBucketLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = burst,
                    TokensPerPeriod = perSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
        configure?.Invoke(builder.Services);

        WebApplication app = builder.Build();
        // The store, and with it the Redis connection, is made now rather than by the first requests.
        app.Services.GetRequiredService<IMatchStore>();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = AnswerFailure,
            // A store that is away is one known condition, logged once per request as a warning, not as a crash with its stack.
            SuppressDiagnosticsCallback = context => context.Exception is StoreUnavailableException,
        });
        app.UseStatusCodePages(context => Explain(context.HttpContext));
        app.UseRateLimiter();
        MatchEndpoints.Map(app);
        app.Logger.LogInformation("Matches are kept {Where}", string.IsNullOrWhiteSpace(redis) ? "in memory" : "in Redis");
        return app;
    }

    /// <summary>
    /// The service starts, and stays up, without Redis. While Redis is away a command fails at once
    /// instead of waiting in a backlog, and one that gets no answer fails after a second; the connection
    /// is retried every second, so the service recovers soon after Redis is back.
    /// </summary>
    private static ConfigurationOptions RedisOptions(string connection)
    {
        ConfigurationOptions options = ConfigurationOptions.Parse(connection);
        options.AbortOnConnectFail = false;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ConnectTimeout = 5000;
        options.AsyncTimeout = 1000;
        options.SyncTimeout = 1000;
        options.ReconnectRetryPolicy = new LinearRetry(1000);
        return options;
    }

    /// <summary>A 429 with its reason and how long to wait.</summary>
    internal static async ValueTask Reject(HttpContext context, RateLimitLease lease, CancellationToken cancel)
    {
        int wait = lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 1;
        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        context.Response.Headers.RetryAfter = wait.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await context.Response.WriteAsJsonAsync(new ServiceError($"too many requests from this address; try again in {wait} s"), cancel);
    }

    /// <summary>A body for an error answer that has none (a garbled body, a wrong method or content type, an unknown path).</summary>
    private static Task Explain(HttpContext context)
    {
        int status = context.Response.StatusCode;
        string text = status switch
        {
            StatusCodes.Status400BadRequest => "the request is malformed",
            StatusCodes.Status404NotFound => "no such resource",
            StatusCodes.Status405MethodNotAllowed => "this method is not allowed here",
            StatusCodes.Status413PayloadTooLarge => "the request body is too large",
            StatusCodes.Status415UnsupportedMediaType => "the body must be JSON (Content-Type: application/json)",
            _ => ReasonPhrases.GetReasonPhrase(status).ToLowerInvariant(),
        };
        return context.Response.WriteAsJsonAsync(new ServiceError(text));
    }

    /// <summary>An exception's answer: 503 while the store is away, the request's own status for a bad request, 500 otherwise.</summary>
    private static Task AnswerFailure(HttpContext context)
    {
        Exception? error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        (int status, string text) = error switch
        {
            StoreUnavailableException away => (StatusCodes.Status503ServiceUnavailable, away.Message + "; try again shortly"),
            BadHttpRequestException bad => (bad.StatusCode, "the request is malformed"),
            _ => (StatusCodes.Status500InternalServerError, "the service failed; the failure is logged"),
        };
        context.Response.StatusCode = status;
        if (error is StoreUnavailableException)
        {
            context.RequestServices.GetRequiredService<ILogger<StoredMatch>>().LogWarning("{Path}: {Problem} ({Cause})", context.Request.Path, error.Message, error.InnerException?.Message);
            context.Response.Headers.RetryAfter = StoreRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return context.Response.WriteAsJsonAsync(new ServiceError(text));
    }
}

/// <summary>
/// Checks of match passwords per client address: each costs a slow hash, so far fewer are allowed than
/// requests. Only joins of a match with a password take one.
/// </summary>
public sealed class PasswordCheckLimiter(int perMinute) : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter = PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, perMinute),
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1.0 / Math.Max(1, perMinute)),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public RateLimitLease Acquire(string address) => limiter.AttemptAcquire(address);

    public void Dispose() => limiter.Dispose();
}
