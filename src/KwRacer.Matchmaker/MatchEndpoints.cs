using System.Net;
using System.Threading.RateLimiting;

namespace KwRacer.Matchmaker;

/// <summary>
/// The HTTP interface: create (answers the secret host token once), list (paged, name filter), join,
/// heartbeat and destroy, and health. Heartbeat and destroy need the host token as a bearer token; any
/// other token, or none, is refused without saying whether the match exists. Match ids are random, so an
/// unlisted match is found only by those it was shown to. A match's address is the one its create came
/// from, unless the host names a public unicast address: joiners are never sent to a private, reserved
/// or multicast address the host does not have.
/// </summary>
public static class MatchEndpoints
{
    public static void Map(WebApplication app)
    {
        RouteGroupBuilder matches = app.MapGroup("/matches").RequireRateLimiting(MatchmakerApp.RatePolicy);
        matches.MapPost("", Create);
        matches.MapGet("", List);
        matches.MapPost("/{id}/join", Join);
        matches.MapPost("/{id}/heartbeat", Heartbeat);
        matches.MapDelete("/{id}", Destroy);
        app.MapGet("/health", Health);
    }

    /// <summary>Ok only while the store answers; 503 otherwise, so a load balancer sends requests elsewhere.</summary>
    private static async Task<IResult> Health(IMatchStore store, HttpContext context)
    {
        if (await store.IsAvailableAsync()) return Results.Ok(new HealthAnswer("ok", store.Kind));
        context.Response.Headers.RetryAfter = MatchmakerApp.StoreRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Json(new HealthAnswer("unavailable", store.Kind), statusCode: 503);
    }

    private static IResult Problem(int status, string text) => Results.Json(new ServiceError(text), statusCode: status);

    private static async Task<IResult> Create(CreateMatchRequest request, HttpContext context, IMatchStore store, ILogger<StoredMatch> log)
    {
        if (Validation.Create(request) is { } problem) return Problem(400, problem);
        IPAddress client = ClientAddress(context);
        IPAddress named = string.IsNullOrEmpty(request.publicAddress) ? client : Addresses.Canonical(IPAddress.Parse(request.publicAddress));
        if (!named.Equals(client) && !Addresses.IsPublicUnicast(named))
            return Problem(400, "publicAddress must be a public unicast address; leave it empty for the address this request comes from");
        string address = named.ToString();
        string token = Secrets.NewToken();
        StoredMatch match;
        do
        {
            match = new StoredMatch(Secrets.NewMatchId(), request.name!, request.size, 1, request.advertise, Secrets.HashPassword(request.password ?? ""),
                address, request.port, request.domain, request.eloScore, Secrets.HashToken(token));
        } while (!await store.AddAsync(match));
        log.LogInformation("Match {Id} created for {Address}:{Port}", match.Id, address, request.port);
        return Results.Json(new CreatedMatch(match.Id, token, match.Name, address, match.Port, match.MaxSize), statusCode: 201);
    }

    private static async Task<IResult> List(IMatchStore store, int page = 0, int pageSize = 20, string? name = "", bool excludePrivate = false, int domain = 0)
    {
        if (Validation.List(page, pageSize, name, domain) is { } problem) return Problem(400, problem);
        IReadOnlyList<StoredMatch> found = await store.ListAsync(new MatchQuery(page, pageSize, name ?? "", excludePrivate, domain));
        // Listings leave out the address and port; a client gets those from Join, after the domain
        // and password checks.
        var listings = found.Select(m => new MatchListing(m.Id, m.Name, m.CurrentSize, m.MaxSize, m.IsPrivate)).ToList();
        return Results.Ok(new MatchPage(page, pageSize, listings));
    }

    private static async Task<IResult> Join(string id, JoinMatchRequest request, HttpContext context, IMatchStore store, PasswordCheckLimiter checks)
    {
        if (!ulong.TryParse(id, out ulong networkId)) return Problem(400, "the match id is not a number");
        if (Validation.Join(request) is { } problem) return Problem(400, problem);
        StoredMatch? match = await store.GetAsync(networkId);
        if (match is null || match.Domain != request.domain) return Problem(404, "no such match");
        if (match.IsPrivate)
        {
            using RateLimitLease lease = checks.Acquire(ClientAddress(context).ToString());
            if (!lease.IsAcquired)
            {
                await MatchmakerApp.Reject(context, lease, context.RequestAborted);
                return Results.Empty;
            }
            if (!Secrets.PasswordMatches(request.password ?? "", match.PasswordHash)) return Problem(403, "wrong password");
        }
        if (match.CurrentSize >= match.MaxSize) return Problem(409, "the match is full");
        return Results.Ok(new JoinedMatch(match.Id, match.Name, match.Address, match.Port, match.MaxSize));
    }

    private static async Task<IResult> Heartbeat(string id, HeartbeatRequest request, HttpContext context, IMatchStore store)
    {
        if (!ulong.TryParse(id, out ulong networkId)) return Problem(400, "the match id is not a number");
        // The match is loaded first because its MaxSize bounds the reported count; both 0 and
        // MaxSize itself are accepted.
        StoredMatch? match = await Authorised(networkId, context, store);
        if (match is null) return Problem(403, "not the host of this match");
        if (request.currentSize < 0 || request.currentSize > match.MaxSize) return Problem(400, $"currentSize must be 0 to {match.MaxSize}");
        // The match can run out of time between the lookup above and this call; the store then
        // returns false and the host gets 404.
        return await store.HeartbeatAsync(networkId, request.currentSize) ? Results.NoContent() : Problem(404, "no such match");
    }

    private static async Task<IResult> Destroy(string id, HttpContext context, IMatchStore store, ILogger<StoredMatch> log)
    {
        if (!ulong.TryParse(id, out ulong networkId)) return Problem(400, "the match id is not a number");
        if (await Authorised(networkId, context, store) is null) return Problem(403, "not the host of this match");
        if (!await store.RemoveAsync(networkId)) return Problem(404, "no such match");
        log.LogInformation("Match {Id} destroyed by its host", networkId);
        return Results.NoContent();
    }

    /// <summary>The match, when the request carries its host token; null otherwise, also for a match that does not exist.</summary>
    private static async Task<StoredMatch?> Authorised(ulong id, HttpContext context, IMatchStore store)
    {
        // A missing header becomes an empty string and fails the prefix test. The scheme is
        // compared case-sensitively, so "bearer" in lower case is refused too.
        string header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = header["Bearer ".Length..].Trim();
        // Empty or overlong tokens are turned away before the store is asked or anything is
        // hashed.
        if (token.Length is 0 or > 128) return null;
        StoredMatch? match = await store.GetAsync(id);
        return match is not null && Secrets.TokenMatches(token, match.TokenHash) ? match : null;
    }

    private static IPAddress ClientAddress(HttpContext context) => Addresses.Canonical(context.Connection.RemoteIpAddress ?? IPAddress.Loopback);
}
