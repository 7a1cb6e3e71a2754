/*
 * Wires up the web application in one pass: it reads the settings, registers one of two match
 * stores, adds the rate limit policy and maps the endpoints. Build returns the application without
 * running it, so starting it is up to the caller. The store and the policy reach the endpoints
 * through the service container and the policy name.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using StackExchange.Redis;

namespace KwRacer.Matchmaker;

/// <summary>
/// Builds the service. Settings (command line <c>--Matchmaker:Name=value</c>, environment
/// <c>Matchmaker__Name</c> or appsettings): <c>Redis</c> (a StackExchange.Redis connection string; without
/// it matches live in memory), <c>MatchTtlSeconds</c> (default 30), <c>RequestsPerSecond</c> and
/// <c>RequestBurst</c> per client address (default 20 and 40). Listens on port 1337 unless <c>--urls</c> says otherwise.
/// </summary>
public static class MatchmakerApp
{
    public const string RatePolicy = "per-address";
    public const int DefaultPort = 1337;

    public static WebApplication Build(string[] args, Action<IServiceCollection>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        if (builder.Configuration["urls"] is null) builder.WebHost.UseUrls($"http://0.0.0.0:{DefaultPort}");
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 4096);
        IConfigurationSection settings = builder.Configuration.GetSection("Matchmaker");
        // The defaults apply only to missing settings; a value that cannot be converted throws
        // here and stops the build.
        var ttl = TimeSpan.FromSeconds(settings.GetValue("MatchTtlSeconds", 30.0));
        int perSecond = settings.GetValue("RequestsPerSecond", 20);
        int burst = settings.GetValue("RequestBurst", 40);
        string? redis = settings["Redis"];

        builder.Services.AddSingleton(TimeProvider.System);
        if (string.IsNullOrWhiteSpace(redis))
        {
            builder.Services.AddSingleton<IMatchStore>(s => new MemoryMatchStore(s.GetRequiredService<TimeProvider>(), ttl));
        }
        else
        {
            // The factory runs when the store is first resolved, so Build itself does not connect
            // to Redis.
            builder.Services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(redis));
            builder.Services.AddSingleton<IMatchStore>(s => new RedisMatchStore(s.GetRequiredService<IConnectionMultiplexer>(), ttl));
        }
        builder.Services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each client address has its own bucket. With the defaults, 40 requests can come at
            // once, then 20 a second; an emptied bucket is full again after 2 seconds. Nothing is
            // queued, so a request without a token gets 429 at once.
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
        // Runs after the registrations above, so a caller can replace the store or the clock: the
        // last registration of a service wins.
        configure?.Invoke(builder.Services);

        WebApplication app = builder.Build();
        app.UseRateLimiter();
        MatchEndpoints.Map(app);
        app.Logger.LogInformation("Matches are kept {Where}", string.IsNullOrWhiteSpace(redis) ? "in memory" : "in Redis");
        return app;
    }
}
