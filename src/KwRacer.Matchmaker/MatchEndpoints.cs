/*
 * Serves the match list over HTTP and keeps no state of its own: each handler checks its input,
 * works through IMatchStore and turns the outcome into a status code. Create hands out a token,
 * and the host sends it back with Heartbeat and Destroy, where Authorised compares it with the
 * stored hash. Join only reads the store, so a match's player count changes through heartbeats
 * alone. Refusals go through Problem and so share one JSON shape.
 */
using System.Net;
using Microsoft.AspNetCore.Mvc;

namespace KwRacer.Matchmaker;

/// <summary>
/// The HTTP interface: create (answers the secret host token once), list (paged, name filter), join,
/// heartbeat and destroy. Heartbeat and destroy need the host token as a bearer token; any other token,
/// or none, is refused without saying whether the match exists.
/// </summary>
public static class MatchEndpoints
{
    public static void Map(WebApplication app)
    {
        // The rate limit belongs to this group, so a route added to it is limited as well; the
        // health route is mapped on the app itself and stays outside the policy.
        RouteGroupBuilder matches = app.MapGroup("/matches").RequireRateLimiting(MatchmakerApp.RatePolicy);
        matches.MapPost("", Create);
        matches.MapGet("", List);
        matches.MapPost("/{id}/join", Join);
        matches.MapPost("/{id}/heartbeat", Heartbeat);
        matches.MapDelete("/{id}", Destroy);
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
    }

    private static IResult Problem(int status, string text) => Results.Json(new ServiceError(text), statusCode: status);

    private static async Task<IResult> Create(CreateMatchRequest request, HttpContext context, IMatchStore store, ILogger<StoredMatch> log)
    {
        if (Validation.Create(request) is { } problem) return Problem(400, problem);
        // A host that names no public address is listed under the address its request came from.
        string address = string.IsNullOrEmpty(request.publicAddress) ? ClientAddress(context) : request.publicAddress;
        string token = Secrets.NewToken();
        ulong id = await store.NextIdAsync();
        // The match starts with one player. Only the token's hash is stored, so the reply below is
        // the one chance to give the host its plain token.
        var match = new StoredMatch(id, request.name!, request.size, 1, request.advertise, Secrets.HashPassword(request.password ?? ""),
            address, request.port, request.domain, request.eloScore, Secrets.HashToken(token));
        await store.AddAsync(match);
        log.LogInformation("Match {Id} created for {Address}:{Port}", id, address, request.port);
        return Results.Json(new CreatedMatch(id, token, match.Name, address, match.Port, match.MaxSize), statusCode: 201);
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

    private static async Task<IResult> Join(string id, JoinMatchRequest request, IMatchStore store)
    {
        if (!ulong.TryParse(id, out ulong networkId)) return Problem(400, "the match id is not a number");
        if (Validation.Join(request) is { } problem) return Problem(400, problem);
        StoredMatch? match = await store.GetAsync(networkId);
        // A match in another domain gets the same answer as a missing one.
        if (match is null || match.Domain != request.domain) return Problem(404, "no such match");
        if (!Secrets.PasswordMatches(request.password ?? "", match.PasswordHash)) return Problem(403, "wrong password");
        // Compares with the count from the host's last heartbeat, as joining does not raise it:
        // with a size of 8, joins are refused once the host has reported 8, and accepted again
        // after it reports 7.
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

    private static string ClientAddress(HttpContext context)
    {
        IPAddress? remote = context.Connection.RemoteIpAddress;
        if (remote is null) return "127.0.0.1";
        // An IPv4 client on a dual-stack socket shows up as an IPv6-mapped address; it is
        // converted so that players receive the plain IPv4 form.
        return (remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote).ToString();
    }
}
