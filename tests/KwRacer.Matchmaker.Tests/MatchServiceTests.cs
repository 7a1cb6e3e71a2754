/*
 * Tests the match service over real HTTP: each test starts its own ServiceHarness, so no matches
 * or request counts carry over between tests. CreateMatch and List wrap the two calls most tests
 * need and fail at once on an unexpected status, while tests that expect a refusal send the
 * request themselves and check the status code. A create returns a networkId and a hostToken, and
 * the later heartbeat and delete calls must present that token as a bearer header. Expiry is
 * tested by moving a ManualClock instead of waiting.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace KwRacer.Matchmaker.Tests;

public class MatchServiceTests
{
    /// <summary>
    /// The defaults matter to the tests: port 7777 is what a join must return, and size 4 is the
    /// player count at which a match counts as full.
    /// </summary>
    private static object Create(string name = "Room-Race-Harbour-4", int size = 4, string password = "") =>
        new { name, size, advertise = true, password, publicAddress = "", privateAddress = "", eloScore = 0, domain = 0, port = 7777 };

    /// <summary>
    /// Checks for 201 before reading the body, so a refused create fails on its status and not
    /// later on a missing id or token.
    /// </summary>
    private static async Task<CreatedMatch> CreateMatch(HttpClient http, string name = "Room-Race-Harbour-4", string password = "")
    {
        HttpResponseMessage response = await http.PostAsJsonAsync("matches", Create(name, password: password));
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<CreatedMatch>())!;
    }

    /// <summary>
    /// A null token leaves the Authorization header off altogether, which differs from an empty
    /// token, where the header is still set. A null body likewise leaves the request without
    /// content.
    /// </summary>
    private static HttpRequestMessage WithToken(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body);
        return request;
    }

    /// <summary>
    /// GetFromJsonAsync throws on an error status, so this helper suits only queries that should
    /// succeed. An empty query just leaves a bare question mark on the path.
    /// </summary>
    private static async Task<List<MatchListing>> List(HttpClient http, string query = "")
    {
        MatchPage? page = await http.GetFromJsonAsync<MatchPage>("matches?" + query);
        return page!.matches.ToList();
    }

    [Fact]
    public async Task A_created_match_is_listed_joined_and_destroyed_only_with_its_host_token()
    {
        await using var service = await ServiceHarness.Start();
        CreatedMatch created = await CreateMatch(service.Http);
        // The create body sent blank addresses, so the address expected here is the loopback one
        // the request came from.
        Assert.Equal("127.0.0.1", created.address);
        Assert.True(created.hostToken.Length >= 40);

        MatchListing listed = Assert.Single(await List(service.Http));
        // A new match already counts one player, before any heartbeat has reported a size.
        Assert.Equal((created.networkId, "Room-Race-Harbour-4", 1, 4, false), (listed.networkId, listed.name, listed.currentSize, listed.maxSize, listed.isPrivate));

        HttpResponseMessage joined = await service.Http.PostAsJsonAsync($"matches/{created.networkId}/join", new { password = "", domain = 0 });
        Assert.Equal(7777, (await joined.Content.ReadFromJsonAsync<JoinedMatch>())!.port);

        // Covers no header, an empty token, a short one, the right token with one character added,
        // and a valid token that belongs to another match. The array is built once, before the
        // loop runs, so only one match named Other is created.
        foreach (string? wrong in new[] { null, "", "x", created.hostToken + "x", (await CreateMatch(service.Http, "Other")).hostToken })
        {
            HttpResponseMessage refused = await service.Http.SendAsync(WithToken(HttpMethod.Delete, $"matches/{created.networkId}", wrong));
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }
        // Two matches remain, the first one and Other, so none of the refused deletes removed
        // anything.
        Assert.Equal(2, (await List(service.Http)).Count);

        HttpResponseMessage destroyed = await service.Http.SendAsync(WithToken(HttpMethod.Delete, $"matches/{created.networkId}", created.hostToken));
        Assert.Equal(HttpStatusCode.NoContent, destroyed.StatusCode);
        // Looks for the destroyed id instead of an empty list, because Other is still there.
        Assert.DoesNotContain(await List(service.Http), m => m.networkId == created.networkId);
    }

    [Fact]
    public async Task A_match_without_heartbeats_expires_and_heartbeats_keep_it_with_its_player_count()
    {
        var clock = new ManualClock();
        // With a 30 s lifetime the clock runs like this: both matches start at 0 s, Kept beats at
        // 20 s, the list is read at 35 s and again at 66 s.
        await using var service = await ServiceHarness.Start(clock, "--Matchmaker:MatchTtlSeconds=30");
        CreatedMatch kept = await CreateMatch(service.Http, "Kept");
        CreatedMatch left = await CreateMatch(service.Http, "Left");

        clock.Advance(TimeSpan.FromSeconds(20));
        HttpResponseMessage beat = await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{kept.networkId}/heartbeat", kept.hostToken, new { currentSize = 3 }));
        Assert.Equal(HttpStatusCode.NoContent, beat.StatusCode);
        // Kept's token is valid but not for Left. The refusal must also leave Left's age alone, or
        // Left would still be listed at 35 s.
        HttpResponseMessage stranger = await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{left.networkId}/heartbeat", kept.hostToken, new { currentSize = 3 }));
        Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);

        clock.Advance(TimeSpan.FromSeconds(15));
        // At 35 s Left is 35 s old and gone, while Kept was renewed 15 s ago and shows the size of
        // 3 from its heartbeat.
        MatchListing only = Assert.Single(await List(service.Http));
        Assert.Equal(("Kept", 3), (only.name, only.currentSize));
        // Even the right token cannot revive an expired match, and the answer is the same 403 that
        // a wrong token gets.
        HttpResponseMessage late = await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{left.networkId}/heartbeat", left.hostToken, new { currentSize = 1 }));
        Assert.Equal(HttpStatusCode.Forbidden, late.StatusCode);

        // Now at 66 s, 46 s after Kept's only heartbeat, so it has expired as well.
        clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Empty(await List(service.Http));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other values acceptable, so a 400 points to that
    /// rule. For example, size 1 and size 65 fall on either side of the allowed range, with a valid
    /// name and port. Keep this when adding rows, or a row may pass for the wrong reason.
    /// </summary>
    public static TheoryData<object> BadCreates => new()
    {
        new { name = "", size = 4, port = 7777 },
        new { name = new string('a', 65), size = 4, port = 7777 },
        new { name = "bad\nname", size = 4, port = 7777 },
        new { name = "<script>", size = 4, port = 7777 },
        new { name = "ok", size = 1, port = 7777 },
        new { name = "ok", size = 65, port = 7777 },
        new { name = "ok", size = 4, port = 0 },
        new { name = "ok", size = 4, port = 7777, publicAddress = "not an address" },
        new { name = "ok", size = 4, port = 7777, password = new string('p', 65) },
        new { name = "ok", size = 4, port = 7777, domain = -1 },
    };

    /// <summary>
    /// The body is declared as object, and the JSON serializer then writes the properties of its
    /// runtime type, so each anonymous row is sent with just the fields it names.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCreates))]
    public async Task Invalid_creates_are_answered_400_with_a_reason_and_store_nothing(object body)
    {
        await using var service = await ServiceHarness.Start();
        HttpResponseMessage response = await service.Http.PostAsJsonAsync("matches", body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(string.IsNullOrEmpty((await response.Content.ReadFromJsonAsync<ServiceError>())!.error));
        // A refused create must leave nothing behind in the list.
        Assert.Empty(await List(service.Http));
    }

    /// <summary>
    /// Page numbers start at 0, so -1 is the first invalid one, and 101 is just above the page size
    /// of 100 that other tests use successfully. The %00 decodes to a NUL character in the name
    /// filter.
    /// </summary>
    [Theory]
    [InlineData("page=-1")]
    [InlineData("pageSize=0")]
    [InlineData("pageSize=101")]
    [InlineData("name=%00")]
    public async Task Invalid_lists_are_answered_400(string query)
    {
        await using var service = await ServiceHarness.Start();
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Http.GetAsync("matches?" + query)).StatusCode);
    }

    [Fact]
    public async Task Malformed_or_oversized_bodies_and_unknown_ids_get_4xx_answers()
    {
        await using var service = await ServiceHarness.Start();
        // The JSON stops after the colon, so it cannot be parsed at all.
        var garbled = new StringContent("{\"name\": ", System.Text.Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Http.PostAsync("matches", garbled)).StatusCode);
        // The check takes any 4xx status, so it holds whether the request is refused for its body
        // size or for its 10,000-character name.
        var huge = new StringContent("{\"name\":\"" + new string('a', 10_000) + "\"}", System.Text.Encoding.UTF8, "application/json");
        Assert.True((int)(await service.Http.PostAsync("matches", huge)).StatusCode is >= 400 and < 500);
        // An id that is not a number is a bad request, while 999 is well formed but matches
        // nothing in this fresh service.
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Http.PostAsJsonAsync("matches/abc/join", new { domain = 0 })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.PostAsJsonAsync("matches/999/join", new { domain = 0 })).StatusCode);
    }

    [Fact]
    public async Task Lists_page_filter_by_name_and_leave_out_private_matches_on_request()
    {
        await using var service = await ServiceHarness.Start();
        for (int i = 0; i < 5; i++) await CreateMatch(service.Http, $"Harbour {i}");
        await CreateMatch(service.Http, "Canyon");
        await CreateMatch(service.Http, "Harbour locked", password: "secret");

        // The lower-case filter finds the capitalised names, so case is ignored. Six of the seven
        // matches fit it, and with two per page, page 2 skips four and holds the fifth and sixth.
        Assert.Equal(["Harbour 0", "Harbour 1"], (await List(service.Http, "page=0&pageSize=2&name=harbour")).Select(m => m.name));
        Assert.Equal(["Harbour 4", "Harbour locked"], (await List(service.Http, "page=2&pageSize=2&name=harbour")).Select(m => m.name));
        // A page of 100 holds all seven matches, so the locked one is missing because of the
        // filter and not because of paging. The next check shows that it is listed otherwise.
        Assert.DoesNotContain(await List(service.Http, "excludePrivate=true&pageSize=100"), m => m.isPrivate);
        Assert.Contains(await List(service.Http, "pageSize=100"), m => m.isPrivate);
    }

    [Fact]
    public async Task A_private_match_is_joined_only_with_its_password_and_a_full_one_not_at_all()
    {
        await using var service = await ServiceHarness.Start();
        CreatedMatch locked = await CreateMatch(service.Http, "Locked", password: "secret");
        Assert.Equal(HttpStatusCode.Forbidden, (await service.Http.PostAsJsonAsync($"matches/{locked.networkId}/join", new { password = "guess", domain = 0 })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await service.Http.PostAsJsonAsync($"matches/{locked.networkId}/join", new { password = "secret", domain = 0 })).StatusCode);

        // Reports four players in a match of size 4, which makes it full.
        await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{locked.networkId}/heartbeat", locked.hostToken, new { currentSize = 4 }));
        // Uses the right password, so the refusal can only come from the match being full; a wrong
        // password gave 403 above.
        Assert.Equal(HttpStatusCode.Conflict, (await service.Http.PostAsJsonAsync($"matches/{locked.networkId}/join", new { password = "secret", domain = 0 })).StatusCode);
    }

    [Fact]
    public async Task Requests_past_the_per_address_limit_are_answered_429()
    {
        // No manual clock is passed, so the limiter runs on real time. Eight quick requests exceed
        // a burst of 5 refilled at 1 per second, but a slow run may earn a refill, so the test
        // asks only for a first 200 and at least one 429.
        await using var service = await ServiceHarness.Start(null, "--Matchmaker:RequestsPerSecond=1", "--Matchmaker:RequestBurst=5");
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++) codes.Add((await service.Http.GetAsync("matches")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
    }
}
